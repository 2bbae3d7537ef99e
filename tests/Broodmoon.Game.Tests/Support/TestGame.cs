using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Units;
using static Broodmoon.Game.Battle.UnitController;

// The game's class-wide names (managers, counters, settings, the data folder) belong to each game
// loop, so test classes run side by side; a class that changes what is one per process (the
// program's data folder, the environment) joins the one collection that runs by itself.
[assembly: CollectionBehavior(MaxParallelThreads = 0)]

namespace Broodmoon.Game.Tests.Support;

/// <summary>
/// One headless run of the real game for a test: a seeded loop with the content and every scene
/// installed, a scene or a bare battle field loaded, units placed through the registry, frames
/// run at a fixed 1/60 s, scripted keys and pointer, and every log line kept.
///
/// Dispose it (using var game = ...): it tears the scene down so the managers' Instance fields
/// are cleared before the next test builds its own.
/// </summary>
public sealed class TestGame : IDisposable
{
    /// <summary>The bare battle field (<see cref="BattleField"/>) plus the air manager, nothing else.</summary>
    public const string FieldScene = "TestField";

    private readonly string _dataDir;
    private readonly Dictionary<CustomUnit, SceneObject> _templates = new();
    private Transform? _templateHolder;
    private bool _disposed;

    /// <summary>A loop with content and scenes installed and no scene loaded yet.</summary>
    public TestGame(int seed = 1, float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(seed, frameSeconds);
        Loop.MakeCurrent();
        // Settings written by a scene's holder go to a folder of this test, never the user's.
        _dataDir = Path.Combine(Path.GetTempPath(), "broodmoon-test-" + Guid.NewGuid().ToString("N"));
        AppData.OverrideDirectory = _dataDir;
        GameBootstrap.Install(Loop);
        Loop.Scenes.Register(FieldScene, BuildField);
    }

    /// <summary>A game showing the bare battle field, ready for <see cref="Spawn"/>.</summary>
    public static TestGame Field(int seed = 1)
    {
        var game = new TestGame(seed);
        game.LoadScene(FieldScene);
        return game;
    }

    /// <summary>A game with the named scene loaded (its Awake hooks have run; Start runs with the first frame).</summary>
    public static TestGame WithScene(string sceneName, int seed = 1)
    {
        var game = new TestGame(seed);
        game.LoadScene(sceneName);
        return game;
    }

    public HeadlessHost Host { get; }
    public GameLoop Loop => Host.Loop;
    public Time Time => Loop.Time;
    public Scene Scene => Loop.Scenes.activeScene;

    /// <summary>The registry of the loaded scene (the field's or the scene's own), if it has one.</summary>
    public UnitController? Units { get; private set; }

    /// <summary>Loads a scene now (not at the end of a frame) and finds its registry.</summary>
    public void LoadScene(string sceneName)
    {
        if (!Loop.Scenes.HasScene(sceneName)) throw new ArgumentException($"No scene called '{sceneName}' is registered.", nameof(sceneName));
        Loop.MakeCurrent();
        Loop.Scenes.LoadSceneNow(sceneName);
        _templates.Clear();
        _templateHolder = null;
        if (sceneName != FieldScene) Battle = null;
        Units = Loop.Scenes.FindObjectOfType<UnitController>();
        // Units may be placed before the first frame, when Start has not made it the Instance yet.
        if (Units is not null) UnitController.Instance = Units;
    }

    private void BuildField(Scene scene)
    {
        // The same bare field the sandbox fights on: registry, camera, shot template, and unit
        // templates with the content's animations (timing-only stand-ins where art is missing).
        Battle = new BattleField(Loop, cameraX: 35f, cameraY: 3f, cameraSize: 12f);

        // Flyers are handed to the air manager at creation; without it they would just drop.
        new SceneObject("UnitAir", Loop).AddComponent<UnitAir>();
    }

    /// <summary>The bare field when <see cref="FieldScene"/> is loaded.</summary>
    public BattleField? Battle { get; private set; }

    // ------------------------------------------------------------------ units

