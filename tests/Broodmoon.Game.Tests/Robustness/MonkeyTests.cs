using System.Globalization;
using Xunit.Abstractions;

namespace Broodmoon.Game.Tests.Robustness;

/// <summary>
/// The monkey let loose on real battles at triple speed. The suite plays a couple of game minutes
/// per seed; BROODMOON_MONKEY_MINUTES lengthens every run (30 for the long soak:
/// <c>BROODMOON_MONKEY_MINUTES=30 dotnet test --filter Monkey</c>).
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    private static double Minutes =>
        double.TryParse(Environment.GetEnvironmentVariable("BROODMOON_MONKEY_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0d ? m : 2d;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_monkey_at_triple_speed_breaks_no_rule_of_the_battle(int seed)
    {
        var run = Monkey.Play(seed, Minutes * 60d);
        output.WriteLine(run.ToString());

        // The run was a real one: it fought, ordered, threw, and mostly at triple speed.
        Assert.True(run.GameSeconds >= Minutes * 60d, run.ToString());
        Assert.True(run.FastSeconds > run.GameSeconds * 0.5d, "fast-forward was held for too little of the run: " + run);
        Assert.True(run.MostUnits > 0, "nobody fought: " + run);
        Assert.True(run.MostQueued > 0, "no egg was ever ordered: " + run);
        Assert.True(run.WeaponShots > 0, run.ToString());
    }
}
