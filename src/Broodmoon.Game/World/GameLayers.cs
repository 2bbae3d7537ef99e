using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>The sorting layers of the battle, back to front.</summary>
public static class GameLayers
{
    /// <summary>The backdrop of the gallery and the sandbox; behind everything of the battle too.</summary>
    public const string Background = "Background";
    public const string Sky = "Sky";
    public const string Ground = "Ground";
    public const string Shadow = "Shadow";
    public const string Queen = "Queen";
    public const string Unit = "Unit";
    public const string Effect = "Effect";
    public const string Front = "Front";

    /// <summary>In front of the whole field, under the interface: the hot springs' steam.</summary>
    public const string UI = "UI";

    /// <summary>Declares the layers (the same list every time, so calling it again changes nothing).</summary>
    public static void Define() => SortingLayers.Define(BackToFront);

    /// <summary>Declares the layers for a named loop (every scene of the game draws with them).</summary>
    public static void Define(GameLoop loop) => SortingLayers.Define(loop, BackToFront);

    private static readonly string[] BackToFront = { Background, Sky, Ground, "Default", Shadow, Queen, Unit, Effect, Front, UI };
}
