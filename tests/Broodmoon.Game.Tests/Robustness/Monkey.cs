using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.EnemyAi;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.Robustness;

/// <summary>
/// A player who never stops: the pointer dragged and clicked anywhere (often on a button),
/// the egg keys, the camera keys, the weapons' keys followed by a click on the ground, pause
/// and fast-forward, all drawn from a seed so a failure plays again. It plays real battles, one
/// after the other (a new one when a queen falls or the monkey wanders off into the menus),
/// and after every frame checks what must hold however the game is played.
/// </summary>
internal sealed class Monkey
{
    /// <summary>The keys a player of the battle uses.</summary>
    private static readonly Key[] Keys =
    [
        Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5,
        Key.A, Key.D, Key.Left, Key.Right, Key.Up, Key.Down,
        Key.Q, Key.E, Key.Escape, Key.Space,
    ];

    /// <summary>How long the monkey may wander outside the battle before it is put back in one.</summary>
    private const int FramesAwayFromBattle = 240;

    private readonly int _seed;
    private readonly Rand _rand;
    private readonly List<string> _errors = new();
    private BattleFixture _battle;
    private readonly HashSet<Key> _held = new();
    private bool _pointerHeld;
    private int _framesAway;
    private int _framesOverFull;

    public int Battles { get; private set; } = 1;
    public int QueensFallen { get; private set; }
    public long Frames { get; private set; }
    public int WeaponShots { get; private set; }
    public int Orders { get; private set; }

    /// <summary>Game seconds played in battles (fast-forward counts three times).</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Game seconds played with fast-forward held.</summary>
    public double FastSeconds { get; private set; }

    public int MostUnits { get; private set; }
    public int MostQueued { get; private set; }
    public int MostHarvesters { get; private set; }
    public int MostNectar { get; private set; }

    private Monkey(int seed)
    {
        _seed = seed;
        _rand = new Rand(seed * 7919 + 1);
        _battle = OpenBattle();
    }

    private TestGame Game => _battle.Game;

    /// <summary>Scenes the monkey reached on its own, by name, with how often.</summary>
    public Dictionary<string, int> ScenesReached { get; } = new();
    private string _lastScene = LevelScene.Name;

