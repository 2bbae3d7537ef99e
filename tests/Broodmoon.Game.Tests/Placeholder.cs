/*
 * Declares one empty public class that holds no tests.
 */
namespace Broodmoon.Game.Tests;

public class Placeholder
{
}
