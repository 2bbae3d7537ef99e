/*
 * Declares an empty public class, with no tests and no state.
 */
namespace Broodmoon.Engine.RaylibHost.Tests;

public class Placeholder
{
}
