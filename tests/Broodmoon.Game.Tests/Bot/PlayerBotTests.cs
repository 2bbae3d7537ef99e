/*
 * Runs the automatic player in a headless battle and checks what it achieves, how fast it acts and
 * how it chooses. In PlayerBotTests, Battle builds the scene and attaches the bot; each test then
 * shapes the situation with dummies, nectar or a custom pace, runs frames, and reads the bot's
 * counters and the egg row. The row and the nectar store are reached through statics, so the scene
 * must be built before they are touched, and each test disposes its fixture at the end.
 * BotBattleRunTests instead plays a whole battle through BattleRun and checks that the reported
 * totals agree with one another.
 */
using Broodmoon.Game.Bot;
using Broodmoon.Game.Economy;
using Broodmoon.Game.EnemyAi;
using Broodmoon.Game.Units;
using Broodmoon.Game.Simulation;
using Broodmoon.Game.Tests.Support;

namespace Broodmoon.Game.Tests.Bot;

public sealed class PlayerBotTests
{
    /// <summary>
    /// The bot is a component on a scene object of its own in the fixture's loop, and its strength
    /// is set before any frame runs. The caller owns the returned game and must dispose it.
    /// </summary>
    private static (BattleFixture game, PlayerBot bot) Battle(BotStrength strength, int seed = 3)
    {
        var game = BattleFixture.Scene(seed: seed);
        var bot = new Broodmoon.Engine.SceneObject(nameof(PlayerBot), game.Loop).AddComponent<PlayerBot>();
        bot.strength = strength;
        return (game, bot);
    }

