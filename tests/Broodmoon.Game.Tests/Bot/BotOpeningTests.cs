/*
 * Plays the opening of battles with a PlayerBot on the player's side and checks what it sends out
 * first. Join adds the bot to a fixture's loop and sets its fields before another frame runs; the
 * tests then run the game and read the outcome from the bot, the unit registry and the shared egg
 * row, CopyEgg.Instance. The last test sets no fields, so the bot's own choice for a seed shows.
 */
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Bot;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Bot;

public sealed class BotOpeningTests
{
    /// <summary>
    /// With harvesters left at 0 a normal bot picks the goal itself: the first test passes none and
    /// still expects one in the opening range.
    /// </summary>
    private static PlayerBot Join(BattleFixture game, BotStrength strength, int harvesters = 0, bool shootersFirst = false)
    {
        var bot = new SceneObject(nameof(PlayerBot), game.Loop).AddComponent<PlayerBot>();
        bot.strength = strength;
        bot.harvesterGoal = harvesters;
        bot.shootersFirst = shootersFirst;
        return bot;
    }

    /// <summary>
    /// Harvesters still queued in the row count too, so the goal can be met before the last one is
    /// out.
    /// </summary>
    private static int Harvesters(CopyEgg row) => UnitController.allharvesters + row._queuedHarvesters;

    [Theory]
    [InlineData(BotStrength.Normal)]
    [InlineData(BotStrength.Easy)]
    public void The_bot_sends_out_its_harvesters_before_its_army(BotStrength strength)
    {
        using var game = BattleFixture.Scene(seed: 3);
        var bot = Join(game, strength);
        var row = CopyEgg.Instance!;
        var atFirstFighter = -1;
        Assert.True(game.RunUntil(() =>
        {
            var fighter = row.ListUnitReady.Any(k => !UnitConfigManager.IsHarvester(k))
                          || game.Registry.allUnits.Any(u => u.friendly && !u.state.isHarvester);
            // Taken once, at the first fighter ready or on the field, so harvesters sent later
            // cannot change it. -1 means not yet, as 0 is a possible count.
            if (fighter && atFirstFighter < 0) atFirstFighter = Harvesters(row);
            return atFirstFighter >= 0;
        }, 240f), "the bot never sent a fighter");
        var goal = strength == BotStrength.Normal ? bot.harvesterGoal : PlayerBot.EasyHarvesters;
        Assert.InRange(goal, 1, CopyEgg.MaxHarvesters);
        if (strength == BotStrength.Normal) Assert.InRange(goal, PlayerBot.FewestOpeningHarvesters, PlayerBot.MostOpeningHarvesters);
        Assert.Equal(goal, atFirstFighter);
    }

    [Fact]
    public void An_opening_with_the_shooters_first_grows_the_spitters_line_and_keeps_the_blade_maggots_for_later()
    {
        using var game = BattleFixture.Scene(seed: 3);
        Join(game, BotStrength.Normal, harvesters: 6, shootersFirst: true);
        game.Run(20f);
        var slots = CopyEgg.Instance!.Slots.ToArray();
        Assert.Equal("Spitter", slots[2].Tag);
        Assert.Equal("Empty", slots[1].Tag);
    }

    [Fact]
    public void Battles_open_differently_and_a_seed_always_opens_the_same_way()
    {
        (int, bool) Opening(int seed)
        {
            using var game = TestGame.Field(seed);
            var bot = new SceneObject(nameof(PlayerBot), game.Loop).AddComponent<PlayerBot>();
            game.RunFrames(1);
            return (bot.harvesterGoal, bot.shootersFirst);
        }
        var openings = Enumerable.Range(1, 20).Select(Opening).ToArray();
        Assert.Contains(openings, o => o.Item2);
        Assert.Contains(openings, o => !o.Item2);
        Assert.True(openings.Select(o => o.Item1).Distinct().Count() > 1, "every battle sends out the same number of harvesters");
        Assert.All(openings, o => Assert.InRange(o.Item1, PlayerBot.FewestOpeningHarvesters, PlayerBot.MostOpeningHarvesters));
        // Seeds start at 1, so index 4 holds seed 5. It is replayed after the other games, so
        // anything they left behind that sways the choice would show.
        Assert.Equal(openings[4], Opening(5));
    }
}
