/*
 * Runs harvesters of both sides through the battle scene that Open prepares and checks how they
 * bind to flowers, make their rounds, deliver and wait. Each test spawns units, lets game time
 * pass with Frames, Run or RunUntil, then reads the harvester's state, its flower and its side's
 * store. The stores are static, so amounts are mostly compared as a difference from a value read
 * beforehand. The two theories feed one test body each with rows for player and enemy, and
 * Behaviour, FlowerAt and Store hide where each side keeps its data.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Economy;
using Broodmoon.Game.EnemyAi;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;
using static Broodmoon.Game.Battle.UnitController;
using HarvesterStep = Broodmoon.Game.Economy.Unit_Harvester.UnitState;

namespace Broodmoon.Game.Tests.Economy;

/// <summary>Harvesters of both sides on the real battle field, with its flowers and queens.</summary>
public sealed class HarvesterTests
{
    /// <summary>The battle with the enemy queen's mind switched off: the only harvesters are the test's, and only they bring nectar.</summary>
    private static BattleFixture Open()
    {
        var game = BattleFixture.Scene();
        game.Queen(false).GetComponent<Queen_E_AI>()!.enabled = false;
        game.Frames(1);
        // Stops the queen's own absorption, so the player's store can rise only by a delivery and
        // a difference of 5 means exactly one load. Both stores are set after the first frame, so
        // nothing that frame does can overwrite them.
        nectar.AddN = 0;
        Queen_E_AI.Nectar = 0f;
        return game;
    }

    private static Unit_Harvester Behaviour(UnitData u) => u.unitObject.GetComponent<Unit_Harvester>()!;

    /// <summary>
    /// Finds a flower by its place, ignoring Z and allowing 0.01 for rounding. Single throws if no
    /// flower or more than one lies there, so a moved flower fails here rather than in a later
    /// assertion.
    /// </summary>
    private static FlowerNum FlowerAt(BattleFixture game, Vector2 at) =>
        game.Loop.Scenes.FindObjectsOfType<FlowerNum>().Single(f => Vector2.Distance(new Vector2(f.transform.position.X, f.transform.position.Y), at) < 0.01f);

    /// <summary>
    /// The player's store and the enemy's are separate statics; reading both through this lets one
    /// test body serve either side.
    /// </summary>
    private static float Store(bool friendly) => friendly ? nectar.NectarNum : Queen_E_AI.Nectar;

    // ------------------------------------------------------------------ binding

    [Fact]
    public void A_flower_takes_at_most_its_number_and_a_death_frees_a_place()
    {
        using var game = Open();
        var near = LevelFlowers.PlayerSide[2];
        var flower = FlowerAt(game, near);
        // The three stand at 0.3, 0.4 and 0.5 from the flower, so the first two spawned are also
        // the two nearest, and the third has to find its place elsewhere.
        var first = game.Spawn(CustomUnit.Harvester, true, near.X + 0.3f, near.Y);
        var second = game.Spawn(CustomUnit.Harvester, true, near.X + 0.4f, near.Y);
        var third = game.Spawn(CustomUnit.Harvester, true, near.X + 0.5f, near.Y);
        game.Frames(1);

        Assert.Equal(2, flower.MaxNum);
        Assert.Equal(2, flower.harvesterNum);
        Assert.Equal(new[] { first.unitObject, second.unitObject }, flower.harvester);
        var elsewhere = Behaviour(third).boundFlowerNum;
        Assert.NotNull(elsewhere);
        Assert.NotSame(flower, elsewhere);
        // The two of one flower drink from either side of it, never from one spot; the first on the side it came from.
        Assert.True(Behaviour(first).targetPosition.X < near.X && Behaviour(second).targetPosition.X > near.X);
        var middle = FlowerAt(game, LevelFlowers.Middle[1]);
        var stranger = game.Spawn(CustomUnit.Harvester, false, middle.transform.position.X + 0.2f, middle.transform.position.Y);
        game.Frames(1);
        Assert.Same(middle, Behaviour(stranger).boundFlowerNum);
        Assert.True(Behaviour(stranger).targetPosition.X > middle.transform.position.X, "an enemy harvester walks round the flower to drink");

        // A death frees the place once the body is gone; the next harvester without a flower takes it.
        first.state.currentHealth = 0f;
        // Zero health does not free the place at once: the count is read only after the body has
        // left the scene, which may take several frames.
        Assert.True(game.RunUntil(() => !first.unitObject.Exists(), 5f), "the dead harvester never went");
        Assert.Equal(1, flower.harvesterNum);
        Assert.DoesNotContain(first.unitObject, flower.harvester);
        var next = game.Spawn(CustomUnit.Harvester, true, near.X - 0.3f, near.Y);
        game.Frames(1);
        Assert.Same(flower, Behaviour(next).boundFlowerNum);
        Assert.Equal(2, flower.harvesterNum);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void With_every_flower_taken_a_harvester_stands_and_waits_for_a_place()
    {
        using var game = Open();
        var flowers = game.Loop.Scenes.FindObjectsOfType<FlowerNum>();
        var places = flowers.Sum(f => f.MaxNum);
        // Exactly as many harvesters as there are places, alternating between the sides, so that
        // both share the same flowers. The late one must be spawned after them, or it would
        // compete for a place.
        var swarm = Enumerable.Range(0, places).Select(i => game.Spawn(CustomUnit.Harvester, i % 2 == 0, 30f, 0f)).ToList();
        var late = game.Spawn(CustomUnit.Harvester, true, -6f, 1.41f);
        game.Frames(2);
        Assert.All(flowers, f => Assert.Equal(f.MaxNum, f.harvesterNum));
        Assert.Null(Behaviour(late).boundFlower);
        var at = BattleFixture.Pos(late);
        game.Run(2f);
        // Exact equality is intended: a harvester without a flower must not drift at all in two
        // seconds.
        Assert.Equal(at, BattleFixture.Pos(late));

        // Read before the destruction, because the swarm member is gone afterwards. Destroying the
        // object directly skips dying, so one frame is enough for the place to pass to the waiting
        // harvester.
        var freed = Behaviour(swarm[0]).boundFlowerNum!;
        game.Loop.DestroyImmediate(swarm[0].unitObject);
        game.Frames(1);
        Assert.Same(freed, Behaviour(late).boundFlowerNum);
    }

    [Fact]
    public void A_flower_never_counts_below_nothing()
    {
        using var game = Open();
        var flower = FlowerAt(game, LevelFlowers.Middle[0]);
        var stranger = new SceneObject("Stranger", game.Loop);
        // The stranger was never bound here, so releasing it must leave the count at 0 rather than
        // take it to -1.
        flower.Release(stranger);
        Assert.Equal(0, flower.harvesterNum);
        Assert.True(flower.Accepts(stranger));
    }

    // ------------------------------------------------------------------ the rounds

    public sealed record Round(string Name, bool Friendly, Vector2 Flower, string FlowerState, string EndState, Vector3? DeliveryPoint)
    {
        /// <summary>
        /// Gives the test output the readable case name instead of the record's full list of
        /// values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Enemy flowers are the player's mirrored about MirrorX: 2 * MirrorX - X puts a flower 3 left
    /// of the axis 3 right of it, at the same height. A null delivery point means the player
    /// queen's position, which can be read only once the scene is open.
    /// </summary>
    public static TheoryData<Round> Rounds => new()
    {
        new Round("a player harvester from a high flower delivers at its queen", true, LevelFlowers.PlayerSide[0], "InHarvesting2", "HarvestEnd", null),
        new Round("a player harvester from a low flower delivers below her", true, LevelFlowers.PlayerSide[1], "InHarvesting", "HarvestEnd2", Unit_Harvester.PlayerLowDeliveryPoint),
        new Round("an enemy harvester delivers under its queen's mouth", false, new Vector2(2f * LevelFlowers.MirrorX - LevelFlowers.PlayerSide[0].X, LevelFlowers.PlayerSide[0].Y), "InHarvesting2", "HarvestEnd", Unit_Harvester.EnemyDeliveryPoint),
        new Round("an enemy harvester from a low flower too", false, new Vector2(2f * LevelFlowers.MirrorX - LevelFlowers.PlayerSide[1].X, LevelFlowers.PlayerSide[1].Y), "InHarvesting", "HarvestEnd2", Unit_Harvester.EnemyDeliveryPoint),
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void A_round_walks_drinks_carries_and_spits_through_the_animations(Round c)
    {
        using var game = Open();
        var flower = FlowerAt(game, c.Flower);
        // Starting three units off gives the round a real walk, so that MovingToFlower is seen
        // before the preparation.
        var unit = game.Spawn(CustomUnit.Harvester, c.Friendly, c.Flower.X + (c.Friendly ? -3f : 3f), c.Flower.Y);
        var h = Behaviour(unit);
        var bloom = flower.GetComponent<Animator>()!;
        var deliveryPoint = c.DeliveryPoint ?? game.Queen(true).transform.position;

        var steps = new List<HarvesterStep>();
        var glitterWhileDrinking = true;
        var flowerStates = new HashSet<string>();
        var before = Store(c.Friendly);
        // The condition doubles as a recorder: each time it is checked it notes the states, and it
        // ends the run when the side's store first rises.
        var delivered = game.RunUntil(() =>
        {
            // Only changes are noted, so a state that lasts many frames appears once. The count is
            // tested first because an empty list has no last element.
            if (steps.Count == 0 || steps[^1] != h.currentState) steps.Add(h.currentState);
            // The flag can only go from true to false, so a single check without glitter during
            // the drinking fails the test.
            if (h.currentState == HarvesterStep.Harvesting) glitterWhileDrinking &= flower.harvestEffect!.isPlaying;
            if (bloom.CurrentStateName is { } s) flowerStates.Add(s);
            if (h.currentState == HarvesterStep.Depositing)
            {
                Assert.Equal(deliveryPoint, h.targetPosition);
                Assert.True(Vector3.Distance(BattleFixture.Pos(unit), deliveryPoint) <= h.depositRange + 0.01f);
            }
            return Store(c.Friendly) > before;
        }, 60f);

        Assert.True(delivered, "no nectar came home; steps: " + string.Join(" → ", steps));
        Assert.Same(flower, h.boundFlowerNum);
        // The closing MovingToFlower is there because the state is noted before the store is
        // compared: by the time the nectar shows, the harvester has already turned back.
        Assert.Equal(new[] { HarvesterStep.MovingToFlower, HarvesterStep.PreparingToHarvest, HarvesterStep.Harvesting, HarvesterStep.MovingToQueen, HarvesterStep.Depositing, HarvesterStep.MovingToFlower }, steps);
        Assert.True(glitterWhileDrinking, "the flower did not glitter while it was drunk from");
        Assert.False(flower.harvestEffect!.isPlaying);
        Assert.Contains(c.FlowerState, flowerStates);
        // Drained, the flower recovers and then stands still until the next harvester comes.
        Assert.Equal(c.EndState, bloom.CurrentStateName);
        Assert.False(bloom.enabled);
        Assert.Equal(5f, Store(c.Friendly) - before);
        // Delivered sums nectar, not trips: one round gives 5, and the other side's sum stays at
        // 0.
        Assert.Equal(5, Unit_Harvester.Delivered(c.Friendly));
        Assert.Equal(0, Unit_Harvester.Delivered(!c.Friendly));
        Assert.False(h.isFull);
        Assert.Equal(h.FlowerSpot, h.targetPosition);
        Assert.Empty(game.Errors);
    }

    // ------------------------------------------------------------------ what a delivery brings

    public sealed record Delivery(string Name, bool Friendly, int Level, int LastLevel, int Nectar, string Look)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Level is the side's upgrade level, LastLevel the one the harvester still has. When equal, it
    /// brings 5, 6, 7 or, at level 3, 10. When they differ, that visit brings 0 and the harvester
    /// takes on the side's level and look, so 2 against 0 ends in HV3_E with nothing added.
    /// </summary>
    public static TheoryData<Delivery> Deliveries => new()
    {
        new Delivery("a plain player harvester brings 5", true, 0, 0, 5, "HV"),
        new Delivery("after one upgrade 6", true, 1, 1, 6, "HV2"),
        new Delivery("after two upgrades 7", true, 2, 2, 7, "HV3"),
        new Delivery("a level beyond the looks brings 10 in the first look", true, 3, 3, 10, "HV"),
        new Delivery("an enemy harvester brings 5", false, 0, 0, 5, "HV_E"),
        new Delivery("an upgraded enemy harvester 6", false, 1, 1, 6, "HV2_E"),
        new Delivery("a twice upgraded enemy harvester 7", false, 2, 2, 7, "HV3_E"),
        new Delivery("an enemy level beyond the looks 10", false, 3, 3, 10, "HV_E"),
        new Delivery("made before its side's upgrade: it moults instead", true, 1, 0, 0, "HV2"),
        new Delivery("an enemy harvester two upgrades behind moults into the last look", false, 2, 0, 0, "HV3_E"),
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void A_delivery_brings_nectar_by_its_level_or_a_moult(Delivery c)
    {
        using var game = Open();
        if (c.Friendly) CopyEgg.Instance!.HarvesterUpNum = c.Level;
        else Queen_E_AI.HarvesterUp = c.Level;
        var flower = c.Friendly ? LevelFlowers.PlayerSide[0] : new Vector2(2f * LevelFlowers.MirrorX - LevelFlowers.PlayerSide[0].X, LevelFlowers.PlayerSide[0].Y);
        var unit = game.Spawn(CustomUnit.Harvester, c.Friendly, flower.X, flower.Y);
        var h = Behaviour(unit);
        // Set after the spawn, so the harvester has the row's level whatever spawning gave it.
        h.NUM = c.LastLevel;
        var health = unit.state.currentHealth;
        var before = Store(c.Friendly);

        // Waiting on the state rather than on the store lets the moulting rows finish too, since
        // their store does not rise on this visit.
        Assert.True(game.RunUntil(() => h.currentState == HarvesterStep.Depositing, 40f), "it never came home");
        Assert.True(game.RunUntil(() => h.currentState != HarvesterStep.Depositing, 5f), "it never spat out its load");

        Assert.Equal(c.Nectar, Store(c.Friendly) - before);
        Assert.Equal(c.Level, h.NUM);
        // A moult adds exactly 10 health; a plain delivery leaves it unchanged.
        Assert.Equal(health + (c.Level == c.LastLevel ? 0f : 10f), unit.state.currentHealth);
        Assert.Equal(c.Look, h._curMoveEmptyAnim);
        Assert.Equal(c.Look, unit.unitObject.GetComponent<Animator>()!.CurrentStateName);
        if (c.Level == c.LastLevel) return;

        // Moulted, it delivers the level's amount from the next round on.
        var again = Store(c.Friendly);
        Assert.True(game.RunUntil(() => Store(c.Friendly) > again, 40f));
        // The expected amount is asked of DeliveryAmount because the Nectar column of a moulting
        // row is 0.
        Assert.Equal(Unit_Harvester.DeliveryAmount(c.Level), Store(c.Friendly) - again);
    }

    [Fact]
    public void A_full_store_takes_no_more()
    {
        using var game = Open();
        var flower = LevelFlowers.PlayerSide[0];
        var unit = game.Spawn(CustomUnit.Harvester, true, flower.X, flower.Y);
        nectar.NectarNum = nectar.MaxNectar;
        Assert.True(game.RunUntil(() => Behaviour(unit).currentState == HarvesterStep.Depositing, 40f));
        // Leaving Depositing shows that a full store does not hold the harvester up; it unloads
        // and the store stays at its maximum.
        Assert.True(game.RunUntil(() => Behaviour(unit).currentState != HarvesterStep.Depositing, 5f));
        Assert.Equal(nectar.MaxNectar, nectar.NectarNum);
    }

    // ------------------------------------------------------------------ missing animations

    [Fact]
    public void A_missing_animation_is_reported_once_and_the_harvester_waits_for_it()
    {
        using var game = Open();
        var flower = LevelFlowers.PlayerSide[0];
        var unit = game.Spawn(CustomUnit.Harvester, true, flower.X, flower.Y);
        var h = Behaviour(unit);
        h.harvestAnimation = "NoSuchDrinking";
        h.depositAnimation = "NoSuchSpitting";

        Assert.True(game.RunUntil(() => h.currentState == HarvesterStep.PreparingToHarvest, 10f));
        // A further second of waiting gives the error many frames in which to repeat, so the
        // Single check below proves it is reported once.
        game.Run(1f);
        Assert.Equal(HarvesterStep.PreparingToHarvest, h.currentState);
        Assert.Single(game.Errors, e => e.Contains("未配置采集动画！", StringComparison.Ordinal));
        Assert.Contains(unit.unitObject.name, game.Errors[0]);

        h.harvestAnimation = "HVHarvest";
        // The same harvester now goes on from where it waited, without a new spawn. The missing
        // deposit animation stays missing after this call, as the next error shows.
        h.UpdateAnimationGroup(0);
        Assert.True(game.RunUntil(() => h.currentState == HarvesterStep.Depositing, 40f));
        Assert.Contains(game.Errors, e => e.Contains("未配置卸载动画！", StringComparison.Ordinal));
        var before = nectar.NectarNum;
        // Nectar is credited only through the deposit animation: without it the harvester stays in
        // Depositing and the store does not move.
        game.Run(3f);
        Assert.Equal(HarvesterStep.Depositing, h.currentState);
        Assert.Equal(before, nectar.NectarNum);
    }
}
