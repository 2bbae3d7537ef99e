using System.Numerics;

namespace Broodmoon.Engine;

public enum SimulationSpace { Local, World }

/// <summary>What a system does once it stopped and its last particle died.</summary>
public enum StopAction { None, Disable, Destroy, Callback }

public enum StopBehavior { StopEmitting, StopEmittingAndClear }

public enum ParticleShapeType { Point, Circle, Cone, Edge, Box }

public enum TextureSheetMode { Grid, Sprites }

/// <summary>
/// The system's main settings. A fresh emitter lives 5 s a particle, moves at 5, is 1 wide,
/// white, loops a 5 s cycle, plays as soon as it is created and keeps at most 1000 particles.
/// </summary>
public sealed class MainModule
{
    public float duration = 5f;
    public bool loop = true;
    public MinMaxCurve startDelay = 0f;
    public MinMaxCurve startLifetime = 5f;
    public MinMaxCurve startSpeed = 5f;
    public MinMaxCurve startSize = 1f;

    /// <summary>Degrees.</summary>
    public MinMaxCurve startRotation = 0f;
    public MinMaxGradient startColor = Color.White;

    /// <summary>Multiplies the physics world's gravity (1: falls like a body).</summary>
    public MinMaxCurve gravityModifier = 0f;
    public SimulationSpace simulationSpace = SimulationSpace.Local;
    public float simulationSpeed = 1f;

    /// <summary>Runs on real time, so it moves during a pause.</summary>
    public bool useUnscaledTime;
    public bool playOnAwake = true;
    public int maxParticles = 1000;
    public StopAction stopAction = StopAction.None;

    internal MainModule Copy() => (MainModule)MemberwiseClone();
}

public sealed class EmissionModule
{
    public bool enabled = true;

    /// <summary>Particles a second, over the cycle's 0..1 time.</summary>
    public MinMaxCurve rateOverTime = 10f;

    /// <summary>Particles per world unit the emitter moves.</summary>
    public MinMaxCurve rateOverDistance = 0f;
    private Burst[] _bursts = Array.Empty<Burst>();

    public int burstCount => _bursts.Length;

    public void SetBursts(params Burst[] bursts) => _bursts = (Burst[])bursts.Clone();
    public Burst GetBurst(int index) => _bursts[index];
    public void SetBurst(int index, Burst burst) => _bursts[index] = burst;
    internal Burst[] Bursts => _bursts;

    internal EmissionModule Copy()
    {
        var c = (EmissionModule)MemberwiseClone();
        c._bursts = (Burst[])_bursts.Clone();
        return c;
    }
}

/// <summary>
/// Where particles start and which way they go. Point: at the emitter, in a random direction
/// of the screen plane. Circle: inside a disc in the screen plane, outwards. Cone: from a disc
/// around <see cref="direction"/>, spreading up to <see cref="angle"/> from it the further out
/// they start. Edge: along a line of 2 × radius on local x, going up. Box: anywhere inside a
/// box of <see cref="scale"/> around the emitter, going along the depth axis.
/// A fresh emitter has a 25° cone of radius 1 around the depth axis, as an editor makes one.
/// </summary>
public sealed class ShapeModule
{
    public bool enabled = true;
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    public float radius = 1f;

    /// <summary>0: start on the rim only; 1: anywhere inside.</summary>
    public float radiusThickness = 1f;

    /// <summary>Degrees of a cone's spread from its axis.</summary>
    public float angle = 25f;

    /// <summary>Degrees of the circle or cone used, from local +x counter-clockwise.</summary>
    public float arc = 360f;

    /// <summary>A cone's axis in the emitter's space.</summary>
    public Vector3 direction = Vector3.UnitZ;

    /// <summary>Offset of the shape from the emitter.</summary>
    public Vector3 position;

    /// <summary>A box's full size on each axis.</summary>
    public Vector3 scale = Vector3.One;

    internal ShapeModule Copy() => (ShapeModule)MemberwiseClone();
}

