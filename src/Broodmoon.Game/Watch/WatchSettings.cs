using Broodmoon.Engine;
using Broodmoon.Game.Bot;
using Broodmoon.Game.EnemyAi;

namespace Broodmoon.Game.Watch;

/// <summary>How strongly the enemy queen's mind plays: what she absorbs a second and how much she can hold.</summary>
public enum EnemyStrength
{
    Easy,
    Normal,
    Hard,
}

/// <summary>
/// Whether the next battle is one to watch — the player-side bot against the enemy queen's mind,
/// each at a strength of its own — and the strengths. The level menu's watch card sets it for
/// the battle it starts; --watch sets it for every battle of the run.
/// </summary>
public static class WatchSettings
{
    private static readonly LoopLocal<(BotStrength bot, EnemyStrength enemy)?> NextSlot = new();
    private static readonly LoopLocal<bool> EveryBattleSlot = new();

    /// <summary>The next battle (or, with <paramref name="everyBattle"/>, every battle) is watched with these strengths.</summary>
    public static void WatchNext(GameLoop loop, BotStrength bot, EnemyStrength enemy, bool everyBattle = false)
    {
        NextSlot.SetIn(loop, (bot, enemy));
        EveryBattleSlot.SetIn(loop, everyBattle);
    }

    /// <summary>The strengths the next battle will be watched with, if it will be.</summary>
    public static (BotStrength bot, EnemyStrength enemy)? Pending(GameLoop loop) => NextSlot.ValueIn(loop);

    /// <summary>Takes the strengths for the battle being built (a one-battle watch is used up).</summary>
    public static (BotStrength bot, EnemyStrength enemy)? Take(GameLoop loop)
    {
        var next = NextSlot.ValueIn(loop);
        if (!EveryBattleSlot.ValueIn(loop)) NextSlot.SetIn(loop, null);
        return next;
    }

    /// <summary>The enemy's nectar a second and her store's cap at each strength (normal is the game's own).</summary>
    public static (float perSecond, float cap) Economy(EnemyStrength s) => s switch
    {
        EnemyStrength.Easy => (0.6f, 80f),
        EnemyStrength.Hard => (1.6f, 160f),
        _ => (1f, 100f),
    };

    public static void Apply(Queen_E_AI ai, EnemyStrength s)
    {
        var (perSecond, cap) = Economy(s);
        ai.nectarCollectionRate = perSecond;
        ai.maxNectar = cap;
    }

    /// <summary>The strength's name on the command line and in replay files.</summary>
    public static string Name(EnemyStrength s) => s switch
    {
        EnemyStrength.Easy => "easy",
        EnemyStrength.Hard => "hard",
        _ => "normal",
    };

    public static EnemyStrength? Parse(string? text) => text?.ToLowerInvariant() switch
    {
        "easy" => EnemyStrength.Easy,
        "normal" => EnemyStrength.Normal,
        "hard" => EnemyStrength.Hard,
        _ => null,
    };

    /// <summary>What the screen calls a strength.</summary>
    public static string Shown(EnemyStrength s) => s switch
    {
        EnemyStrength.Easy => "简单",
        EnemyStrength.Hard => "困难",
        _ => "普通",
    };

    public static string Shown(BotStrength s) => s == BotStrength.Easy ? "简单" : "普通";
}
