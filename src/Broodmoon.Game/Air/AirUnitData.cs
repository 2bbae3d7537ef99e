using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Air;

/// <summary>Where a flyer is in its life: in the air, falling after it was shot down, or on the ground as a corpse.</summary>
public enum AirDeathState
{
    Alive = 0,
    Falling = 1,
    Landed = 2,
}

/// <summary>
/// A flyer's own record, kept by the air-unit manager beside the unit's registry record: the
/// body and its ground shadow, the climb after hatching, the hover, the wander, the bombers'
/// fruit and runs, the carrier's clock and the fall once it is shot down.
/// </summary>
public class AirUnitData
{
    /// <summary>The body.</summary>
    public SceneObject unitObject = null!;

    /// <summary>The ground shadow; the flyer's lane is its y.</summary>
    public SceneObject? shadow;

    public Animator? unitAnimator;

    /// <summary>Bombers only: the shadow flaps with the wings.</summary>
    public Animator? shadowAnimator;

    /// <summary>The unit this record flies.</summary>
    public UnitController.UnitData? unitStats;

    public bool isBomber;

    /// <summary>Height of the previous frame: a bomber flaps only while it climbs.</summary>
    public float lastHeight;

    public bool isFlapping;

    /// <summary>Height of the body above its shadow.</summary>
    public float currentHeight;

    /// <summary>The hover height aimed at this frame.</summary>
    public float targetYPosition;

    /// <summary>Take-off, 0 to 1.</summary>
    public float ascentProgress;

    /// <summary>Still climbing after hatching: no attack yet, no collider (set when the flyer is taken over).</summary>
    public bool isAscending;

    public float ascentStartHeight = 2f;

    /// <summary>Phase of the hover, so a flock does not bob in step.</summary>
    public float oscillationOffset;

    /// <summary>Each flyer's own hover height around the cruise height.</summary>
    public float randomYOffset;

    public float fallingSpeed;
    public float maxFallingSpeed;

    /// <summary>Ground speed of the shadow now.</summary>
    public float ShadowMoveSpeed;

    public AirDeathState deathState = AirDeathState.Alive;
    public float deathGravity = 8f;

    /// <summary>Flying off the field, nothing left to fight or out of fruit.</summary>
    public bool isEscaping;

    /// <summary>The fruit still carried under the body, the last one dropped first.</summary>
    public List<BombFruit?> bombFruit = new();

    /// <summary>Fruit still carried.</summary>
    public int FruitNum;

    /// <summary>Targets already bombed on this run.</summary>
    public List<SceneObject> BeDrop = new();

    /// <summary>Drifted off the field while falling: it keeps its own drawing order instead of the field's depth sorting, and leaves no blood.</summary>
    public bool CannotSorting;

    /// <summary>The carrier's clock, seconds.</summary>
    public float productionTimer;

    public bool isProducing;

    /// <summary>Where the shadow is heading.</summary>
    public Vector3 shadowMoveTarget;

    /// <summary>How much faster a bomber flies when it leaves the field to reload.</summary>
    public float escapeSpeedMultiplier = 2f;

    public float wanderTimer;
    public float wanderInterval = 2f;

    /// <summary>The spot near its goal a flyer drifts to while it waits.</summary>
    public Vector3? currentWanderTarget;

    public float wanderRadius = 1.5f;
    public bool isWandering;

    /// <summary>Which way the shadow of a shot-down flyer slides on.</summary>
    public Vector3 deathMoveDir;

    public float deathHorizontalSpeed;

    /// <summary>How fast the slide dies away, per second.</summary>
    public float horizontalDecay = 2f;

    public bool isDeathMoving;

    /// <summary>How fast the shadow changes lanes now.</summary>
    public float currentVerticalForce;

    /// <summary>The kind's flight values, read once when the flyer is taken over.</summary>
    internal AirUnitStats? airStats;

    /// <summary>What a carrier hatches; none for every other kind.</summary>
    internal ProductionConfig? production;

    /// <summary>The flight state under its side's name, made once (a bomber asks for it every frame it climbs).</summary>
    internal string moveState = "";

    /// <summary>The body's physics have been put to sleep (the body is placed by the flight, not by gravity).</summary>
    internal bool bodyStill;
}
