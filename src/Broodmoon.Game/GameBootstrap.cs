using Broodmoon.Content;
using System.Reflection;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;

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
        foreach (var builder in SceneBuilders())
            loop.Scenes.Register(builder.SceneName, builder.Build);
    }

    /// <summary>One instance of every scene builder of the game, in a stable order.</summary>
    public static IReadOnlyList<ISceneBuilder> SceneBuilders() =>
        typeof(ISceneBuilder).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: false, IsInterface: false } && typeof(ISceneBuilder).IsAssignableFrom(t)
                        && t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (ISceneBuilder)Activator.CreateInstance(t)!)
            .ToArray();

    /// <summary>Installs everything and loads the named scene (the first scene when none is given).</summary>
    public static void Start(GameLoop loop, string? scene = null)
    {
        Install(loop);
        if (loop.Scenes.HasScene(scene ?? FirstScene)) loop.Scenes.LoadSceneNow(scene ?? FirstScene);
    }

    /// <summary>Every text the game can show (for the font's character set).</summary>
    public static IEnumerable<string> AllTexts() => Broodmoon.Content.Fonts.GameTexts.Literals(typeof(GameBootstrap).Assembly, typeof(ContentLibrary).Assembly);
}