    private BattleFixture OpenBattle()
    {
        var battle = BattleFixture.Scene(seed: _seed * 100 + Battles);
        battle.Loop.Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error) _errors.Add(e.Message);
        });
        return battle;
    }

    /// <summary>Plays until the given game seconds of battle have passed; throws at the first broken rule.</summary>
    public static Monkey Play(int seed, double gameSeconds)
    {
        var monkey = new Monkey(seed);
        try
        {
            // Most of a player's time goes by with fast-forward held.
            monkey.Game.PressKey(Key.Space);
            monkey._held.Add(Key.Space);
            // Never more real frames than the budget needs at normal speed with pauses to spare.
            var frameBudget = (long)(gameSeconds * 60d * 2d) + 600;
            while (monkey.GameSeconds < gameSeconds)
            {
                if (monkey.Frames > frameBudget)
                    throw new InvalidOperationException($"seed {seed}: {monkey.Frames} frames played but only {monkey.GameSeconds:F0} game seconds of battle");
                monkey.Frame();
            }
        }
        finally
        {
            monkey._battle.Dispose();
        }
        return monkey;
    }

    private void Frame()
    {
        Act();
        var scaleBefore = Game.Time.timeScale;
        Game.Step();
        Frames++;
        if (Game.Scene.name != _lastScene)
        {
            _lastScene = Game.Scene.name;
            ScenesReached[_lastScene] = ScenesReached.GetValueOrDefault(_lastScene) + 1;
        }
        var inBattle = Game.Scene.name == LevelScene.Name && UnitController.Instance is not null;
        if (inBattle)
        {
            var dt = Game.Time.deltaTime;
            GameSeconds += dt;
            if (scaleBefore > 2f) FastSeconds += dt;
        }
        Check(inBattle);

        if (inBattle && _framesAway == 0 && QueenFell())
        {
            QueensFallen++;
            // Let the end of the battle play out a while (the end menu, its buttons), then a new one.
            _framesAway = 1;
        }
        else if (!inBattle || _framesAway > 0)
        {
            _framesAway++;
        }
        if (_framesAway > FramesAwayFromBattle) NextBattle();
    }

    private bool QueenFell() =>
        Game.Loop.Scenes.FindObjectsOfType<QueenUnit>().Any(q => q.currentHealth <= 0f);

    private void NextBattle()
    {
        _battle.Dispose();
        Battles++;
        _battle = OpenBattle();
        _held.Clear();
        _pointerHeld = false;
        _framesAway = 0;
        _framesOverFull = 0;
        _lastScene = LevelScene.Name;
        Game.PressKey(Key.Space);
        _held.Add(Key.Space);
    }

    // ------------------------------------------------------------------ what the monkey does

    private Vector2 Screen => new(Game.Loop.Screen.width, Game.Loop.Screen.height);

    private Vector2 AnyPoint() => _rand.Range(0, 12) == 0
        // Now and then off the screen, or at its very edge.
        ? new Vector2(_rand.Range(-100, (int)Screen.X + 100), _rand.Range(0, 2) == 0 ? -1f : Screen.Y + 1f)
        : new Vector2(_rand.value * Screen.X, _rand.value * Screen.Y);

    /// <summary>A point of the ground in view, where a weapon would be aimed.</summary>
    private Vector2 GroundPoint()
    {
        var cam = Game.Loop.Rendering.MainCamera;
        if (cam is null) return AnyPoint();
        var c = cam.transform.position;
        var half = cam.orthographicSize * Screen.X / Screen.Y;
        var world = new Vector3(c.X + (_rand.value * 2f - 1f) * half * 0.9f, _rand.Range(-4f, 5f), 0f);
        return Game.Host.WorldToScreen(world);
    }

    private Vector2? AButtonOnScreen()
    {
        var centres = Game.Loop.Scenes.FindObjectsOfType<Button>()
            .Where(b => b.isActiveAndEnabled)
            .Select(b => b.sceneObject.GetComponent<RectTransform>()?.GetScreenRect().center)
            .OfType<Vector2>()
            .Where(c => c.X >= 0f && c.Y >= 0f && c.X < Screen.X && c.Y < Screen.Y)
            .ToArray();
        return centres.Length == 0 ? null : centres[_rand.Range(0, centres.Length)];
    }

    private void Act()
    {
        // Most frames a player only watches.
        if (_rand.Range(0, 3) != 0) return;
        // A pause is short: a look at its menu, a click or two, and back to the battle.
        if (PauseMenu.IsPaused && _rand.Range(0, 6) == 0)
        {
            Game.TapKey(Key.Escape);
            return;
        }
        switch (_rand.Range(0, 20))
        {
            case 0:
            case 1:
                Game.MovePointer(AnyPoint());
                break;
            case 2:
                _pointerHeld = !_pointerHeld;
                if (_pointerHeld) Game.PointerDown(AnyPoint()); else Game.PointerUp(AnyPoint());
                break;
            case 3:
            case 4:
            case 5:
                // A button a player can see: eggs, their mutation menus, the queue, weapons, pause, the end menu.
                Game.Click(AButtonOnScreen() ?? AnyPoint());
                break;
            case 6:
                Game.Click(AnyPoint());
                break;
            case 7:
                Game.Host.Drag(AnyPoint(), AnyPoint(), _rand.Range(2, 30));
                break;
            case 8:
            case 9:
            case 10:
                // The egg keys order units (as far as the nectar goes).
                Game.TapKey(Key.Alpha1 + _rand.Range(0, 5));
                Orders++;
                break;
            case 11 when _rand.Range(0, 4) == 0:
                // A weapon's key, then a click on the ground a moment later.
                var weapon = _rand.Range(0, 2) == 0 ? Key.Q : Key.E;
                Game.TapKey(weapon);
                Game.Host.Click(GroundPoint(), Game.Host.FrameIndex + _rand.Range(3, 30));
                WeaponShots++;
                break;
            case 13:
            case 14:
                var key = Keys[_rand.Range(0, Keys.Length)];
                // Pause rarely, or the battle would spend its time standing still.
                if (key == Key.Escape && _rand.Range(0, 8) != 0) break;
                Game.TapKey(key);
                break;
            case 15:
            case 16:
                // Holding a key: the camera keys glide; fast-forward is let go and taken up again.
                var hold = _rand.Range(0, 3) == 0 ? Key.Space : Keys[_rand.Range(5, 11)];
                if (_held.Add(hold)) Game.PressKey(hold);
                else if (hold != Key.Space || _rand.Range(0, 4) == 0) { _held.Remove(hold); Game.ReleaseKey(hold); }
                break;
            default:
                if (_held.Contains(Key.Space) && !Button_Quick.isButtonPressed)
                {
                    // A press while a menu held the game did not count: let go, to press again.
                    _held.Remove(Key.Space);
                    Game.ReleaseKey(Key.Space);
                }
                else if (!_held.Contains(Key.Space))
                {
                    Game.PressKey(Key.Space);
                    _held.Add(Key.Space);
                }
                break;
        }
    }

    // ------------------------------------------------------------------ what must hold

    private static readonly int DearestPrice = Enum.GetValues<CustomUnit>()
        .Select(k => UnitConfigManager.GetConfig(k)?.GetBaseStats())
        .Max(s => s is null ? 0 : Math.Max(s.cost, s.Maxcost));

    private void Fail(string what) =>
        throw new Xunit.Sdk.XunitException($"seed {_seed}, battle {Battles}, frame {Frames} ({GameSeconds:F1} game s): {what}");

    private void Check(bool inBattle)
    {
        if (_errors.Count > 0) Fail($"{_errors.Count} error line(s):\n" + string.Join("\n---\n", _errors.Take(3)));
        var scale = Game.Time.timeScale;
        if (!float.IsFinite(scale) || scale < 0f || scale > 3f) Fail($"time scale {scale}");
        if (!inBattle) return;

        var amount = nectar.NectarNum;
        if (amount < 0) Fail($"the nectar store holds {amount}");
        // A delivery may take the store past its top for the frame it lands in; the store puts it back at once.
        _framesOverFull = amount > nectar.MaxNectar ? _framesOverFull + 1 : 0;
        if (_framesOverFull > 1) Fail($"the nectar store has held {amount} for {_framesOverFull} frames");
        MostNectar = Math.Max(MostNectar, amount);

        if (CopyEgg.Instance is { } row)
        {
            if (row.ListUnitReady.Count > CopyEgg.MaxQueue) Fail($"{row.ListUnitReady.Count} units queued, more than {CopyEgg.MaxQueue}");
            if (row._queuedHarvesters < 0) Fail($"{row._queuedHarvesters} harvesters queued");
            var harvesters = UnitController.allharvesters + row._queuedHarvesters;
            if (harvesters > CopyEgg.MaxHarvesters) Fail($"{UnitController.allharvesters} harvesters and {row._queuedHarvesters} queued, more than {CopyEgg.MaxHarvesters}");
            MostQueued = Math.Max(MostQueued, row.ListUnitReady.Count);
            MostHarvesters = Math.Max(MostHarvesters, harvesters);
        }

        foreach (var enemy in Game.Loop.Scenes.FindObjectsOfType<Queen_E_AI>())
        {
            if (enemy.productionQueue.Count > enemy.maxQueueSize) Fail($"the enemy queues {enemy.productionQueue.Count} units, more than {enemy.maxQueueSize}");
            // A counter purchase goes through with four fifths of the price in store, so the
            // enemy may owe a fifth of its dearest price; a delivery may pass its cap for the frame it lands in.
            var n = Queen_E_AI.Nectar;
            if (!float.IsFinite(n) || n < -0.2f * DearestPrice - 0.01f || n > enemy.maxNectar + 10f) Fail($"the enemy's nectar is {n}");
        }

        var registry = UnitController.Instance!;
        var living = 0;
        foreach (var u in registry.allUnits)
        {
            if (u is null || !u.state.isAlive || !u.unitObject.Exists()) continue;
            living++;
            var p = u.unitObject.transform.position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) Fail($"{u.unitID} stands at {p}");
            if (p.X < registry.MinX - 0.01f || p.X > registry.MaxX + 0.01f) Fail($"{u.unitID} ({u.unitType}) stands at x {p.X}, off the field");
            if (u.baseStats.ground && (p.Y < registry.MinY - 0.01f || p.Y > registry.MaxY + 0.01f)) Fail($"{u.unitID} ({u.unitType}) walks at y {p.Y}, off the field");
        }
        MostUnits = Math.Max(MostUnits, living);
    }

    public override string ToString() =>
        $"seed {_seed}: {Frames} frames, {GameSeconds:F0} game s ({FastSeconds:F0} s fast), {Battles} battle(s), {QueensFallen} queen(s) fallen, " +
        $"{Orders} egg keys, {WeaponShots} weapon throws; at most {MostUnits} units, {MostQueued} queued, {MostHarvesters} harvesters, {MostNectar} nectar; went to " +
        string.Join(", ", ScenesReached.Select(kv => $"{kv.Key} ×{kv.Value}"));
}
