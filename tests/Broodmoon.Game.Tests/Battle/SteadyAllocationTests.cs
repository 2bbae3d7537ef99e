using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;
using Xunit.Abstractions;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>
/// A steady fight should make no garbage: every byte allocated per frame is a collection pause
/// later. The fight here is the bench's: both sides locked together, too tough to die, shooting,
/// zapping and stepping around each other. It is run for some seconds first, so every path has
/// run (and been compiled) before the bytes of the measured frames are counted.
/// </summary>
public class SteadyAllocationTests
{
    private static readonly CustomUnit[] Mix =
    {
        CustomUnit.BladeMaggot, CustomUnit.Spitter, CustomUnit.Tank, CustomUnit.Spewer,
        CustomUnit.Stinger, CustomUnit.Belcher, CustomUnit.Skitterbug, CustomUnit.SpikeTank,
    };

    /// <summary>
    /// Bytes per frame the fight still makes. Not yet the 0 it should be (the fight made 43,500
    /// bytes a frame before the shocks and enemy animation names stopped making garbage, 17,600
    /// before shots, shadows, trails and sound players were kept for reuse; 2,900 now). Lower this
    /// as the rest is kept and reused; it must never go up.
    /// </summary>
    private const double KnownBytesPerFrame = 3_000;

    private readonly ITestOutputHelper _output;

    public SteadyAllocationTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_steady_fight_allocates_no_more_than_its_known_bound()
    {
        using var f = new BattleFixture(7);
        var rand = new Rand(7);
        for (var i = 0; i < 200; i++)
        {
            var friendly = i % 2 == 0;
            var x = friendly ? rand.Range(-9f, 0f) : rand.Range(1f, 10f);
            f.Spawn(Mix[(i / 2) % Mix.Length], friendly, x, rand.Range(-4.5f, 5.5f), s => s.maxHealth = 1e7f);
        }
        f.Frames(600);

        const int frames = 240;
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(frames);
        var perFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        _output.WriteLine($"{perFrame:F1} bytes per frame");

        Assert.True(f.Registry.allUnits.Count(u => u.isAttacking || u.attackCooldown > 0f) > 50, "the sides must be fighting");
        Assert.True(perFrame <= KnownBytesPerFrame, $"{perFrame:F1} bytes per frame, more than the known {KnownBytesPerFrame}");
    }
}
