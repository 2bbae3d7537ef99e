using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Economy;

namespace Broodmoon.Game.Battle;

/// <summary>
/// The battle's unit registry: creates units from their kind's records, keeps every living unit
/// of both sides in one list, steps each of them once a frame (target upkeep, charge, avoidance,
/// poison, cooldown, walking, attack) and carries out deaths. One per battle scene.
/// </summary>
public partial class UnitController : Behaviour
{
    private static readonly LoopLocal<UnitController?> InstanceSlot = new();
    public static UnitController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>All units of both sides in creation order (queens are kept apart).</summary>
    public List<UnitData> allUnits = new();

    /// <summary>The player's harvester count: raised by the egg row, lowered here when one dies.</summary>
    private static readonly LoopLocal<int> AllharvestersSlot = new();
    public static int allharvesters { get => AllharvestersSlot.Value; set => AllharvestersSlot.Value = value; }

    public List<QueenUnit> allQueens = new();

    // Organ flags, switched by the egg slots as organs grow and degrade.
    public bool EH;
    public bool EB;
    public bool EO;
    public bool ESG = true;

    // Bounds of ground movement.
    public float MinX = -23.5f;
    public float MaxX = 93f;
    public float MinY = -5f;
    public float MaxY = 6.33f;

    /// <summary>Units put out of action by <see cref="DisableUnitFunction"/>.</summary>
    public List<UnitData> invalidUnits = new();

    /// <summary>The worms on the field, for the searches and the side steps.</summary>
    internal readonly WormRoster Worms = new();

    /// <summary>Whom each unit attacks.</summary>
    internal readonly TargetSearch Targets;

    /// <summary>The only writer of units' health: hits, crits, thorns, poison, shocks.</summary>
    internal readonly Combat Combat;

    /// <summary>Attack tries and hit frames.</summary>
    internal readonly Attacks Attacks;

    /// <summary>Walking, side steps and the allies' box grids.</summary>
    internal readonly Steering Steering;

    /// <summary>Where the units stand during the frame walk, for its searches.</summary>
    internal readonly UnitGrid Grid;

    public UnitController()
    {
        Grid = new UnitGrid(allUnits);
        Targets = new TargetSearch(allUnits, allQueens, Worms, Grid);
        Combat = new Combat(this, allUnits);
        Attacks = new Attacks(this, Combat);
        Steering = new Steering(this, allUnits, Worms, Grid);
    }

    public override void Start()
    {
        allharvesters = 0;
        // A queen whose Start ran first (the scene made her before the registry's first frame)
        // has already registered with this manager; starting afresh must not forget her.
        allQueens.RemoveAll(q => !q.Exists());
        // A manager left over from a scene that is gone does not count: the first live one wins.
        if (Instance.Exists() && Instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        Instance = this;
        // Worms placed before this manager took its place could not tell it they are there.
        foreach (var worm in Scenes.FindObjectsOfType<WormController>(includeInactive: true)) Worms.Add(worm);
    }

    /// <summary>A worm tells the registry it is on the field (it may still be switched off).</summary>
    public void RegisterWorm(WormController worm) => Worms.Add(worm);

    /// <summary>A worm that is removed leaves the registry's sight.</summary>
    public void ForgetWorm(WormController worm) => Worms.Remove(worm);

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ------------------------------------------------------------------ queens and references

    /// <summary>Lists a queen once (a second call for the same queen changes nothing, so her removal removes her for good).</summary>
    public void RegisterQueen(QueenUnit queen)
    {
        if (queen is null || allQueens.Contains(queen)) return;
        allQueens.Add(queen);
    }

    /// <summary>Lets every unit that was attacking a queen go idle, and forgets the queen.</summary>
    public void RemoveQueenReferences(QueenUnit deadQueen)
    {
        var queenObject = deadQueen.sceneObject;
        foreach (var unit in allUnits)
        {
            if (unit is null || unit.currentTarget != queenObject) continue;
            unit.DropTarget();
        }
        allQueens.Remove(deadQueen);
    }

    public void RemoveUnit(UnitData unit) => allUnits.Remove(unit);

    /// <summary>Clears every target pointing at the unit, then takes it out of the registry.</summary>
    public void RemoveReferencesTo(UnitData unit)
    {
        foreach (var other in allUnits)
            if (other is not null && unit.unitObject is not null && other.currentTarget == unit.unitObject) other.currentTarget = null;
        allUnits.Remove(unit);
    }

    /// <summary>True inside the field: x within the movement bounds, y within [-5, 10].</summary>
    public bool IsValidPosition(Vector3 pos) => pos.X >= MinX && pos.X <= MaxX && pos.Y >= -5f && pos.Y <= 10f;

    public Vector3 GenerateRandomDestination() => new(Rand.Range(-16f, 85f), Rand.Range(-5.5f, 4f), 0f);
}
