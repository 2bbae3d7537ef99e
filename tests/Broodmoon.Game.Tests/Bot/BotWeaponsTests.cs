/*
 * Checks when the bot spends its neurotoxin and its nuke, how it aims, and what the headless
 * battle reports about both. Battle prepares the scene and hands the fixture over to the test,
 * which disposes it through its own using. The throwing tests lay out units, let the game run and
 * compare the bot's counters with the state of the weapon shows and the units' health. The aiming
 * test switches the bot off and asks BotWeapons directly.
 */
using Broodmoon.Engine;
using Broodmoon.Game.Bot;
using Broodmoon.Game.Economy;
using Broodmoon.Game.EnemyAi;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;

namespace Broodmoon.Game.Tests.Bot;

public sealed class BotWeaponsTests
{
    /// <summary>The open battle with a bot on the player's side and an enemy queen that lays nothing of her own.</summary>
    private static (BattleFixture game, PlayerBot bot) Battle(BotStrength strength, int nectarInStore = 200)
    {
        var game = BattleFixture.Scene();
        // Switched off before the first frames run, so that she adds nothing to the units a test
        // lays out.
        game.Queen(false).GetComponent<Queen_E_AI>()!.enabled = false;
        game.RunFrames(2);
        nectar.NectarNum = nectarInStore;
        // The bot joins after the store is set, so the first frame it plays already finds that
        // nectar.
        var bot = new SceneObject(nameof(PlayerBot), game.Loop).AddComponent<PlayerBot>();
        bot.strength = strength;
        return (game, bot);
    }

    public sealed record Knot(string Name, BotStrength Strength, float X, int Count, bool Throws)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The cases sit on both sides of each limit: mid-field the normal bot passes up two and throws
    /// at three, the easy one passes up four and throws at five. At x 8 two are enough.
    /// </summary>
    public static TheoryData<Knot> Knots => new()
    {
        new Knot("three together mid-field are worth it", BotStrength.Normal, 45f, 3, true),
        new Knot("two mid-field are not", BotStrength.Normal, 45f, 2, false),
        new Knot("two at the queen's gates are", BotStrength.Normal, 8f, 2, true),
        new Knot("the easy bot waits for five", BotStrength.Easy, 45f, 4, false),
        new Knot("and then throws", BotStrength.Easy, 45f, 5, true),
    };

    [Theory]
    [MemberData(nameof(Knots))]
    public void The_bot_throws_the_neurotoxin_onto_a_knot_of_enemies_worth_the_nectar(Knot c)
    {
        var (game, bot) = Battle(c.Strength);
        using var _ = game;
        // Three from x 45 stand at (45, -1.5), (46.6, 0) and (48.2, 1.5); a fourth starts again at
        // the lowest y.
        var enemies = Enumerable.Range(0, c.Count).Select(i => game.Dummy(CustomUnit.BladeMaggot, false, c.X + 1.6f * i, -1.5f + 1.5f * (i % 3), health: 400f)).ToList();
        game.RunSeconds(8f);
        var toxin = NeurotoxinShow.Instance!;
        // The bot's own count and the show's must agree, and one throw is all that is allowed in
        // the eight seconds.
        Assert.Equal(c.Throws ? 1 : 0, bot.weapons.neurotoxins);
        Assert.Equal(c.Throws ? 1 : 0, toxin.thrown);
        if (!c.Throws)
        {
            Assert.All(enemies, e => Assert.Equal(400f, e.state.currentHealth));
            return;
        }
        // Every one of them was caught by the one glob.
        Assert.All(enemies, e => Assert.True(e.state.currentHealth < 400f - 25f, $"one at {BattleFixture.Pos(e).X} was missed"));
        // At least the price, not exactly, since other purchases may be counted in it as well.
        Assert.True(nectar.Instance!.spent >= NeurotoxinShow.Price);
        Assert.Equal(0, bot.weapons.nukes);
    }

