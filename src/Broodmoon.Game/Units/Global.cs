namespace Broodmoon.Game;

/// <summary>Values that live for the whole run of the program, across battles.</summary>
public static class Global
{
    public static float friendlyGo = 1000f;
    public static float enemyGo = 100f;

    /// <summary>The next unit serial number; it keeps counting across battles of one run.</summary>
    public static int uniqueID;

    /// <summary>The game mode: 1 for a normal battle, 10 for the random-hatch mode.</summary>
    public static int level = 1;

    public static int[] levelCompletion_skillTree = new int[20];
}