    /// <summary>
    /// Places a unit of the kind through the registry's own creation path, with fresh records
    /// from the catalogue. <paramref name="stats"/> and <paramref name="attacks"/> may change
    /// the records before creation (a weaker unit, a longer cooldown, ...).
    /// </summary>
    public UnitData Spawn(CustomUnit kind, bool friendly, float x, float y,
        Action<UnitStats>? stats = null, Action<AttackConfig>? attacks = null)
    {
        var registry = Units ?? throw new InvalidOperationException("The loaded scene has no unit registry; use TestGame.Field().");
        var config = UnitConfigManager.GetConfig(kind) ?? throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a unit kind.");
        var baseStats = config.GetBaseStats();
        var attack = config.GetAttacks();
        stats?.Invoke(baseStats);
        if (attack is not null) attacks?.Invoke(attack);
        Loop.MakeCurrent();
        return registry.CreateUnit(kind, Template(kind), new Vector3(x, y, 0f), baseStats, attack, friendly);
    }

    /// <summary>The template units of a kind are copied from (inactive, outside the frame).</summary>
    public SceneObject Template(CustomUnit kind)
    {
        if (Battle is not null) return Battle.Template(kind);
        if (_templates.TryGetValue(kind, out var t) && t.Exists()) return t;
        if (_templateHolder is null || !_templateHolder.sceneObject.Exists())
            _templateHolder = UnitTemplates.CreateHolder(Loop).transform;
        return _templates[kind] = UnitTemplates.Build(kind, _templateHolder);
    }

    /// <summary>Living units of one side, in registry order.</summary>
    public IReadOnlyList<UnitData> Side(bool friendly) =>
        Units is null ? Array.Empty<UnitData>() : Units.allUnits.Where(u => u is not null && u.friendly == friendly && u.state.isAlive).ToArray();

    // ------------------------------------------------------------------ time

    public void RunFrames(int frames) => Host.RunFrames(frames);

    public void Step() => Host.Step();

    /// <summary>Runs frames for the given game seconds (real seconds while the game is paused).</summary>
    public int RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs until the condition holds or the budget of seconds runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f) => Host.RunUntil(condition, maxSeconds);

    // ------------------------------------------------------------------ input

    public TestGame PressKey(Key key) { Host.PressKey(key); return this; }
    public TestGame ReleaseKey(Key key) { Host.ReleaseKey(key); return this; }

    /// <summary>Down in the next frame, up in the one after.</summary>
    public TestGame TapKey(Key key) { Host.TapKey(key); return this; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public TestGame MovePointer(Vector2 screen) { Host.MovePointer(screen); return this; }
    public TestGame PointerDown(Vector2 screen) { Host.PointerDown(screen); return this; }
    public TestGame PointerUp(Vector2 screen) { Host.PointerUp(screen); return this; }
    public TestGame Click(Vector2 screen) { Host.Click(screen); return this; }

    /// <summary>Clicks the screen point under a world point, seen through the main camera.</summary>
    public TestGame ClickWorld(Vector3 world) { Host.ClickWorld(world); return this; }

    // ------------------------------------------------------------------ looking

    public SceneObject? Find(string nameOrPath) => Loop.Scenes.Find(nameOrPath);
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Loop.Scenes.FindObjectOfType<T>(includeInactive);

    public IReadOnlyList<LogEntry> LogLines => Host.LogLines;
    public IReadOnlyList<string> Warnings => Host.Warnings.ToArray();
    public IReadOnlyList<string> Errors => Host.Errors.ToArray();

    /// <summary>True when some line of the level contains the text.</summary>
    public bool Logged(LogLevel level, string text) => Host.Logged(level, text);

    public void ClearLog() => Host.ClearLog();

    // ------------------------------------------------------------------ teardown

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Loop.MakeCurrent();
        // Destroying every object runs the OnDestroy hooks, which clear the managers' Instance fields.
        foreach (var obj in Loop.Scenes.AllObjects().Where(o => o.transform.parent is null).ToArray())
            Loop.DestroyImmediate(obj);
        try { if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