    public sealed record Blast(string Name, int Enemies, int Own, bool Launches)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Blast> Blasts => new()
    {
        new Blast("a big enemy army alone is nuked", 5, 0, true),
        new Blast("a small one is not worth the one nuke", 2, 0, false),
        new Blast("not with as many of the player's own in it", 5, 5, false),
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void The_bot_spends_its_one_nuke_only_where_it_kills_far_more_of_the_enemy(Blast c)
    {
        var (game, bot) = Battle(BotStrength.Normal, nectarInStore: 5);
        using var _ = game;
        var enemies = Enumerable.Range(0, c.Enemies).Select(i => game.Dummy(CustomUnit.Tank, false, 50f + 2.5f * i, -2f + 2f * (i % 3), health: 500f)).ToList();
        // The player's tanks run from x 47 down to 37 and the enemy's from 50 up to 60, so the two
        // groups meet with a gap of 3.
        for (var i = 0; i < c.Own; i++) game.Dummy(CustomUnit.Tank, true, 47f - 2.5f * i, -1f + 2f * (i % 3), health: 500f);
        game.RunSeconds(6f);
        var nuke = NukeShow.Instance!;
        Assert.Equal(c.Launches ? 1 : 0, bot.weapons.nukes);
        // The flag stays set while the nuke is unused, hence the negation.
        Assert.Equal(c.Launches, !nuke.True);
        if (c.Launches) Assert.All(enemies, e => Assert.False(e.state.isAlive));
        else Assert.All(enemies, e => Assert.True(e.state.isAlive));
    }

    [Fact]
    public void The_aim_is_led_by_how_far_walking_enemies_go_while_the_glob_flies()
    {
        var (game, bot) = Battle(BotStrength.Normal);
        using var _ = game;
        // Kept from throwing, so the walkers stay unhurt and only the direct calls below decide
        // the aim.
        bot.enabled = false;
        var walkers = Enumerable.Range(0, 4).Select(i => game.Spawn(CustomUnit.BladeMaggot, false, 60f + 1.5f * i, -1f + i, s => s.maxHealth = 400f)).ToList();
        game.RunSeconds(1f);
        var markerY = NeurotoxinShow.Instance!.Neurotoxin!.transform.position.Y;
        var led = BotWeapons.BestToxinAim(game.Registry.allUnits, markerY)!.Value;
        Assert.Equal(4, led.Enemies);
        // The same knot seen standing still: the walking one is aimed a second's walk further on.
        foreach (var w in walkers) w.CanMove = false;
        // No frame runs between the two calls, so the places are the same and only the lead
        // differs.
        var still = BotWeapons.BestToxinAim(game.Registry.allUnits, markerY)!.Value;
        var step = walkers[0].baseStats.moveSpeed * NeurotoxinShow.FlightSeconds;
        // Enemies walk toward lower x, so the led aim has the smaller x. For a step of 2 the gap
        // must lie between 1.4 and 2.6.
        Assert.InRange(still.X - led.X, 0.7f * step, 1.3f * step);
    }
}

[Collection(ProcessWide.Collection)]
public sealed class WeaponsInBattleRunTests
{
    [Fact]
    public void The_headless_battle_reports_each_sides_neurotoxins_and_nukes()
    {
        var output = new StringWriter();
        Assert.Equal(0, Broodmoon.Game.Simulation.BattleRun.Run(3, output));
        // The report is the last line printed. Without TrimEnd a closing line break would leave an
        // empty last piece.
        var last = output.ToString().TrimEnd().Split('\n')[^1];
        using var json = System.Text.Json.JsonDocument.Parse(last);
        foreach (var side in new[] { "player", "enemy" })
        {
            var s = json.RootElement.GetProperty(side);
            var toxins = s.GetProperty("neurotoxins").GetInt32();
            var nukes = s.GetProperty("nukes").GetInt32();
            Assert.InRange(nukes, 0, 1);
            Assert.True(toxins >= 0);
        }
        // The player's throws are paid from her store like everything else.
        var player = json.RootElement.GetProperty("player");
        // Only an upper limit on the throws: two of them need at least twice the price in
        // nectarSpent, which covers other spending too.
        Assert.True(player.GetProperty("neurotoxins").GetInt32() * Broodmoon.Game.Weapons.NeurotoxinShow.Price <= player.GetProperty("nectarSpent").GetInt32());
        Assert.Equal(0, json.RootElement.GetProperty("enemy").GetProperty("nukes").GetInt32());
    }
}
