/*
 * Drives the enemy queen's AI component inside a real battle scene and checks her harvester
 * opening, her reading of the player's army, her paid production and mutation queues, and the
 * attack she starts herself. All tests but the last go through Open, which runs one frame and then
 * leaves the mind running or switched off; with it off, a test can call one method and compare
 * exact values. Idle and Slots overwrite what that first frame queued or slotted. Nectar, the
 * harvester count and the harvester level are static members of the AI class, so tests set them
 * without the instance. Results are also read by counting log lines, so the message wording is
 * part of what is tested.
 */
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Economy;
using Broodmoon.Game.EnemyAi;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;
using static Broodmoon.Game.EnemyAi.Queen_E_AI;

namespace Broodmoon.Game.Tests.EnemyAi;

/// <summary>The enemy queen's mind on the real battle scene: her slots, queues, nectar and choices.</summary>
public sealed class EnemyQueenTests
{
    /// <summary>The battle with the queen's mind started; <paramref name="thinking"/> false stops her own frames so a test can drive her.</summary>
    private static (BattleFixture game, Queen_E_AI ai) Open(bool thinking, int seed = 3)
    {
        var game = BattleFixture.Scene(seed: seed);
        var ai = game.Queen(false).GetComponent<Queen_E_AI>()!;
        ai.showDebugLogs = true;
        // The mind must live through one frame before it can be switched off, so its start-up has
        // already queued something by now. The log is cleared after that frame, and the counts in
        // Logged begin from there.
        game.Frames(1);
        ai.enabled = thinking;
        game.Game.ClearLog();
        return (game, ai);
    }

    /// <summary>Takes back what the queen queued in her first frame: she builds only what the test tells her.</summary>
    private static void Idle(Queen_E_AI ai)
    {
        ai.productionQueue.Clear();
        ai.isProducing = false;
        // With the count at the goal, further harvester requests are refused, so a running mind
        // cannot refill the queue just emptied with them.
        enemyHarvesters = HarvesterGoal;
    }

    private static void Slots(Queen_E_AI ai, params CustomUnit[] kinds)
    {
        // Every slot is emptied first, so eggs from the first frame cannot leak into a case; the
        // kinds then fill the slots from 0 upwards. Pass at most slotCount kinds.
        for (var i = 0; i < ai.slotCount; i++) ai.eggSlots[i] = Empty;
        for (var i = 0; i < kinds.Length; i++) ai.eggSlots[i] = kinds[i].ToString();
    }

    /// <summary>
    /// Matches a part of the message, letter for letter, so the text must be long enough to fit
    /// just one kind of message. A count of 0 also results when the wording has changed, so a
    /// renamed message can make a "not logged" check pass for the wrong reason.
    /// </summary>
    private static int Logged(BattleFixture game, string text) => game.Game.LogLines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    // ------------------------------------------------------------------ the opening

