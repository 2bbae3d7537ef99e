using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Placeholder for the particle effects manager (sparks, lightning, blood bursts). It accepts
/// the calls of a unit's death and shows nothing yet.
/// </summary>
public class ElectricSparkController : Behaviour
{
    private static readonly LoopLocal<ElectricSparkController?> InstanceSlot = new();
    public static ElectricSparkController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
    }

    /// <summary>A spark where a bolt struck; the spray's direction and size are the effect's own unless given.</summary>
    public SceneObject? CreateSpark(Vector3 position, Vector2? velocity = null, int? count = null)
    {
        // Will make an "ElectricSpark" emitter at the point, spraying along the direction, gone once its sparks die.
        _ = (position, velocity, count);
        return null;
    }

    /// <summary>A burst of blood at a death; returns the effect object (none while nothing is drawn).</summary>
    public SceneObject? CreateBlood(Vector3 position, Vector3 impactDirection, int particleCount, float critMultiplier)
    {
        _ = (position, impactDirection, particleCount, critMultiplier);
        return null;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }
}
