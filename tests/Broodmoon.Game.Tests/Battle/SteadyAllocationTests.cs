using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;
using Xunit.Abstractions;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>
/// A steady fight makes no garbage: every byte allocated per frame is a collection pause later.
/// The fight here is the bench's: both sides locked together, too tough to die, shooting,
/// shocking, splashing and stepping around each other, every shot, shadow, trail, bolt, spark
/// and sound taken from what the ones before left. It runs for 20 seconds first: every path has
/// run (and been compiled) by then, every sound it plays has been loaded, and every kept thing
/// has been needed as often at once as it will be in the frames that are counted.
/// </summary>
public class SteadyAllocationTests
{
    private static readonly CustomUnit[] Mix =
    {
        CustomUnit.BladeMaggot, CustomUnit.Spitter, CustomUnit.Tank, CustomUnit.Spewer,
        CustomUnit.Stinger, CustomUnit.Belcher, CustomUnit.Skitterbug, CustomUnit.SpikeTank,
    };

    private readonly ITestOutputHelper _output;

    public SteadyAllocationTests(ITestOutputHelper output) => _output = output;

    private const int Window = 240;

    /// <summary>
    /// Counts three windows of frames and gives the fewest bytes one of them allocated. Garbage
    /// made every frame shows in all three. Sounds and pictures are finished on threads of their
    /// own; on a loaded machine one may come in late, and the frame that takes it in shows in one
    /// window only.
    /// </summary>
    private long FewestBytes(Action frames)
    {
        var fewest = long.MaxValue;
        for (var w = 1; w <= 3; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            _output.WriteLine($"window {w}: {(double)bytes / Window:F1} bytes per frame");
            fewest = Math.Min(fewest, bytes);
        }
        return fewest;
    }

    [Fact]
    public void A_steady_fight_allocates_nothing()
    {
        using var f = new BattleFixture(7);
        var rand = new Rand(7);
        for (var i = 0; i < 200; i++)
        {
            var friendly = i % 2 == 0;
            var x = friendly ? rand.Range(-9f, 0f) : rand.Range(1f, 10f);
            f.Spawn(Mix[(i / 2) % Mix.Length], friendly, x, rand.Range(-4.5f, 5.5f), s => s.maxHealth = 1e7f);
        }
        f.Frames(1200);
        // The fixture writes down every number shown; its list must not grow while the game is counted.
        f.Numbers.Capacity = f.Numbers.Count + 50_000;
        var hitsBefore = f.Numbers.Count;
        var shotsBefore = f.Numbers.Count(h => h.Weapon == "Magic");

        var bytes = FewestBytes(() => f.Frames(Window));

        Assert.True(f.Registry.allUnits.Count(u => u.isAttacking || u.attackCooldown > 0f) > 50, "the sides must be fighting");
        Assert.True(f.Numbers.Count - hitsBefore > 200, "blows must land while the frames are counted");
        Assert.True(f.Numbers.Count(h => h.Weapon == "Magic") - shotsBefore > 20, "shots must land while the frames are counted");
        // Where it is not 0, `dotnet run -c Release --project bench/Broodmoon.Bench -- alloc-types` names what is made.
        Assert.Equal(0L, bytes);
    }

    /// <summary>
    /// The battle scene around a steady fight makes none either, drawing included: the egg row,
    /// the nectar counter, the health bars, the numbers, blood, camera, sky and music, and the draw
    /// list as the window gets it (interface texts laid out, lines, particles), the enemy queen's
    /// mind weighing up the field every frame, and the drifting stars.
    /// </summary>
    [Fact]
    public void The_battle_scene_around_a_steady_fight_makes_nothing_and_neither_does_its_draw_list()
    {
        using var f = BattleFixture.Scene(seed: 7);
        f.Host.BuildFrames = true;
        // The enemy queen keeps weighing up the field and trying to buy, but is kept without
        // nectar: a unit she pays for is a birth, and births are not what is counted here.
        var minds = f.Loop.Scenes.FindObjectsOfType<Broodmoon.Game.EnemyAi.Queen_E_AI>();
        Assert.NotEmpty(minds);
        foreach (var mind in minds) mind.nectarCollectionRate = 0f;
        Broodmoon.Game.EnemyAi.Queen_E_AI.Nectar = 0f;
        Assert.NotEmpty(f.Loop.Scenes.FindObjectsOfType<Broodmoon.Game.World.SkyStars>());
        var rand = new Rand(7);
        for (var i = 0; i < 60; i++)
        {
            var friendly = i % 2 == 0;
            var x = friendly ? rand.Range(22f, 30f) : rand.Range(31f, 39f);
            f.Spawn(Mix[(i / 2) % Mix.Length], friendly, x, rand.Range(-4.5f, 5.5f), s => s.maxHealth = 1e7f);
        }
        f.Frames(1200);
        f.Numbers.Capacity = f.Numbers.Count + 20_000;
        var hitsBefore = f.Numbers.Count;

        var bytes = FewestBytes(() => f.Frames(Window));

        Assert.True(f.Numbers.Count - hitsBefore > 50, "blows must land while the frames are counted");
        Assert.Contains(f.Host.LastFrame!.Interface, c => c.Kind == DrawKind.Text);
        Assert.True(f.Host.LastFrame.World.Count > 100, "the field must be drawn");
        Assert.Equal(0L, bytes);
    }
}
