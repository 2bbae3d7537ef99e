using Broodmoon.Engine;
using Broodmoon.Game.Battle;

namespace Broodmoon.Game.Air;

/// <summary>
/// Placeholder for the air-unit manager that will fly every flyer (climb after hatching, hover,
/// wander, carriers and bombers). Until that lands, a flyer handed over here just hangs where it
/// hatched: its body is kept out of the physics so it does not drop to the ground.
/// </summary>
public partial class UnitAir : Behaviour
{
    private static readonly LoopLocal<UnitAir?> InstanceSlot = new();
    public static UnitAir? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The flyers' own records, in order of registration.</summary>
    public List<AirUnitData> airUnits = new();

    private readonly List<SceneObject> _flyers = new();

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
    }

    /// <summary>Takes a flying unit over from the registry.</summary>
    public void AddAirUnit(SceneObject unitObject, UnitController.UnitData stats)
    {
        _ = stats;
        if (unitObject.Exists()) _flyers.Add(unitObject);
    }

    /// <summary>The record of the flyer with this body; none when it is not one of the flyers.</summary>
    public AirUnitData? FindAirUnit(SceneObject? unitObject)
    {
        if (unitObject is null) return null;
        foreach (var record in airUnits)
            if (record.unitObject == unitObject) return record;
        return null;
    }

    public override void Update()
    {
        for (var i = _flyers.Count - 1; i >= 0; i--)
        {
            var o = _flyers[i];
            if (!o.Exists()) { _flyers.RemoveAt(i); continue; }
            if (o.GetComponent<Rigidbody2D>() is { simulated: true } rb) rb.simulated = false;
        }
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }
}
