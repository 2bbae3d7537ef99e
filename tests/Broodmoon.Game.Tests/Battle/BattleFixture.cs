using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>
/// A fresh loop with a bare battle field per test: place units, run the real frame loop at
/// 60 frames a second, read what happened. The registry and settings are class-wide, so the
/// battle tests run one at a time.
/// </summary>
public sealed class BattleFixture : IDisposable
{
    public const string Collection = "Battle (class-wide registry)";

    public GameLoop Loop { get; }
    public BattleField Field { get; }
    public UnitController Registry => Field.Registry;

    /// <summary>Every damage number shown while the fixture lives: (defender, number, weapon).</summary>
    public List<(SceneObject? defender, int number, string weapon)> Numbers { get; } = new();

    private readonly Action<SceneObject?, int, string> _onNumber;

    public BattleFixture(int seed = 1)
    {
        UnitControl.RestoreDefaults();
        Loop = new GameLoop(seed);
        GameBootstrap.Install(Loop);
        Field = new BattleField(Loop);
        _onNumber = (d, n, w) => Numbers.Add((d, n, w));
        UnitController.DamageShown += _onNumber;
    }

    public UnitController.UnitData Spawn(CustomUnit kind, bool friendly, float x, float y) => Field.Spawn(kind, friendly, x, y);

    public void Run(float seconds) => Loop.RunSeconds(seconds);

    public void Frames(int n) => Loop.RunFrames(n);

    /// <summary>Runs frames until the condition holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Loop.Frame(1f / 60f);
        }
        return condition();
    }

    public static Vector3 Pos(UnitController.UnitData u) => u.unitObject.transform.position;

    public IEnumerable<LogEntry> Errors => Loop.Log.Recent.Where(e => e.Level == LogLevel.Error);

    public void Dispose()
    {
        UnitController.DamageShown -= _onNumber;
        if (UnitController.Instance == Registry) UnitController.Instance = null;
        UnitControl.RestoreDefaults();
    }
}