/// <summary>A velocity added on top of the particle's own, per axis, over its life.</summary>
public sealed class VelocityOverLifetimeModule
{
    public bool enabled;
    public MinMaxCurve x = 0f, y = 0f, z = 0f;
    public SimulationSpace space = SimulationSpace.Local;
    public float speedModifier = 1f;

    internal VelocityOverLifetimeModule Copy() => (VelocityOverLifetimeModule)MemberwiseClone();
}

/// <summary>Multiplies the start size over the particle's life.</summary>
public sealed class SizeOverLifetimeModule
{
    public bool enabled;
    public MinMaxCurve size = 1f;

    internal SizeOverLifetimeModule Copy() => (SizeOverLifetimeModule)MemberwiseClone();
}

/// <summary>Multiplies the start colour over the particle's life.</summary>
public sealed class ColorOverLifetimeModule
{
    public bool enabled;
    public MinMaxGradient color = Color.White;

    internal ColorOverLifetimeModule Copy() => (ColorOverLifetimeModule)MemberwiseClone();
}

public sealed class RotationOverLifetimeModule
{
    public bool enabled;

    /// <summary>Degrees a second.</summary>
    public MinMaxCurve angularVelocity = 0f;

    internal RotationOverLifetimeModule Copy() => (RotationOverLifetimeModule)MemberwiseClone();
}

/// <summary>
/// Pictures for the particles: cells of a grid over the system's texture, or a list of sprites.
/// The frame runs from <see cref="startFrame"/> by <see cref="frameOverTime"/> (0..1 over all
/// frames, <see cref="cycleCount"/> times a life).
/// </summary>
public sealed class TextureSheetAnimationModule
{
    public bool enabled;
    public TextureSheetMode mode = TextureSheetMode.Grid;
    public int numTilesX = 1, numTilesY = 1;
    public MinMaxCurve frameOverTime = new(1f, Curve.Linear(0, 0, 1, 1));
    public MinMaxCurve startFrame = 0f;
    public int cycleCount = 1;
    private List<Sprite> _sprites = new();

    public int spriteCount => _sprites.Count;
    public void AddSprite(Sprite sprite) => _sprites.Add(sprite);
    public void SetSprite(int index, Sprite sprite)
    {
        if (index == _sprites.Count) _sprites.Add(sprite);
        else _sprites[index] = sprite;
    }
    public Sprite GetSprite(int index) => _sprites[index];
    public void RemoveSprite(int index) => _sprites.RemoveAt(index);
    internal List<Sprite> Sprites => _sprites;

    internal TextureSheetAnimationModule Copy()
    {
        var c = (TextureSheetAnimationModule)MemberwiseClone();
        c._sprites = new List<Sprite>(_sprites);
        return c;
    }
}

/// <summary>
/// Collision with a ground line: a fixed height, or a height for each x (which wins when both
/// are set). A particle reaching it is put back on it (its radius above), its speed across the
/// ground kept by (1 − dampen) and into the ground turned round by bounce; each touch costs it
/// <see cref="lifetimeLoss"/> of its start lifetime.
/// </summary>
public sealed class CollisionModule
{
    public bool enabled;
    public float? groundHeight;
    public Func<float, float>? ground;
    public float bounce = 1f;
    public float dampen;
    public float lifetimeLoss;

    /// <summary>A particle's radius is half its size times this.</summary>
    public float radiusScale = 1f;

    /// <summary>A particle slower than this after a touch dies.</summary>
    public float minKillSpeed;

    /// <summary>Called with the system and the particle's index (into this step's buffer) on each touch.</summary>
    public Action<ParticleSystem, int>? onCollide;

    internal CollisionModule Copy() => (CollisionModule)MemberwiseClone();

    internal bool HasGround => ground is not null || groundHeight is not null;

    internal float HeightAt(float x) => ground is { } f ? f(x) : groundHeight ?? float.NegativeInfinity;
}
