/*
 * Exercises the scenery plants that FlowerControl grows and, in one last test, the nectar flowers
 * of the battle scene. The plant tests go through Field, which registers and loads a small scene,
 * applies a test's settings while the scene is being built and returns before the first frame.
 * Running a frame is what makes the plants grow, so settings and the hour must be in place by
 * then. Results are read from the children of the Father transform, the spawnedFlowers and
 * spawnedPositions lists and the logged warnings.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Settings;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.World;

public sealed class FlowerFieldTests
{
    private const string PlantScene = "PlantField";

    /// <summary>A scene with a time of day (unless told otherwise) and a plant field of the given settings, before its first frame.</summary>
    private static (TestGame game, FlowerControl field) Field(TimeOfDay? time, Action<FlowerControl>? settings = null, bool sprites = true)
    {
        // The seed is fixed, so tests that leave counts and places to chance still draw the same
        // numbers on each run.
        var game = new TestGame(seed: 11);
        FlowerControl? made = null;
        game.Loop.Scenes.Register(PlantScene, _ =>
        {
            // Passing null leaves the time system out altogether, which is how the fallback to
            // morning is reached.
            if (time is not null) new SceneObject(nameof(TimeSystem), game.Loop).AddComponent<TimeSystem>();
            var control = new SceneObject(nameof(FlowerControl), game.Loop);
            made = control.AddComponent<FlowerControl>();
            made.Father = new SceneObject("Plants", game.Loop, control.transform);
            // Filling the near list alone is enough for both rows to grow; leaving it unfilled
            // makes both rows warn.
            if (sprites)
                made.nearFlowerSprites = Enumerable.Range(0, 6).Select(i => UnitControl.LoadSprite("Sprites/Flowers/" + i)!).ToList();
            settings?.Invoke(made);
        });
        // Loading runs the builder registered above, which assigns made; the non-null return below
        // depends on that.
        game.LoadScene(PlantScene);
        // The time of day is drawn when the scene opens; the test chooses it before the plants grow.
        if (time is { } t) TimeSystem.CurrentTime = t;
        return (game, made!);
    }

    /// <summary>
    /// Goes by name prefix and keeps the order of the children, so the naming test can compare
    /// names index by index.
    /// </summary>
    private static SceneObject[] Plants(FlowerControl field, bool far) =>
        field.Father!.transform.children.Select(t => t.sceneObject).Where(o => o.name.StartsWith(far ? "Flower_Far_" : "Flower_Near_", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The evening rows fit a ratio of one half: 3 gives 1.5 and rounds up to 2, 5 gives 2.5 and
    /// rounds down to 2, and 1 gives 0.5, which would round to 0 but is held at 1.
    /// </summary>
    public static TheoryData<TimeOfDay, int, int> Thinning => new()
    {
        // time, raw number drawn for both rows, plants in each row
        { TimeOfDay.Morning, 8, 8 },
        { TimeOfDay.Dusk, 15, 12 },
        { TimeOfDay.Evening, 2, 1 },
        { TimeOfDay.Evening, 3, 2 },
        { TimeOfDay.Evening, 4, 2 },
        { TimeOfDay.Evening, 5, 2 },
        { TimeOfDay.Evening, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Thinning))]
    public void The_time_of_day_thins_both_rows_to_the_nearest_whole_halves_to_even_never_below_one(TimeOfDay time, int drawn, int expected)
    {
        var (game, field) = Field(time, f =>
        {
            // A range with equal ends takes chance out of the draw, so the count depends on the
            // hour alone.
            f.nearCountRange = (drawn, drawn);
            f.farCountRange = (drawn, drawn);
        });
        // A deconstructed tuple cannot itself be declared with using, so a second variable takes
        // over disposing of the game.
        using var _ = game;
        game.RunFrames(1);
        Assert.Equal(expected, Plants(field, far: false).Length);
        Assert.Equal(expected, Plants(field, far: true).Length);
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void Plants_are_named_placed_and_sorted_as_one_fixed_layer_behind_the_units()
    {
        var (game, field) = Field(TimeOfDay.Morning, f => f.nearSpawnY = -0.4f);
        using var _ = game;
        game.RunFrames(1);
        var near = Plants(field, far: false);
        var far = Plants(field, far: true);
        // Morning does not thin the rows, so these bounds are the default count ranges themselves.
        Assert.InRange(near.Length, 8, 15);
        Assert.InRange(far.Length, 2, 5);
        Assert.Equal(Enumerable.Range(0, near.Length).Select(i => "Flower_Near_" + i), near.Select(o => o.name));
        // Far plants carry on the numbering of the near row: after 8 near plants the first far one
        // is Flower_Far_8.
        Assert.Equal(Enumerable.Range(near.Length, far.Length).Select(i => "Flower_Far_" + i), far.Select(o => o.name));
        Assert.Equal(near.Length + far.Length, field.spawnedPositions.Count);

        // The two lists run in parallel, so one index gives both a plant and the spot recorded for
        // it.
        for (var i = 0; i < field.spawnedFlowers.Count; i++)
        {
            var plant = field.spawnedFlowers[i];
            var isFar = plant.name.Contains("_Far_", StringComparison.Ordinal);
            var recorded = field.spawnedPositions[i];
            Assert.InRange(recorded.X, FlowerControl.MinX, FlowerControl.MaxX);
            // With nearSpawnY at -0.4, near spots are recorded at -0.4 and far ones at 7.6.
            Assert.Equal(isFar ? -0.4f + 8f : -0.4f, recorded.Y, 4);
            // The recorded spot is not where a near plant stands: it is drawn 7.5 higher, at 7.1,
            // while a far plant stands on its spot at 7.6. Spacing is judged on the recorded
            // spots.
            Assert.Equal(recorded.Y + (isFar ? 0f : 7.5f), plant.transform.position.Y, 4);
            Assert.Equal(isFar ? field.defaultNearScale : new Vector3(0.15f, 0.15f, 0f), plant.transform.localScale);
            var renderer = plant.GetComponent<SpriteRenderer>()!;
            Assert.NotNull(renderer.sprite);
            Assert.Equal(isFar ? 0.9f : 1f, renderer.color.a, 4);
            Assert.Equal(-100, plant.GetComponent<SortingGroup>()!.sortingOrder);
            // Compares with every earlier plant of either row, so the spacing has to hold across
            // the rows too.
            for (var j = 0; j < i; j++)
                Assert.True(Vector2.Distance(recorded, field.spawnedPositions[j]) >= field.minDistanceBetweenFlowers, $"{plant.name} stands too close to {field.spawnedFlowers[j].name}");
        }
    }

    [Fact]
    public void Without_pictures_both_rows_say_so_and_nothing_grows()
    {
        var (game, field) = Field(TimeOfDay.Morning, sprites: false);
        using var _ = game;
        game.RunFrames(1);
        Assert.Contains("请添加近处植物图片！", game.Warnings);
        Assert.Contains("请添加远处植物图片！", game.Warnings);
        Assert.Empty(field.spawnedFlowers);
        Assert.Empty(field.spawnedPositions);
        Assert.Equal(0, field.Father!.transform.childCount);
    }

    [Fact]
    public void A_crowded_row_skips_what_does_not_fit_and_says_which()
    {
        var (game, field) = Field(TimeOfDay.Morning, f =>
        {
            // Twelve plants are asked for where three fit at most, since four would need 120
            // units.
            f.nearCountRange = (12, 12);
            f.farCountRange = (2, 2);
            f.minDistanceBetweenFlowers = 40f;
        });
        using var _ = game;
        game.RunFrames(1);
        var near = Plants(field, far: false);
        // At most three plants fit 40 apart in the field's 116.5 units.
        Assert.InRange(near.Length, 1, 3);
        var skipped = game.Warnings.Where(w => w.EndsWith("个近处植物找到合适位置，已跳过", StringComparison.Ordinal)).ToArray();
        // Each near plant either stands or is reported once, so 3 grown means 9 warnings.
        Assert.Equal(12 - near.Length, skipped.Length);
        // The warnings count from one, unlike the object names. The first near plant has no
        // neighbour to keep clear of, so it must not be among the skipped.
        Assert.DoesNotContain("无法为第1个近处植物找到合适位置，已跳过", skipped);
        Assert.Contains("无法为第12个近处植物找到合适位置，已跳过", skipped);
    }

    /// <summary>
    /// Measured from a single plant at (10, 0): 13 is exactly 3 away and passes, 12.999 fails, and
    /// (12, 2.9) is about 3.52 away although neither axis alone reaches 3. Both ends of the field
    /// count as inside.
    /// </summary>
    public static TheoryData<string, Vector2, bool> Spots => new()
    {
        { "exactly the smallest distance away", new Vector2(13f, 0f), true },
        { "a hair closer", new Vector2(12.999f, 0f), false },
        { "far enough along a slant", new Vector2(12f, 2.9f), true },
        { "at the left end of the field", new Vector2(FlowerControl.MinX, 0f), true },
        { "at the right end", new Vector2(FlowerControl.MaxX, 0f), true },
        { "beyond the left end", new Vector2(FlowerControl.MinX - 0.01f, 0f), false },
        { "beyond the right end", new Vector2(FlowerControl.MaxX + 0.01f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_spot_is_free_inside_the_field_and_the_smallest_distance_from_every_plant(string _, Vector2 spot, bool free)
    {
        var (game, field) = Field(TimeOfDay.Morning);
        using var __ = game;
        // No frame has run, so nothing has grown and this is the only spot the check can collide
        // with.
        field.spawnedPositions.Add(new Vector2(10f, 0f));
        Assert.Equal(free, field.IsPositionValid(spot));
    }

    [Fact]
    public void Growing_the_field_again_leaves_only_the_new_plants_numbered_afresh()
    {
        var (game, field) = Field(TimeOfDay.Morning);
        using var _ = game;
        game.RunFrames(1);
        // Copied to an array because the field's own list is refilled by the calls below.
        var first = field.spawnedFlowers.ToArray();
        field.RegenerateFlowers();
        // The second call comes without a frame in between, so it must also clear what the first
        // one has just grown.
        field.RegenerateFlowers();
        game.RunFrames(1);
        Assert.All(first, o => Assert.False(o.Exists()));
        var now = field.Father!.transform.children.Select(t => t.sceneObject).ToArray();
        Assert.Equal(field.spawnedFlowers, now);
        Assert.Equal("Flower_Near_0", now[0].name);
        Assert.Equal(field.spawnedFlowers.Count, field.spawnedPositions.Count);
    }

    [Fact]
    public void Without_a_time_of_day_the_field_grows_as_in_the_morning()
    {
        // CurrentTime is static and may still hold another test's hour; the field must go by the
        // absence of a time system instead.
        var (game, field) = Field(time: null, f => f.nearCountRange = (5, 5));
        using var _ = game;
        game.RunFrames(1);
        Assert.Contains("场景中未找到TimeSystem，植物数量将使用默认值（早晨）", game.Warnings);
        Assert.Equal(FlowerControl.MORNING_RATIO, field.currentCountRatio);
        Assert.Equal(5, Plants(field, far: false).Length);
    }

    // ------------------------------------------------------------------ the battle's nectar flowers

    [Fact]
    public void Each_queen_has_flowers_close_by_and_the_middle_ones_are_as_far_from_either()
    {
        using var game = BattleFixture.Scene();
        game.Frames(1);
        var flowers = game.Loop.Scenes.FindAllWithTag(FlowerNum.FlowerTag).Select(o => o.GetComponent<FlowerNum>()!).ToArray();
        Assert.Equal(LevelFlowers.HarvestFlowers().Count(), flowers.Length);
        var registry = game.Registry;
        foreach (var f in flowers)
        {
            var p = f.transform.position;
            Assert.InRange(p.X, registry.MinX, registry.MaxX);
            Assert.InRange(p.Y, registry.MinY, registry.MaxY);
            // The flower's animator must own all four states by these exact names.
            Assert.True(f.GetComponent<Animator>() is { } a && new[] { "InHarvesting", "InHarvesting2", "HarvestEnd", "HarvestEnd2" }.All(a.HasState));
            Assert.NotNull(f.harvestEffect);
        }

        float From(FlowerNum f, Vector3 hatch) => Vector3.Distance(f.transform.position, hatch);
        // Runs the same check from each side by swapping which hatching spot counts as its own.
        foreach (var (hatch, other) in new[] { (HatchedEgg.PlayerHatch, HatchedEgg.EnemyHatch), (HatchedEgg.EnemyHatch, HatchedEgg.PlayerHatch) })
        {
            // Ten harvesters find a place within twenty units of where they hatch, all on their own side.
            var own = flowers.Where(f => From(f, hatch) <= 20f).ToArray();
            Assert.True(own.Sum(f => f.MaxNum) >= 10, $"only {own.Sum(f => f.MaxNum)} places near the hatching spot at {hatch}");
            Assert.All(own, f => Assert.True(From(f, hatch) < From(f, other)));
        }
        // A flower counts as middle when its two distances differ by less than 12, so 30 from one
        // side and 40 from the other qualifies.
        var middle = flowers.Where(f => MathF.Abs(From(f, HatchedEgg.PlayerHatch) - From(f, HatchedEgg.EnemyHatch)) < 12f).ToArray();
        Assert.True(middle.Length >= 2, "no flower in the middle is worth a walk from either side");
        Assert.NotNull(game.Game.Find("FlowerControl")?.GetComponent<FlowerControl>());
    }
}
