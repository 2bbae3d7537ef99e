using Broodmoon.Content;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.World;

namespace Broodmoon.Game;

/// <summary>
/// What every host does before the first frame: content registered, scenes known, the
/// settings holder created, the first scene loaded. The window, the headless runs and the
/// tests all start the game through here.
/// </summary>
public static class GameBootstrap
{
    /// <summary>The scene a plain start opens.</summary>
    public const string FirstScene = TitleScene.Name;

    /// <summary>Registers content and scenes on the loop (does not load a scene); the test field is laid out from <paramref name="sandboxSeed"/>.</summary>
    public static void Install(GameLoop loop, int sandboxSeed = SandboxScene.DefaultSeed, int? sandboxUnits = null)
    {
        ContentLibrary.Install();
        GameLayers.Define(loop);
        foreach (var builder in SceneBuilders(sandboxSeed, sandboxUnits))
            loop.Scenes.Register(builder.SceneName, builder.Build);
    }

    /// <summary>One instance of every scene builder of the game (a new scene is added here; a test checks none is left out).</summary>
    public static IReadOnlyList<ISceneBuilder> SceneBuilders(int sandboxSeed = SandboxScene.DefaultSeed, int? sandboxUnits = null) => new ISceneBuilder[]
    {
        new CreditsScene(),
        new LevelBattleScene(),
        new LevelEndScene(),
        new LevelMenuScene(),
        new LevelScene(),
        new SandboxScene(sandboxSeed, sandboxUnits),
        new SettingsScene(),
        new TitleScene(),
        new TuJianScene(),
        new UnitGalleryScene(),
    };

    /// <summary>Installs everything and loads the named scene (the first scene when none is given).</summary>
    public static void Start(GameLoop loop, string? scene = null, int sandboxSeed = SandboxScene.DefaultSeed, int? sandboxUnits = null)
    {
        Install(loop, sandboxSeed, sandboxUnits);
        if (loop.Scenes.HasScene(scene ?? FirstScene)) loop.Scenes.LoadSceneNow(scene ?? FirstScene);
    }

    /// <summary>Every text the game can show (for the font's character set).</summary>
    public static IEnumerable<string> AllTexts() => Broodmoon.Content.Fonts.GameTexts.Literals(typeof(GameBootstrap).Assembly, typeof(ContentLibrary).Assembly);
}
