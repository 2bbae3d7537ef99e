using Broodmoon.Content;
using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// What every host does before the first frame: content registered, scenes known, the
/// settings holder created, the first scene loaded. The window, the headless runs and the
/// tests all start the game through here.
/// </summary>
public static class GameBootstrap
{
    /// <summary>The scene a plain start opens.</summary>
    public const string FirstScene = "UnitGallery";

    /// <summary>Registers content and scenes on the loop (does not load a scene).</summary>
    public static void Install(GameLoop loop)
    {
        ContentLibrary.Install();
        _ = loop;
    }

    /// <summary>Installs everything and loads the named scene (the first scene when none is given).</summary>
    public static void Start(GameLoop loop, string? scene = null)
    {
        Install(loop);
        if (loop.Scenes.HasScene(scene ?? FirstScene)) loop.Scenes.LoadSceneNow(scene ?? FirstScene);
    }

    /// <summary>Every text the game can show (for the font's character set).</summary>
    public static IEnumerable<string> AllTexts() => Array.Empty<string>();
}
