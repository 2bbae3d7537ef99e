using Broodmoon.Engine;
namespace Broodmoon.Game.Units;

/// <summary>Values that live for the whole run of the program, across battles.</summary>
public static class Global
{
    private static readonly LoopLocal<float> FriendlyGoSlot = new(1000f);
    public static float friendlyGo { get => FriendlyGoSlot.Value; set => FriendlyGoSlot.Value = value; }
    private static readonly LoopLocal<float> EnemyGoSlot = new(100f);
    public static float enemyGo { get => EnemyGoSlot.Value; set => EnemyGoSlot.Value = value; }

    /// <summary>The next unit serial number; it keeps counting across battles of one run.</summary>
    private static readonly LoopLocal<int> UniqueIDSlot = new();
    public static int uniqueID { get => UniqueIDSlot.Value; set => UniqueIDSlot.Value = value; }

    /// <summary>The game mode of a normal battle.</summary>
    public const int FightMode = 1;

    /// <summary>The game mode that hatches random kinds ("蛋蛋").</summary>
    public const int EggMode = 10;

    /// <summary>The game mode: <see cref="FightMode"/> or <see cref="EggMode"/>.</summary>
    private static readonly LoopLocal<int> LevelSlot = new(1);
    public static int level { get => LevelSlot.Value; set => LevelSlot.Value = value; }

    private static readonly LoopLocal<int[]> LevelCompletion_skillTreeSlot = new(() => new int[20]);
    public static int[] levelCompletion_skillTree { get => LevelCompletion_skillTreeSlot.Value; set => LevelCompletion_skillTreeSlot.Value = value; }
}