    [Fact]
    public void The_first_half_minute_builds_only_harvesters_even_against_an_army()
    {
        var (game, ai) = Open(thinking: true);
        using var _ = game;
        // A player army in plain sight from the first second; the queen's answer has to wait.
        for (var i = 0; i < 3; i++) game.Dummy(CustomUnit.BladeMaggot, true, 10f, -2f + 2f * i);

        var built = new HashSet<CustomUnit>();
        var otherSlots = new HashSet<string>();
        // Stops 0.05 seconds short of the phase's end, so the last frame run cannot slip past it
        // and catch the first answer to the army.
        while (game.Loop.Time.time < EarlyPhaseSeconds - 0.05f)
        {
            game.Frames(1);
            // A unit leaves the queue when its production starts, so the queue and the item in
            // production are both sampled after each frame; looking once at the end would miss
            // whatever came and went.
            foreach (var item in ai.productionQueue) built.Add(item.unitType);
            if (ai.isProducing) built.Add(ai.currentProducingItem.unitType);
            foreach (var held in ai.eggSlots.Values)
                if (held is not (Empty or nameof(CustomUnit.Harvester))) otherSlots.Add(held);
        }

        Assert.Equal(new[] { CustomUnit.Harvester }, built);
        Assert.Empty(otherSlots);
        Assert.All(game.Game.Side(false), u => Assert.True(u.state.isHarvester, $"{u.unitType} hatched in the opening"));
        Assert.InRange(enemyHarvesters, 4, HarvesterGoal);
        // Each harvester counted is in exactly one stage: hatched, queued, in production, or lying
        // as an egg. A count of 6 could be 3 hatched, 1 queued, 1 in production and 1 egg.
        // Counting the whole enemy side as harvesters is valid because the check above has just
        // ruled out other kinds.
        Assert.Equal(enemyHarvesters, game.Game.Side(false).Count + ai.productionQueue.Count + (ai.isProducing ? 1 : 0)
            + game.Loop.Scenes.AllObjects().Count(o => o.name == "Egg_Harvester"));

        // Once it is over, blade maggots are answered by their first counter.
        Assert.True(game.RunUntil(() => ai.IsEggTypeExists(CustomUnit.Zapper), 150f), "the army was never answered");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Every_harvester_the_queen_pays_for_hatches_and_the_count_stays_true()
    {
        var (game, ai) = Open(thinking: false);
        using var _ = game;
        Idle(ai);
        // Ten are out already; the last two of her twelve wait in the queue together.
        enemyHarvesters = HarvesterGoal - 2;
        Nectar = 100f;
        Assert.True(ai.TryAddToProductionQueue(CustomUnit.Harvester, false));
        Assert.True(ai.TryAddToProductionQueue(CustomUnit.Harvester, false));
        // The count rises when a harvester is queued, not when it hatches: 10 + 2 queued is
        // already 12, so the third request is refused although nectar and queue room remain.
        Assert.False(ai.TryAddToProductionQueue(CustomUnit.Harvester, false));
        Assert.Equal(HarvesterGoal, enemyHarvesters);
        Assert.Equal(1, Logged(game, "采蜜虫数量已达12，停止添加Harvester到生产队列"));

        ai.enabled = true;
        game.Run(12f);
        // Two live harvesters and a count of 12 agree here, because the first ten were only
        // written into the counter. Hatching must not raise the count a second time.
        Assert.Equal(2, game.Game.Side(false).Count(u => u.state.isHarvester));
        Assert.Equal(HarvesterGoal, enemyHarvesters);
        // This message reports that harvesters were cleared out of the queue. Reaching the goal
        // must not trigger that while paid ones are still waiting, or the count would include
        // harvesters that never hatch.
        Assert.Equal(0, Logged(game, "已清空生产队列中的采蜜虫"));
    }

    [Fact]
    public void A_full_swarm_of_harvesters_grows_from_the_queens_own_nectar()
    {
        var (game, ai) = Open(thinking: true);
        using var _ = game;
        Assert.True(game.RunUntil(() => game.Game.Side(false).Count(u => u.state.isHarvester) == HarvesterGoal, 150f), "the queen never had her twelve harvesters");
        Assert.Equal(HarvesterGoal, enemyHarvesters);
        // Rules out that the swarm was paid for by passive growth alone; something must have been
        // delivered by the harvesters.
        Assert.True(Gathered > 0f, "her harvesters brought her nothing");
    }

    // ------------------------------------------------------------------ reading the player's army

    public sealed record Army(string Name, (CustomUnit kind, float x)[] Units, CustomUnit[] Slotted, UnitCategory Main, CustomUnit Deficit, bool Pressed, int Air)
    {
        /// <summary>
        /// Gives the test runner a readable case name instead of the record's printed members.
        /// </summary>
        public override string ToString() => Name;
    }

    private static (CustomUnit, float)[] Of(float x, params CustomUnit[] kinds) => kinds.Select(k => (k, x)).ToArray();

    /// <summary>
    /// Each case lists the player's units, the queen's eggs, then the expected main force, lacking
    /// counter, pressed flag and flyer count. The lacking unit is the first counter in the
    /// category's order that has no egg: against melee or ground shooters it is the zapper, and
    /// with a zapper egg the storm squid. When every counter is slotted it falls back to the first.
    /// Rockets and slugs show that the air category can be a fallback with a flyer count of 0, and
    /// an empty field has its own answer, the blade maggot.
    /// </summary>
    public static TheoryData<Army> Armies => new()
    {
        new Army("blade maggots and spitters: melee or ground shooters before low kinds", Of(10f, CustomUnit.Spitter, CustomUnit.Spitter, CustomUnit.Spitter, CustomUnit.BladeMaggot, CustomUnit.BladeMaggot, CustomUnit.BladeMaggot),
            new[] { CustomUnit.Harvester }, UnitCategory.EnemyMeleeOrGroundRemote, CustomUnit.Zapper, false, 0),
        new Army("the same with a zapper egg: the next counter", Of(10f, CustomUnit.Spitter, CustomUnit.Spitter, CustomUnit.Spitter, CustomUnit.BladeMaggot, CustomUnit.BladeMaggot, CustomUnit.BladeMaggot),
            new[] { CustomUnit.Harvester, CustomUnit.Zapper }, UnitCategory.EnemyMeleeOrGroundRemote, CustomUnit.StromSquid, false, 0),
        new Army("two zappers: air before low kinds", Of(10f, CustomUnit.Zapper, CustomUnit.Zapper),
            Array.Empty<CustomUnit>(), UnitCategory.EnemyAir, CustomUnit.WaddleRocket, false, 2),
        new Army("two spewers: shooters before their high tier and the ground", Of(10f, CustomUnit.Spewer, CustomUnit.Spewer),
            Array.Empty<CustomUnit>(), UnitCategory.EnemyRemote, CustomUnit.Tank, false, 0),
        new Army("spewers against tank eggs: the first counter still missing", Of(10f, CustomUnit.Spewer, CustomUnit.Spewer),
            new[] { CustomUnit.Tank, CustomUnit.SpikeTank }, UnitCategory.EnemyRemote, CustomUnit.Skitterbug, false, 0),
        new Army("a spike tank", Of(10f, CustomUnit.SpikeTank),
            Array.Empty<CustomUnit>(), UnitCategory.EnemySpikeTank, CustomUnit.Stinger, false, 0),
        new Army("a spike tank against a stinger egg: every counter there, the first", Of(10f, CustomUnit.SpikeTank),
            new[] { CustomUnit.Stinger }, UnitCategory.EnemySpikeTank, CustomUnit.Stinger, false, 0),
        new Army("blade maggots under zappers: low kinds outnumber", Of(10f, CustomUnit.BladeMaggot, CustomUnit.BladeMaggot, CustomUnit.Zapper, CustomUnit.Zapper, CustomUnit.Zapper),
            Array.Empty<CustomUnit>(), UnitCategory.EnemyLowTier, CustomUnit.Belcher, false, 3),
        new Army("one blade maggot just at the front line does not press it", Of(FrontLineX, CustomUnit.BladeMaggot),
            Array.Empty<CustomUnit>(), UnitCategory.EnemyMeleeOrGroundRemote, CustomUnit.Zapper, false, 0),
        new Army("one blade maggot beyond the front line presses it", Of(FrontLineX + 0.05f, CustomUnit.BladeMaggot),
            Array.Empty<CustomUnit>(), UnitCategory.EnemyMeleeOrGroundRemote, CustomUnit.Zapper, true, 0),
        new Army("rockets and slugs fit no category: read as air", Of(10f, CustomUnit.WaddleRocket, CustomUnit.GoopSlug),
            Array.Empty<CustomUnit>(), UnitCategory.EnemyAir, CustomUnit.WaddleRocket, false, 0),
        new Army("no army: low kinds, blade maggot", Array.Empty<(CustomUnit, float)>(),
            Array.Empty<CustomUnit>(), UnitCategory.EnemyLowTier, CustomUnit.BladeMaggot, false, 0),
        new Army("only a harvester beyond the line: still no army", Of(50f, CustomUnit.Harvester),
            Array.Empty<CustomUnit>(), UnitCategory.EnemyLowTier, CustomUnit.BladeMaggot, false, 0),
    };

    [Theory]
    [MemberData(nameof(Armies))]
    public void The_player_army_gives_a_main_force_and_the_counter_the_queen_lacks(Army c)
    {
        var (game, ai) = Open(thinking: false);
        using var _ = game;
        // Replaces the eggs from the queen's first frame, since the lacking counter depends on
        // exactly which kinds are slotted.
        Slots(ai, c.Slotted);
        var y = -3f;
        // The height is raised before it is passed on, so the first unit stands at -2 and the
        // sixth at 3; units sharing one x do not lie on top of each other.
        foreach (var (kind, x) in c.Units) game.Dummy(kind, true, x, y += 1f);
        // The queen's own units are not the player's army.
        game.Dummy(CustomUnit.Tank, false, 60f, 0f);
        game.Dummy(CustomUnit.MiniBomber, false, 60f, 2f);
        game.Frames(1);

        // The mind is off and the log was cleared, so this is the one evaluation in the test,
        // which is why exactly one log line is expected below.
        var a = ai.EvaluateBattlefield();
        Assert.Equal(c.Main, a.EnemyMainType);
        Assert.Equal(c.Deficit, a.DeficitUnit);
        // Harvesters are left out of the expected total, so the case with a lone harvester at x 50
        // expects 0 units and no pressed front.
        Assert.Equal(c.Units.Count(u => !UnitConfigManager.IsHarvester(u.kind)), a.EnemyTotalCount);
        Assert.Equal(c.Air, a.EnemyAirCount);
        Assert.Equal(c.Pressed, a.IsFrontlinePressed);
        Assert.Equal(1, Logged(game, $"战场评估: 敌方主力={c.Main}, 飞行单位数={c.Air}, 缺失单位={c.Deficit}"));
    }

    // ------------------------------------------------------------------ the queen's own attack

    [Fact]
    public void A_player_who_sends_nobody_for_80_seconds_is_attacked_once()
    {
        var (game, ai) = Open(thinking: true);
        using var _ = game;
        const string Opening = "玩家长时间不出兵，启动主动进攻策略";
        // Half a second before the threshold nothing may have happened; the one-second run below
        // then crosses it, which pins the trigger to a window of one second.
        game.Run(PLAYER_NO_ARMY_THRESHOLD - 0.5f);
        Assert.False(ai.hasInitiatedAttack);
        Assert.Equal(0, Logged(game, Opening));

        game.Run(1f);
        Assert.True(ai.hasInitiatedAttack);
        // The field may be null until the attack is chosen. A nullable that holds a value boxes as
        // the plain enum, so this check both rejects null and unwraps the kind.
        var kind = Assert.IsType<CustomUnit>(ai.attackUnit);
        // The kind may differ from run to run, so the test asks just for membership and carries
        // the chosen kind into the checks below.
        Assert.Contains(kind, ai.basicAttackUnits);

        // The attack is carried out: its egg is bought when the nectar is there, and its units march.
        Assert.True(game.RunUntil(() => game.Game.Side(false).Any(u => !u.state.isHarvester), 150f), "the attack never sent anybody");
        Assert.True(ai.IsEggTypeExists(kind));
        Assert.All(game.Game.Side(false).Where(u => !u.state.isHarvester), u => Assert.Equal(kind, u.unitType));
        game.Run(30f);
        Assert.Equal(1, Logged(game, Opening));
        // The timer is still above its limit long after the attack began, so the single log line
        // above shows that a high timer alone does not start a second attack.
        Assert.True(ai.playerNoArmyTimer > PLAYER_NO_ARMY_THRESHOLD);
    }

    [Fact]
    public void An_army_that_comes_and_goes_puts_the_attack_off()
    {
        var (game, ai) = Open(thinking: true);
        using var _ = game;
        game.Run(60f);
        var scout = game.Dummy(CustomUnit.Spitter, true, -8f, 4f);
        game.Run(1f);
        // While the player has an army the timer is held at exactly zero, not merely paused at its
        // 60 seconds.
        Assert.Equal(0f, ai.playerNoArmyTimer);
        scout.state.currentHealth = 0f;
        // Counted from the start of the battle, the limit would have passed long ago; counted from
        // the scout's death it is still two seconds away. The flag staying false therefore proves
        // that the wait began anew. Three more seconds take it past the limit.
        game.Run(PLAYER_NO_ARMY_THRESHOLD - 2f);
        Assert.False(ai.hasInitiatedAttack, "the attack came although the player had an army twenty seconds earlier");
        game.Run(3f);
        Assert.True(ai.hasInitiatedAttack);
    }

    // ------------------------------------------------------------------ production

    public sealed record Request(string Name, CustomUnit[] Slotted, CustomUnit Asked, CustomUnit? Built)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// A null result means the request is refused. The blade maggot's line branches, so the search
    /// order decides: with tank and skitterbug eggs both one step up, the skitterbug wins, but with
    /// tank and spike tank eggs the search goes through to the spike tank. The kind's own egg is
    /// not needed, as a stinger egg alone answers a blade maggot request. Replacement goes upwards
    /// only: a skitterbug egg cannot stand in for a tank, nor an evolved harvester for a plain one.
    /// </summary>
    public static TheoryData<Request> Requests => new()
    {
        new Request("only a stinger egg: a blade maggot request builds the stinger", new[] { CustomUnit.Stinger }, CustomUnit.BladeMaggot, CustomUnit.Stinger),
        new Request("the kind itself", new[] { CustomUnit.BladeMaggot }, CustomUnit.BladeMaggot, CustomUnit.BladeMaggot),
        new Request("one step up", new[] { CustomUnit.BladeMaggot, CustomUnit.Skitterbug }, CustomUnit.BladeMaggot, CustomUnit.Skitterbug),
        new Request("two ways up: the first in search order", new[] { CustomUnit.BladeMaggot, CustomUnit.Tank, CustomUnit.Skitterbug }, CustomUnit.BladeMaggot, CustomUnit.Skitterbug),
        new Request("up the second way to its top", new[] { CustomUnit.BladeMaggot, CustomUnit.Tank, CustomUnit.SpikeTank }, CustomUnit.BladeMaggot, CustomUnit.SpikeTank),
        new Request("the top of a shooter line", new[] { CustomUnit.Spitter, CustomUnit.SmartbugLauncher, CustomUnit.SiegeCaterpillar }, CustomUnit.Spitter, CustomUnit.SiegeCaterpillar),
        new Request("a higher egg without the kind's own", new[] { CustomUnit.Spewer }, CustomUnit.Spitter, CustomUnit.Spewer),
        new Request("the flyers' line", new[] { CustomUnit.Zapper, CustomUnit.MiniBomber, CustomUnit.MegaBomber }, CustomUnit.Zapper, CustomUnit.MegaBomber),
        new Request("a harvester once its egg has evolved: refused", new[] { CustomUnit.HeavyHarvester }, CustomUnit.Harvester, null),
        new Request("another line's egg: refused", new[] { CustomUnit.Zapper }, CustomUnit.Spitter, null),
        new Request("a sideways kind of the line: refused", new[] { CustomUnit.Skitterbug }, CustomUnit.Tank, null),
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_requested_kind_is_replaced_by_the_highest_slotted_kind_of_its_line(Request c)
    {
        var (game, ai) = Open(thinking: false);
        using var _ = game;
        Slots(ai, c.Slotted);
        Nectar = 100f;

        // Payment happens on queueing, not when the unit is finished. With the mind off no nectar
        // grows meanwhile, so the store can be compared exactly.
        var queued = ai.TryAddToProductionQueue(c.Asked, false);

        Assert.Equal(c.Built is not null, queued);
        if (c.Built is not { } built)
        {
            Assert.Empty(ai.productionQueue);
            // The egg is looked up before anything is paid, so a refusal must leave the store
            // untouched.
            Assert.Equal(100f, Nectar);
            Assert.Equal(1, Logged(game, $"无法生产{c.Asked}：无对应虫卵或高级单位"));
            return;
        }
        var item = Assert.Single(ai.productionQueue);
        Assert.Equal(built, item.unitType);
        // The price is that of the kind really built, not of the kind asked for, so a replacement
        // upwards is charged at its own cost.
        var cost = UnitConfigManager.GetConfig(built)!.GetBaseStats().cost;
        Assert.Equal(cost, item.nectarCost);
        Assert.Equal(100f - cost, Nectar);
        Assert.Equal(ProductionSeconds, item.remainingTime);
        Assert.Equal(built != c.Asked ? 1 : 0, Logged(game, $"自动替换生产单位：{c.Asked} → {built}"));
    }

    /// <summary>
    /// Counter marks a unit bought as an answer to the player's army, which gets the looser price
    /// check; After is the store once the call returns.
    /// </summary>
    public sealed record Payment(string Name, float Store, float Price, bool Counter, bool Paid, float After)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// A counter unit passes once the store holds 0.8 of the price, but the full price is still
    /// taken: 40 against 50 meets the limit of 40 and leaves -10, while 39 is refused. A debt is
    /// thus possible, and from -5 a price of 20 fails because 16 would be needed. A price of 0 is
    /// accepted before the store is looked at, even below zero.
    /// </summary>
    public static TheoryData<Payment> Payments => new()
    {
        new Payment("a counter unit goes through with four fifths of its price", 40f, 50f, true, true, -10f),
        new Payment("a counter unit short of four fifths", 39f, 50f, true, false, 39f),
        new Payment("an ordinary unit needs the whole price", 49f, 50f, false, false, 49f),
        new Payment("the whole price exactly", 50f, 50f, false, true, 0f),
        new Payment("nothing to pay is always paid", -5f, 0f, false, true, -5f),
        new Payment("a store below zero buys no counter", -5f, 20f, true, false, -5f),
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void Paying_for_units(Payment c)
    {
        var (game, ai) = Open(thinking: false);
        using var _ = game;
        Nectar = c.Store;
        Assert.Equal(c.Paid, ai.ConsumeNectar(c.Price, c.Counter));
        Assert.Equal(c.After, Nectar);
        Assert.Equal(c.Paid || c.Price <= 0f ? 0 : 1, Logged(game, "花蜜不足"));
    }

    [Fact]
    public void A_queued_unit_is_born_two_seconds_later_as_an_enemy_egg_that_hatches_at_the_front()
    {
        var (game, ai) = Open(thinking: true);
        using var _ = game;
        // Harvesters are complete and the opening is still on: the queen builds only what she is told.
        Idle(ai);
        Slots(ai, CustomUnit.Spitter);
        Nectar = 100f;
        Assert.True(ai.TryAddToProductionQueue(CustomUnit.Spitter, false));
        Assert.True(ai.TryAddToProductionQueue(CustomUnit.Spitter, false));

        // Production takes two seconds, so at 1.9 the first unit is still being made and no egg
        // may exist. The next 0.2 seconds finish it, but not the second one.
        game.Run(1.9f);
        Assert.True(ai.isProducing);
        Assert.DoesNotContain(game.Loop.Scenes.AllObjects(), o => o.name == "Egg_Spitter");
        game.Run(0.2f);
        Assert.Equal(1, Logged(game, "Spitter生产完成"));
        var egg = Assert.Single(game.Loop.Scenes.AllObjects(), o => o.name == "Egg_Spitter");
        Assert.Equal(Queenpos.X, egg.transform.position.X, 0.2f);
        // The second one starts at once after the first.
        Assert.True(ai.isProducing);

        Assert.True(game.RunUntil(() => game.Game.Side(false).Any(u => u.unitType == CustomUnit.Spitter), 10f));
        // Single also demands that the second unit has not hatched yet: the two are produced one
        // after the other, never side by side.
        var first = game.Game.Side(false).Single(u => u.unitType == CustomUnit.Spitter);
        Assert.Equal(HatchPos.X, BattleFixture.Pos(first).X, 0.1f);
        Assert.Equal(HatchPos.Y, BattleFixture.Pos(first).Y, 0.1f);
        Assert.True(game.RunUntil(() => game.Game.Side(false).Count(u => u.unitType == CustomUnit.Spitter) == 2, 10f));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_queue_takes_ten_units()
    {
        var (game, ai) = Open(thinking: false);
        using var _ = game;
        Slots(ai, CustomUnit.BladeMaggot);
        for (var i = 0; i < ai.maxQueueSize; i++)
        {
            // The store is refilled before each request, so the price can never be the reason for
            // a refusal and the queue's length is tested alone. With the mind off nothing leaves
            // the queue either.
            Nectar = 100f;
            Assert.True(ai.TryAddToProductionQueue(CustomUnit.BladeMaggot, false), $"unit {i + 1} was refused");
        }
        Nectar = 100f;
        Assert.False(ai.TryAddToProductionQueue(CustomUnit.BladeMaggot, false));
        // The length is checked before payment, so a full queue costs nothing.
        Assert.Equal(100f, Nectar);
        Assert.Equal(1, Logged(game, "生产队列已满"));
    }

    [Fact]
    public void With_the_front_line_pressed_the_lacking_counter_is_built_next_and_nothing_queued_is_lost()
    {
        var (game, ai) = Open(thinking: true);
        using var _ = game;
        Idle(ai);
        // A spike tank past the line; every counter of it is slotted, so the first one is lacking.
        game.Dummy(CustomUnit.SpikeTank, true, FrontLineX + 5f, 0f);
        Slots(ai, CustomUnit.Spitter, CustomUnit.Stinger);
        // Queued directly, which skips the payment and the replacement by a higher kind and fixes
        // the order: the stinger starts behind two spitters.
        ai.productionQueue.Enqueue(new ProductionQueueItem(CustomUnit.Spitter, 2f, 2f, 20));
        ai.productionQueue.Enqueue(new ProductionQueueItem(CustomUnit.Spitter, 2f, 2f, 20));
        ai.productionQueue.Enqueue(new ProductionQueueItem(CustomUnit.Stinger, 2f, 2f, 33));
        game.Frames(1);
        Assert.True(ai.isProducing);
        Assert.Equal(CustomUnit.Stinger, ai.currentProducingItem.unitType);
        // The stinger has overtaken both spitters, which must still be first in line and in order.
        // Only two items are compared, because the queen may add more behind them in the same
        // frame.
        Assert.Equal(new[] { CustomUnit.Spitter, CustomUnit.Spitter }, ai.productionQueue.Select(i => i.unitType).Take(2));
    }

    [Fact]
    public void A_counter_blocked_by_a_higher_egg_is_answered_with_a_counter_she_holds()
    {
        var (game, ai) = Open(thinking: true);
        using var _ = game;
        Idle(ai);
        // Moves the clock past the opening, during which the army would not be answered at all.
        ai.gameTimer = EarlyPhaseSeconds + 1f;
        // Spitters want tanks; with tank and spike tank eggs the next counter, the skitterbug,
        // cannot be mutated under the spike tank: she builds the tanks she has, the best of their line.
        Slots(ai, CustomUnit.Harvester, CustomUnit.Tank, CustomUnit.SpikeTank);
        for (var i = 0; i < 3; i++) game.Dummy(CustomUnit.Spitter, true, 20f, -2f + 2f * i);
        Nectar = 90f;
        var built = new HashSet<CustomUnit>();
        for (var frame = 0; frame < 60; frame++)
        {
            game.Frames(1);
            foreach (var item in ai.productionQueue) built.Add(item.unitType);
            if (ai.isProducing) built.Add(ai.currentProducingItem.unitType);
        }
        // Confirms that the case is the intended one: the evaluation still names the skitterbug,
        // so the spike tanks come from the fallback and not from a different reading of the army.
        Assert.Equal(CustomUnit.Skitterbug, ai.EvaluateBattlefield().DeficitUnit);
        Assert.Equal(new[] { CustomUnit.SpikeTank }, built);
        // The queen must not even attempt the mutation; an attempt would be refused and leave this
        // message, once for each try.
        Assert.Equal(0, Logged(game, "已有Skitterbug的高级单位，无需重复变异"));
    }

    // ------------------------------------------------------------------ nectar

    [Fact]
    public void The_store_grows_a_nectar_a_second_and_what_lies_above_its_cap_is_lost_the_next_frame()
    {
        var (game, ai) = Open(thinking: true);
        using var _ = game;
        // At the goal she buys no more harvesters, which would otherwise eat into the growth being
        // measured: 10 + 5 seconds at 1 each gives 15.
        enemyHarvesters = HarvesterGoal;
        Nectar = 10f;
        game.Run(5f);
        Assert.Equal(15f, Nectar, 0.1f);
        Nectar = 98f;
        Gather(7f);
        // Gathering adds without a limit, 98 + 7 = 105; the cap is applied in the queen's own
        // frame, so the store can stand above it until then.
        Assert.Equal(105f, Nectar);
        game.Frames(1);
        Assert.Equal(ai.maxNectar, Nectar);
    }

    // ------------------------------------------------------------------ mutation

    [Fact]
    public void A_mutation_is_paid_once_holds_its_slot_at_once_and_completes_on_time()
    {
        var (game, ai) = Open(thinking: true);
        using var _ = game;
        enemyHarvesters = HarvesterGoal;
        Nectar = 100f;
        Assert.True(ai.TryAddToMutateQueue(CustomUnit.Spitter, 1, false));
        // A mutation is charged at Maxcost, a different figure from the cost paid for producing a
        // unit of the same kind.
        Assert.Equal(100f - UnitConfigManager.GetConfig(CustomUnit.Spitter)!.GetBaseStats().Maxcost, Nectar);
        Assert.Equal("Spitter", ai.eggSlots[1]);
        Assert.Equal(1, Logged(game, "已添加Spitter到变异队列，槽位:1"));
        // Production may use the slot before the countdown is over.
        Assert.True(ai.TryAddToProductionQueue(CustomUnit.Spitter, false));

        // Refused, and free: the same kind again, a kind below an egg it already has, a slot that does not exist.
        var store = Nectar = 100f;
        Assert.False(ai.TryAddToMutateQueue(CustomUnit.Spitter, 2, false));
        // Written in by hand to put a higher egg of the spewer's line in place without paying for
        // it or waiting.
        ai.eggSlots[3] = nameof(CustomUnit.Belcher);
        Assert.False(ai.TryAddToMutateQueue(CustomUnit.Spewer, 2, false));
        Assert.Equal(1, Logged(game, "已有Spewer的高级单位，无需重复变异"));
        // Slots run from 0 to slotCount - 1, so this is the first index past the end and the next
        // line tries the one before the start.
        Assert.False(ai.TryAddToMutateQueue(CustomUnit.Zapper, ai.slotCount, false));
        Assert.False(ai.TryAddToMutateQueue(CustomUnit.Zapper, -1, false));
        Assert.Equal(store, Nectar);

        var seconds = CopyEgg.GetHatchTime("Spitter");
        Assert.True(seconds > 0);
        // No frame has run since the mutation was bought, so the countdown is still whole here;
        // the two runs stop 0.1 seconds before and after its end.
        game.Run(seconds - 0.1f);
        Assert.Equal(0, Logged(game, "槽位1变异完成：Spitter"));
        game.Run(0.2f);
        Assert.Equal(1, Logged(game, "槽位1变异完成：Spitter"));
    }

    [Fact]
    public void The_zappers_next_step_is_grown_once_the_zapper_egg_has_finished_and_only_once()
    {
        var (game, ai) = Open(thinking: true);
        using var _ = game;
        Idle(ai);
        ai.gameTimer = EarlyPhaseSeconds + 1f;
        Nectar = 100f;
        Assert.True(ai.TryAddToMutateQueue(CustomUnit.Zapper, 1, false));
        const string Unlocked = "已添加StromSquid到变异队列，槽位:2";

        // While the zapper egg grows, its line waits, however much nectar there is.
        var seconds = CopyEgg.GetHatchTime("Zapper");
        // Keeps the run below longer than zero; it stops one second before the egg is done.
        Assert.True(seconds > 1);
        game.Run(seconds - 1f);
        // Refilled so that the unfinished zapper egg, and not a lack of nectar, is what holds the
        // next step back.
        Nectar = 90f;
        game.Frames(5);
        Assert.False(ai.IsEggTypeExists(CustomUnit.StromSquid));
        Assert.Equal(0, Logged(game, Unlocked));

        game.Run(1.2f);
        Assert.Equal(1, Logged(game, "槽位1变异完成：Zapper"));
        Assert.Equal("StromSquid", ai.eggSlots[2]);
        Assert.Equal(1, Logged(game, Unlocked));
        // Zappers asked for are now built as storm squids, and the step is not bought twice.
        game.Run(3f);
        // The storm squid egg now exists, so three more seconds of thinking must not buy the step
        // again.
        Assert.Equal(1, Logged(game, Unlocked));
        Assert.Equal(CustomUnit.StromSquid, ai.FindHighestTierUnit(CustomUnit.Zapper));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Evolving_the_harvester_egg_raises_the_upgrade_level_once_done_and_ends_harvester_production()
    {
        var (game, ai) = Open(thinking: true);
        using var _ = game;
        // Kept below the goal, so the refusal of a harvester further down comes from the missing
        // egg and not from a full count.
        enemyHarvesters = 3;
        Nectar = 100f;
        Assert.True(ai.CheckAndTriggerEvolution(CustomUnit.Harvester, CustomUnit.HeavyHarvester));
        Assert.Equal("HeavyHarvester", ai.eggSlots[0]);
        Assert.Equal(1, Logged(game, "在槽位0将Harvester进化为HeavyHarvester"));
        // The slot changes name at once, but the upgrade level rises only when the countdown has
        // run out.
        Assert.Equal(0, HarvesterUp);

        game.Run(CopyEgg.GetHatchTime("HeavyHarvester") + 0.1f);
        Assert.Equal(1, HarvesterUp);
        Nectar = 100f;
        Assert.False(ai.TryAddToProductionQueue(CustomUnit.Harvester, false));
        // More than zero rather than exactly one, because the running queen may ask for harvesters
        // herself and log the same refusal.
        Assert.True(Logged(game, "无法生产Harvester：无对应虫卵或高级单位") > 0);

        // A second evolution of the same kind is refused before anything is paid.
        Nectar = 100f;
        Assert.False(ai.CheckAndTriggerEvolution(CustomUnit.Harvester, CustomUnit.HeavyHarvester));
        Assert.Equal(100f, Nectar);
        Assert.Equal(1, Logged(game, "无法进化Harvester到HeavyHarvester：花蜜不足或已有目标虫卵"));
    }

    [Fact]
    public void The_mind_waits_for_the_camera_and_stops_with_a_paused_game()
    {
        // Opens the scene itself, because this test needs the camera's entry played and the mind
        // left untouched from its first frame.
        using var game = BattleFixture.Scene(playOpening: true);
        var ai = game.Queen(false).GetComponent<Queen_E_AI>()!;
        Assert.True(game.RunUntil(() => CameraEntryMovement.isMoving, 2f));
        var before = ai.gameTimer;
        var left = ai.currentProducingItem.remainingTime;
        game.Run(1f);
        // Exact equality is meant: while the camera moves the timer is not advanced at all, and
        // the same holds for the unit in production.
        Assert.Equal(before, ai.gameTimer);
        Assert.Equal(left, ai.currentProducingItem.remainingTime);
        Assert.True(game.RunUntil(() => !CameraEntryMovement.isMoving, 15f));
        var opened = ai.gameTimer;
        game.Run(1f);
        Assert.InRange(ai.gameTimer - opened, 0.95f, 1.05f);

        game.Loop.Time.timeScale = 0f;
        var timer = ai.gameTimer;
        var store = Nectar;
        // Counted in frames, not seconds, because game time stands still at a time scale of 0. The
        // frames do run, so any growth not scaled by game time would show up in the store.
        game.Game.RunFrames(30);
        Assert.Equal(timer, ai.gameTimer);
        Assert.Equal(store, Nectar);
    }
}
