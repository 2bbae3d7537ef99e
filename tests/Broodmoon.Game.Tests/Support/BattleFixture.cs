using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Tests.Support;

/// <summary>
/// A headless battle for a test: either a bare field that can shoot (the registry, a camera, the
/// shot template and unit templates — <see cref="BattleFixture(int)"/>) or a real scene of the
/// game (<see cref="Scene"/>). Units are placed through the registry and fight through the real
/// frame loop at 60 frames a second; every damage number shown is kept.
/// </summary>
public sealed class BattleFixture : IDisposable
{
    private const string FieldScene = "CombatTestField";

    public TestGame Game { get; }
    public HeadlessHost Host => Game.Host;
    public GameLoop Loop => Game.Loop;

    private BattleField? _field;

    /// <summary>The bare field (a fixture of a real scene has none).</summary>
    public BattleField Field => _field ?? throw new InvalidOperationException("This fixture shows a scene of the game, not the bare field.");

    public UnitController Registry => _field?.Registry ?? UnitController.Instance ?? throw new InvalidOperationException("No registry on the field.");

    /// <summary>Every damage number shown while the fixture lives.</summary>
    public List<Hit> Numbers { get; } = new();

    public readonly record struct Hit(SceneObject? Defender, SceneObject? Attacker, int Number, string Weapon, float Time);

    private readonly Action<SceneObject?, SceneObject?, int, string> _onNumber;

    /// <summary>A bare field to fight on.</summary>
    public BattleFixture(int seed = 1) : this(seed, scene: null)
    {
    }

    private BattleFixture(int seed, string? scene, bool playOpening = false)
    {
        Game = new TestGame(seed);
        if (scene is null)
        {
            Loop.Scenes.Register(FieldScene, _ => _field = new BattleField(Loop, cameraX: 0f, cameraY: 1f, cameraSize: 9f));
            Game.LoadScene(FieldScene);
        }
        else
        {
            Game.LoadScene(scene);
            // The battle's camera glides in and slides the egg panel up before the battle opens;
            // most tests want the open battle at once.
            if (!playOpening) CameraEntryMovement.Instance?.OpenNow();
        }
        _onNumber = (d, a, n, w) => Numbers.Add(new Hit(d, a, n, w, Loop.Time.time));
        Loop.MakeCurrent();
        UnitController.DamageShown += _onNumber;
    }

    /// <summary>A real scene of the game (the battle unless told otherwise).</summary>
    /// <param name="playOpening">Let the camera's entry glide and the egg panel slide in (4 s or so) instead of opening the battle at once.</param>
    public static BattleFixture Scene(string scene = LevelScene.Name, int seed = 3, bool playOpening = false) => new(seed, scene, playOpening);

    /// <summary>Stats for a unit that does not walk.</summary>
    public static void Still(UnitStats s) => s.moveSpeed = 0f;

    public UnitData Spawn(CustomUnit kind, bool friendly, float x, float y, Action<UnitStats>? stats = null, Action<AttackConfig>? attacks = null) =>
        _field is not null ? _field.Spawn(kind, friendly, x, y, stats, attacks) : Game.Spawn(kind, friendly, x, y, stats, attacks);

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

    public QueenUnit Queen(bool friendly) =>
        Loop.Scenes.FindObjectsOfType<QueenUnit>().Single(q => q.isFriendly == friendly);

    public GameEndMenu EndMenu => Loop.Scenes.FindObjectOfType<GameEndMenu>() ?? throw new InvalidOperationException("No end menu.");

    public Camera Camera => Loop.Rendering.MainCamera ?? throw new InvalidOperationException("No camera.");

    public void Run(float seconds) => Game.RunSeconds(seconds);
    public void RunSeconds(float seconds) => Game.RunSeconds(seconds);
    public void Frames(int n) => Game.RunFrames(n);
    public void RunFrames(int n) => Game.RunFrames(n);
    public bool RunUntil(Func<bool> condition, float maxSeconds) => Game.RunUntil(condition, maxSeconds);

    public static Vector3 Pos(UnitData u) => u.unitObject.transform.position;

    public IEnumerable<Hit> From(UnitData attacker) => Numbers.Where(h => h.Attacker == attacker.unitObject);

    public IReadOnlyList<string> Errors => Game.Errors;

    public void Dispose()
    {
        Loop.MakeCurrent();
        UnitController.DamageShown -= _onNumber;
        Game.Dispose();
    }
}
