using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using static Broodmoon.Game.UnitController;

namespace Broodmoon.Game.Tests.Battle;

/// <summary>
/// A headless game on a bare battle field that can shoot: the registry, a camera, the shot
/// template and unit templates (with timing-only animations where the art has none). Units are
/// placed through the registry and fight through the real frame loop at 60 frames a second.
/// </summary>
public sealed class BattleFixture : IDisposable
{
    private const string SceneName = "CombatTestField";

    public TestGame Game { get; }
    public BattleField Field { get; private set; } = null!;
    public GameLoop Loop => Game.Loop;
    public UnitController Registry => Field.Registry;

    /// <summary>Every damage number shown while the fixture lives.</summary>
    public List<Hit> Numbers { get; } = new();

    public readonly record struct Hit(SceneObject? Defender, SceneObject? Attacker, int Number, string Weapon, float Time);

    private readonly Action<SceneObject?, SceneObject?, int, string> _onNumber;

    public BattleFixture(int seed = 1)
    {
        Game = new TestGame(seed);
        Loop.Scenes.Register(SceneName, _ => Field = new BattleField(Loop, cameraX: 0f, cameraY: 1f, cameraSize: 9f));
        Game.LoadScene(SceneName);
        _onNumber = (d, a, n, w) => Numbers.Add(new Hit(d, a, n, w, Loop.Time.time));
        UnitController.DamageShown += _onNumber;
    }

    public UnitData Spawn(CustomUnit kind, bool friendly, float x, float y, Action<UnitStats>? stats = null, Action<AttackConfig>? attacks = null) =>
        Field.Spawn(kind, friendly, x, y, stats, attacks);

    /// <summary>A unit that stands and never attacks (a target or an obstacle).</summary>
    public UnitData Dummy(CustomUnit kind, bool friendly, float x, float y, float health = 0f)
    {
        var u = Spawn(kind, friendly, x, y, s =>
        {
            s.moveSpeed = 0f;
            if (health > 0f) s.maxHealth = health;
        });
        u.attacks = null;
        return u;
    }

    public void Run(float seconds) => Game.RunSeconds(seconds);

    public void Frames(int n) => Game.RunFrames(n);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Game.RunUntil(condition, maxSeconds);

    public static Vector3 Pos(UnitData u) => u.unitObject.transform.position;

    public IEnumerable<Hit> From(UnitData attacker) => Numbers.Where(h => h.Attacker == attacker.unitObject);

    public IReadOnlyList<string> Errors => Game.Errors;

    public void Dispose()
    {
        UnitController.DamageShown -= _onNumber;
        Game.Dispose();
    }
}
