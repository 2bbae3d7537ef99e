/*
 * Exercises LateBound, which finds types and static members by full name at run time, runs an
 * entry point with a seed, and sets static whole numbers. The small static classes are its
 * targets, each with a different shape of Run or of field. Tests reach them as text, Ns plus the
 * class name, so the compiler does not tie those strings to the classes. RunSeeded answers with an
 * outcome, an exit code and a problem text, which are checked together with the output written.
 */
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

// Stand-ins for the entry points the program reaches by name.
public static class ReturnsCode
{
    public static int Run(int seed, TextWriter output)
    {
        output.WriteLine($"{{\"seed\":{seed}}}");
        // Seed 13 alone gives a non-zero code: its row shows that the number reaches the caller
        // and that a 1 still counts as Ran.
        return seed == 13 ? 1 : 0;
    }
}

public static class ReturnsNothing
{
    /// <summary>
    /// Shared static state, overwritten by each Run. xUnit runs the tests of one class in turn, so
    /// seeds 9 and 77 do not mix.
    /// </summary>
    public static int LastSeed;
    public static void Run(int seed, TextWriter output) { LastSeed = seed; output.Write("done"); }
}

public static class Throws
{
    public static int Run(int seed, TextWriter output) => throw new InvalidOperationException("no queens on the field");
}

public static class WrongSignature
{
    /// <summary>
    /// Takes text and no writer, so a seeded call cannot fit: the outcome must be Missing, as for
    /// an unknown type, and not Failed.
    /// </summary>
    public static int Run(string seed) => seed.Length;
}

public static class SeedHolders
{
    public static int Field;
    public static int? Nullable { get; set; }
    public static readonly int Frozen = 3;
    public static string Text = "";
}

public class LateBoundTests
{
    private const string Ns = "Broodmoon.Engine.RaylibHost.Tests.";

    /// <summary>
    /// Class, seed, outcome, exit code, trimmed output. A void Run gives code 0, and so do runs
    /// that failed or never began.
    /// </summary>
    public static TheoryData<string, int, LateBound.Outcome, int, string> Runs => new()
    {
        { "ReturnsCode", 5, LateBound.Outcome.Ran, 0, "{\"seed\":5}" },
        { "ReturnsCode", 13, LateBound.Outcome.Ran, 1, "{\"seed\":13}" },
        { "ReturnsNothing", 9, LateBound.Outcome.Ran, 0, "done" },
        { "Throws", 1, LateBound.Outcome.Failed, 0, "" },
        { "WrongSignature", 1, LateBound.Outcome.Missing, 0, "" },
        { "NoSuchType", 1, LateBound.Outcome.Missing, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void RunsTheEntryOrSaysWhyNot(string type, int seed, LateBound.Outcome expected, int expectedCode, string expectedOutput)
    {
        var output = new StringWriter();
        var outcome = LateBound.RunSeeded(Ns + type, seed, output, out var code, out var problem);
        Assert.Equal(expected, outcome);
        Assert.Equal(expectedCode, code);
        Assert.Equal(expectedOutput, output.ToString().Trim());
        // A problem text exists only when the entry did not run through. It names the type, and
        // after a throw it also carries the message thrown inside Run.
        if (expected == LateBound.Outcome.Ran) Assert.Null(problem);
        else Assert.Contains(type, problem, StringComparison.Ordinal);
        if (expected == LateBound.Outcome.Failed) Assert.Contains("no queens on the field", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AVoidEntryGetsTheSeed()
    {
        LateBound.RunSeeded(Ns + "ReturnsNothing", 77, TextWriter.Null, out _, out _);
        Assert.Equal(77, ReturnsNothing.LastSeed);
    }

    [Theory]
    [InlineData("Field", true)]
    [InlineData("Nullable", true)]
    [InlineData("Frozen", false)]
    [InlineData("Text", false)]
    [InlineData("Missing", false)]
    public void SetsOnlyWritableWholeNumbers(string member, bool expected)
    {
        Assert.Equal(expected, LateBound.TrySetStatic(Ns + "SeedHolders", member, 42));
        if (member == "Field") Assert.Equal(42, SeedHolders.Field);
        if (member == "Nullable") Assert.Equal(42, SeedHolders.Nullable);
        // Checked after each member, so a refused write to the readonly field must also have left
        // its 3 alone.
        Assert.Equal(3, SeedHolders.Frozen);
    }

    [Fact]
    public void AMissingTypeSetsNothing() => Assert.False(LateBound.TrySetStatic(Ns + "Nowhere", "Seed", 1));
}

public class LateBoundTypeSearchTests
{
    [Theory]
    [InlineData("Broodmoon.Content.ContentLibrary", true)]          // in a referenced assembly, loaded or not
    [InlineData("Broodmoon.Engine.GameLoop", true)]
    [InlineData("Broodmoon.Game.Simulation.NoSuchRun", false)]
    [InlineData("NoNamespace", false)]
    public void FindsTypesByFullName(string name, bool found) => Assert.Equal(found, LateBound.FindType(name) is not null);
}
