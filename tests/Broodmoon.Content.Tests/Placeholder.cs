/*
 * Declares an empty public class in the test namespace, with no tests.
 */
namespace Broodmoon.Content.Tests;

public class Placeholder
{
}