    [Theory]
    [InlineData(BotStrength.Easy)]
    [InlineData(BotStrength.Normal)]
    public void The_bot_plays_through_the_eggs_without_ever_opening_a_menu_or_stopping_the_game(BotStrength strength)
    {
        var (game, bot) = Battle(strength);
        using var _ = game;
        var row = CopyEgg.Instance!;
        var slot = row.eggList[1].GetComponent<EggClick>()!;
        // Units leave the queue as they hatch, so the queue may be empty at the end; the highest
        // length seen is kept instead.
        var everQueued = 0;
        // Long enough for the slower easy bot to fill its harvesters and send its first blade maggot.
        for (var frame = 0; frame < 150 * 60; frame++)
        {
            game.RunFrames(1);
            // Checked after each frame, because an opened menu stops the game by setting the time
            // scale to 0 and could be closed again before the end.
            Assert.Equal(1f, game.Loop.Time.timeScale);
            Assert.False(row.AnyMenuOpen);
            everQueued = Math.Max(everQueued, row.ListUnitReady.Count);
        }
        Assert.Equal("BladeMaggot", slot.Tag);
        Assert.True(bot.mutations >= 1);
        Assert.True(bot.orders >= 2);
        Assert.True(everQueued >= 1);
        Assert.True(nectar.Instance!.spent > 0);
        Assert.Contains(game.Registry.allUnits, u => u.friendly && u.unitType == CustomUnit.BladeMaggot);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void With_the_enemy_at_the_gates_and_no_nectar_the_normal_bot_cancels_a_queued_harvester()
    {
        var (game, bot) = Battle(BotStrength.Normal);
        using var _ = game;
        // What it does when it looks is the point here, not how seldom it looks.
        bot.pace = new BotPace(0.5f, 0.5f, 0f, 0.5f, 0.5f);
        game.RunSeconds(2f);
        var row = CopyEgg.Instance!;
        nectar.NectarNum = 500;
        // With the bot switched off, the two purchases below are made by the test alone and the
        // queue is known exactly when it wakes.
        bot.enabled = false;
        row.AddNewUnitInQueue(CustomUnit.Spitter, null);
        row.AddNewUnitInQueue(CustomUnit.Harvester, null);
        // Set after the purchases, which need the 500. From 5, the final range of 30 to 32 means
        // the store rose by 25 to 27, which the cancelled harvester's refund has to supply.
        nectar.NectarNum = 5;
        game.Dummy(CustomUnit.Tank, false, 4f, 1f);
        bot.enabled = true;
        game.RunSeconds(1.5f);
        Assert.Equal(1, bot.cancels);
        Assert.DoesNotContain(CustomUnit.Harvester, row.ListUnitReady);
        Assert.InRange(nectar.NectarNum, 30, 32);
    }

    [Theory]
    [InlineData(BotStrength.Easy)]
    [InlineData(BotStrength.Normal)]
    public void The_bot_acts_at_its_strengths_pace_one_thing_a_look_and_the_easy_one_slower(BotStrength strength)
    {
        var (game, bot) = Battle(strength);
        using var _ = game;
        var acted = new List<float>();
        var done = 0;
        while (game.Loop.Time.time < 240f)
        {
            game.RunFrames(1);
            // The sum covers five kinds of action, so a rise of exactly one between two frames
            // shows that a single thing was done, whichever kind it was.
            var now = bot.mutations + bot.orders + bot.cancels + bot.weapons.neurotoxins + bot.weapons.nukes;
            if (now == done) continue;
            Assert.Equal(done + 1, now);
            done = now;
            acted.Add(game.Loop.Time.time);
        }
        Assert.Equal(BotPace.For(strength), bot.pace);
        Assert.True(BotPace.Easy.AlarmMin > BotPace.Normal.AlarmMin && BotPace.Easy.AlarmMax > BotPace.Normal.AlarmMax, "the easy bot answers an attack as quickly as the normal one");
        Assert.True(acted.Count >= 8, $"the bot did only {acted.Count} things in four minutes");
        // Pairs each time with the next one: actions at 3, 5 and 9 seconds give gaps of 2 and 4.
        // The eight actions required above guarantee that there are gaps to take a minimum of.
        var gaps = acted.Zip(acted.Skip(1), (a, b) => b - a).ToArray();
        // Never two things closer together than its quickest look, and it keeps looking.
        Assert.True(gaps.Min() >= MathF.Min(bot.pace.AlarmMin, bot.pace.ThinkMin) - 0.05f, $"two actions {gaps.Min():0.00} s apart");
        Assert.Contains(gaps, g => g <= bot.pace.ThinkMax + 0.05f);
    }

    [Fact]
    public void With_the_enemy_at_the_gates_the_bot_looks_more_often()
    {
        var (game, bot) = Battle(BotStrength.Normal);
        using var _ = game;
        // Switching off the enemy queen's own AI keeps her from acting, so the quiet half minute
        // is not disturbed by her.
        game.Queen(false).GetComponent<Queen_E_AI>()!.enabled = false;
        // Harvesters out already and nectar to spare: every look is an order.
        bot.harvesterGoal = 1;
        game.RunSeconds(30f);
        nectar.NectarNum = 5000;
        int Acted() => bot.orders + bot.mutations;
        // Holds the running total first and the difference afterwards; the same is done with
        // alarmed below.
        var quiet = Acted();
        game.RunSeconds(30f);
        quiet = Acted() - quiet;
        // The ceiling is one action per shortest look, plus one for a look at the edge of the
        // window. With a ThinkMin of 4 seconds, say, it would be 7 + 1 = 8.
        Assert.InRange(quiet, 1, (int)(30f / bot.pace.ThinkMin) + 1);

        // An enemy nothing kills stands at the gates.
        game.Dummy(CustomUnit.Tank, false, 8f, -3f, health: 1e9f);
        // Lets the longest quiet wait run out first, so a look timed before the enemy arrived does
        // not count against the alarmed rate.
        game.RunSeconds(bot.pace.ThinkMax);
        var alarmed = Acted();
        game.RunSeconds(30f);
        alarmed = Acted() - alarmed;
        Assert.True(alarmed >= (int)(30f / bot.pace.AlarmMax) - 1, $"only {alarmed} orders in half a minute under attack");
        Assert.True(alarmed > 2 * quiet, $"{alarmed} orders under attack against {quiet} in quiet");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_normal_bot_that_misjudges_orders_whatever_egg_comes_to_hand(float misjudge)
    {
        var (game, bot) = Battle(BotStrength.Normal);
        using var _ = game;
        game.Queen(false).GetComponent<Queen_E_AI>()!.enabled = false;
        bot.harvesterGoal = 1;
        // Only the misjudge share differs between the two cases, 0 for never and 1 for always; the
        // other four values are pinned to 0.5 so that the bot looks often.
        bot.pace = new BotPace(0.5f, 0.5f, misjudge, 0.5f, 0.5f);
        var row = CopyEgg.Instance!;
        // Its plan grows the blade maggots; a spitter egg beside them is grown by hand.
        Assert.True(game.RunUntil(() => row.eggList[1].GetComponent<EggClick>()!.Tag == "BladeMaggot", 30f));
        nectar.NectarNum = 500;
        var spitters = row.eggList[2].GetComponent<EggClick>()!;
        Assert.True(spitters.ChooseMutation("BUG1"));
        Assert.True(game.RunUntil(() => spitters.Tag == "Spitter" && !spitters.InMutating, 60f));

        // Ten blade maggots already out: the mix wants nothing but spitters for a long while.
        for (var i = 0; i < 10; i++) game.Dummy(CustomUnit.BladeMaggot, true, -8f + i, -3f + 0.5f * i, health: 1e9f);
        nectar.NectarNum = 5000;
        var ordered = new List<CustomUnit>();
        // An order shows as a rise in the queue's length from one frame to the next, and the
        // newest entry stands last. The length is stored again after each frame, so a hatching
        // lowers the mark for the next comparison.
        var queued = row.ListUnitReady.Count;
        for (var frame = 0; frame < 30 * 50; frame++)
        {
            game.RunFrames(1);
            if (row.ListUnitReady.Count > queued) ordered.Add(row.ListUnitReady[^1]);
            queued = row.ListUnitReady.Count;
        }
        // Harvester orders are left out, since the question is only which fighter the bot picks.
        var fighters = ordered.Where(k => !UnitConfigManager.IsHarvester(k)).ToList();
        Assert.True(fighters.Count >= 8, $"only {fighters.Count} fighters ordered");
        if (misjudge == 0f) Assert.All(fighters, k => Assert.Equal(CustomUnit.Spitter, k));
        else
        {
            Assert.Contains(CustomUnit.BladeMaggot, fighters);
            Assert.Contains(CustomUnit.Spitter, fighters);
        }
    }

    [Fact]
    public void The_normal_bot_waits_for_a_lead_before_it_grows_a_second_line()
    {
        var (game, bot) = Battle(BotStrength.Normal);
        using var _ = game;
        // Enemies standing far off that nothing kills, more of them than the bot can answer: no
        // lead, no spitter line. The enemy queen lays nothing of her own.
        game.Queen(false).GetComponent<Queen_E_AI>()!.enabled = false;
        for (var i = 0; i < 8; i++) game.Dummy(CustomUnit.BladeMaggot, false, 70f, -3f + i, health: 1e9f);
        game.RunSeconds(100f);
        var second = CopyEgg.Instance!.eggList[2].GetComponent<EggClick>()!;
        // The tag keeps its old value while an egg grows, so "Empty" alone would not rule out a
        // mutation under way; the next check does.
        Assert.Equal("Empty", second.Tag);
        Assert.False(second.InMutating);
        // Shows that the bot was at work all the same, so the untouched egg is a decision and not
        // idleness.
        Assert.True(bot.orders > 0);
    }
}

/// <summary>
/// Classes that share an xUnit collection do not run in parallel with one another, which matters
/// for a battle that works on static state.
/// </summary>
[Collection(ProcessWide.Collection)]
public sealed class BotBattleRunTests
{
    [Theory]
    [InlineData(3, BotStrength.Normal)]
    [InlineData(3, BotStrength.Easy)]
    public void A_headless_battle_with_the_bot_reports_what_each_side_made_gathered_and_spent(int seed, BotStrength strength)
    {
        var r = BattleRun.Play(seed, bot: strength, maxGameSeconds: 300f);
        Assert.Equal(0, r.errors);
        Assert.True(r.player.made > 0, "the bot made nothing");
        Assert.True(r.player.nectarSpent > 0, "the bot spent nothing");
        foreach (var side in new[] { r.player, r.enemy })
        {
            // The total and the breakdown by kind must agree, for both sides alike.
            Assert.Equal(side.made, side.kinds.Values.Sum());
            // The kinds are reported as strings; each one has to parse back to a unit kind, and
            // the key itself is the failure message.
            Assert.All(side.kinds.Keys, k => Assert.True(Enum.TryParse<CustomUnit>(k, out _), k));
            Assert.True(side.nectarGathered > 0);
            Assert.True(side.harvested > 0, "a side's harvesters brought nothing home");
            Assert.True(side.harvested <= side.nectarGathered, "more was brought home than came in");
        }
        // What came in and what went out add up: a store never spends nectar it did not have.
        Assert.True(r.player.nectarSpent <= r.player.nectarGathered + nectar.StartNectar);
        Assert.True(r.enemy.nectarSpent <= r.enemy.nectarGathered + 100);
    }
}
