/*
 * Loads the gallery scene in a headless TestGame and checks it through the entries of its
 * UnitGalleryView, which pair a kind with a friendly object, an enemy object and a label. The
 * checks go from what is listed, to how it moves and what it allocates, to where it lands on
 * screen. One test starts from GameBootstrap.FirstScene instead and records the window request.
 * Screen size and ModeChanger are set before LoadScene wherever a test depends on them, because
 * the scene may ask for a window mode as it starts.
 */
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Units;

/// <summary>The parade scene: every kind on both sides, walking in place, labelled, in view for any window shape, and inert.</summary>
public class UnitGalleryTests
{
    [Fact]
    public void ItShowsEveryKindOfBothSidesWithItsName()
    {
        using var game = TestGame.WithScene(UnitGalleryScene.Name);
        game.RunFrames(30);

        Assert.Empty(game.Errors);
        // Both sides are sorted, so the scene may show the kinds in any order, but a kind left out
        // or listed twice fails.
        Assert.Equal(Enum.GetValues<CustomUnit>().Order(), UnitGalleryScene.Order.Order());
        var units = game.Find("Units")!.transform.children.Select(c => c.sceneObject).Where(o => o.GetComponent<Animator>() is not null).ToArray();
        // 21 kinds on two sides make 42; children of Units without an Animator were filtered out
        // above.
        Assert.Equal(42, units.Length);
        foreach (var kind in Enum.GetValues<CustomUnit>())
        {
            var friendly = Assert.Single(units, u => u.name == kind.ToString());
            var enemy = Assert.Single(units, u => u.name == kind + "_E");
            // The player's side faces right, the enemy's left.
            Assert.True(friendly.transform.localScale.X > 0f);
            Assert.True(enemy.transform.localScale.X < 0f);
        }

        var labels = game.FindObjectOfType<UnitGalleryView>()!.entries.Select(e => (e.Kind, e.Label.text)).ToArray();
        Assert.Equal(21, labels.Length);
        Assert.Equal(21, labels.Select(l => l.text).Distinct().Count());
        Assert.Contains((CustomUnit.StromSquid, "雷暴鱿鱼"), labels);
        Assert.Contains((CustomUnit.BladeMaggot, "刃蛆"), labels);
        Assert.Contains((CustomUnit.SpikeHarvester, "尖刺采蜜虫"), labels);
    }

    [Fact]
    public void UnitsWalkInPlaceWithoutFightingOrMissingArtWarnsOnce()
    {
        using var game = TestGame.WithScene(UnitGalleryScene.Name);
        var view = game.FindObjectOfType<UnitGalleryView>()!;
        // The objects themselves are the keys, so ToDictionary would throw if two entries shared
        // one. The positions are taken before the three seconds run and compared later without
        // tolerance, so the smallest drift fails.
        var start = view.entries.SelectMany(e => new[] { e.Friendly, e.Enemy }).ToDictionary(o => o, o => o.transform.position.X);
        game.RunSeconds(3f);

        Assert.Null(game.FindObjectOfType<UnitController>());
        Assert.Null(game.FindObjectOfType<UnitCollisionHandler>());
        var missing = 0;
        foreach (var e in view.entries)
        {
            var stats = UnitConfigManager.GetConfig(e.Kind)!.GetBaseStats();
            // The enemy's state carries the friendly state's name with "_E" added, the same suffix
            // the enemy objects' names have.
            foreach (var (obj, state) in new[] { (e.Friendly, stats.MoveAnim), (e.Enemy, stats.MoveAnim + "_E") })
            {
                Assert.Equal(start[obj], obj.transform.position.X);
                var animator = obj.GetComponent<Animator>()!;
                // A state without art is counted rather than failed here; the count must then
                // match the one the scene's own warning gives.
                if (!animator.HasState(state)) { missing++; continue; }
                Assert.True(animator.IsInState(state), $"{obj.name} plays {animator.CurrentStateName}, not {state}");
                Assert.True(animator.CurrentClip!.loop, $"{state} does not loop");
            }
        }
        var warnings = game.Warnings.Where(w => w.StartsWith("单位图鉴缺少", StringComparison.Ordinal)).ToArray();
        // Only the text before the full-width colon is compared. With two states missing, a single
        // warning must begin "单位图鉴缺少 2 个动画状态"; a warning per state would fail Assert.Single.
        if (missing == 0) Assert.Empty(warnings);
        else Assert.Equal($"单位图鉴缺少 {missing} 个动画状态", Assert.Single(warnings).Split('：')[0]);

        // Walking and hovering in place makes nothing for the collector (the fewest of three
        // counts: a picture a worker finishes late on a loaded machine shows in one of them).
        var fewest = long.MaxValue;
        for (var w = 0; w < 3; w++)
        {
            // The counter covers the current thread only and includes what RunFrames itself
            // allocates, so the whole frame has to be free of allocations.
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.RunFrames(60);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0L, fewest);
    }

    [Fact]
    public void TheFirstWindowAsksForTheNativeFullScreenOnce()
    {
        using var game = new TestGame();
        var asked = new List<(int, int, bool)>();
        // The recorder goes in before the scene loads, or a request made during loading would be
        // missed. A second request within the ten frames would make the list too long.
        game.Loop.Screen.ModeChanger = (w, h, full) => asked.Add((w, h, full));
        game.LoadScene(GameBootstrap.FirstScene);
        game.RunFrames(10);
        Assert.Equal(new[] { (1920, 1080, true) }, asked);
    }

    /// <summary>
    /// Two 16:9 sizes, a squarer 5:4, an extra wide one and an upright 2:3, so both width and
    /// height get to be the tight side.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 1920, 1080 },
        { 1280, 720 },
        { 1280, 1024 },
        { 2560, 1080 },
        { 800, 1200 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void EveryUnitAndLabelStaysOnScreenWhateverTheWindowShape(int width, int height)
    {
        using var game = new TestGame();
        game.Loop.Screen.HostSetSize(width, height, false);
        // The window keeps the player's shape: the first scene's full-screen request is the host's to refuse.
        game.Loop.Screen.ModeChanger = (_, _, _) => { };
        game.LoadScene(UnitGalleryScene.Name);
        game.RunFrames(5);

        var camera = game.Loop.Rendering.MainCamera!;
        var view = game.FindObjectOfType<UnitGalleryView>()!;
        foreach (var e in view.entries)
        {
            foreach (var obj in new[] { e.Friendly, e.Enemy })
            {
                // A unit is judged by its position alone, not by the extent of its picture.
                var p = camera.WorldToScreenPoint(obj.transform.position);
                Assert.InRange(p.X, 0f, width);
                Assert.InRange(p.Y, 0f, height);
            }
            // The label's parent is measured, not the text, and its whole rectangle has to fit.
            var plate = e.Label.sceneObject.transform.parent!.sceneObject.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(plate.xMin >= 0f && plate.xMax <= width && plate.yMin >= 0f && plate.yMax <= height,
                $"label of {e.Kind} at {plate.xMin:F0}..{plate.xMax:F0} x {plate.yMin:F0}..{plate.yMax:F0} leaves the {width}x{height} screen");
        }
    }
}
