using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;

namespace Broodmoon.Game.Tests.Queens;

/// <summary>
/// The real battle scene (or any scene) in a headless loop, with the settings pointed at a
/// folder of the test and the scene torn down afterwards so no manager outlives the test.
/// </summary>
public sealed class BattleFixture : IDisposable
{

    private readonly string _dataDir;

    public HeadlessHost Host { get; }
    public GameLoop Loop => Host.Loop;

    public BattleFixture(string scene = LevelScene.Name, int seed = 3)
    {
        Host = new HeadlessHost(seed);
        Loop.MakeCurrent();
        _dataDir = Path.Combine(Path.GetTempPath(), "broodmoon-queens-" + Guid.NewGuid().ToString("N"));
        AppData.OverrideDirectory = _dataDir;
        GameBootstrap.Install(Loop);
        Loop.Scenes.LoadSceneNow(scene);
    }

    public UnitController Registry => UnitController.Instance ?? throw new InvalidOperationException("No registry on the field.");

    public QueenUnit Queen(bool friendly) =>
        Loop.Scenes.FindObjectsOfType<QueenUnit>().Single(q => q.isFriendly == friendly);

    public GameEndMenu EndMenu => Loop.Scenes.FindObjectOfType<GameEndMenu>() ?? throw new InvalidOperationException("No end menu.");

    public Camera Camera => Loop.Rendering.MainCamera ?? throw new InvalidOperationException("No camera.");

    public void RunFrames(int n) => Host.RunFrames(n);
    public void RunSeconds(float s) => Host.RunSeconds(s);
    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, maxSeconds);

    /// <summary>Places a unit through the registry from the hatchery's template; it stands still unless told otherwise.</summary>
    public UnitController.UnitData Spawn(CustomUnit kind, bool friendly, float x, float y, bool still = true)
    {
        var config = UnitConfigManager.GetConfig(kind)!;
        var stats = config.GetBaseStats();
        if (still) stats.moveSpeed = 0f;
        Loop.MakeCurrent();
        return Registry.CreateUnit(kind, HatchedEgg.Instance!.YUZHITI!, new Vector3(x, y, 0f), stats, config.GetAttacks(), friendly);
    }

    public void Dispose()
    {
        Loop.MakeCurrent();
        foreach (var root in Loop.Scenes.AllObjects().Where(o => o.transform.parent is null).ToArray())
            Loop.DestroyImmediate(root);
        try { if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
