using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Settings;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Air;

/// <summary>Where a homing bee is in its short life.</summary>
public enum SmartBugState
{
    Launching = 0,
    Ascending = 1,
    Descending = 2,
    Moving = 3,
    Attacking = 4,
    Dying = 5,
    AirAssault = 6,
    AerialDescend = 7,

    /// <summary>Clinging to its target and stinging.</summary>
    Destory = 8,
}

/// <summary>
/// The homing bee the hives and the worm fire: it rises out of its launcher (straight up from a
/// hive, in a lobbed arc from the worm), settles onto a cruising line high over the field,
/// flies toward its target, swoops onto it from above, clings to it and stings it a few times,
/// then dies. A bee that cannot reach anything dies of age.
/// </summary>
public partial class SmartBug : Behaviour, IAnimationEventReceiver
{
    public bool OnAnimationEvent(AnimationEvent e)
    {
        switch (e.functionName)
        {
            case nameof(DealDamage): DealDamage(); return true;
            case nameof(Anim): Anim(); return true;
            default: return false;
        }
    }

    public float launchForce = 20f;
    public float launchGravity = 0.3f;
    public float ascentSpeed = 15f;
    public float descendForwardSpeed = 2f;
    public float maxDescendTime = 2.5f;
    public float targetCruiseHeight = 0.8f;
    public float normalMoveSpeed = 5f;
    public float floatAmplitude = 0.6f;
    public float floatFrequency = 1f;
    public float transitionSmoothness = 5f;
    public float airAssaultDistance = 8f;
    public float airMoveSpeed = 6f;
    public float attackDescendSpeed = 8f;
    public float damage = 5f;
    public float airAssaultDamage = 10f;
    public float attackRange = 2f;
    public float attackInterval = 1f;
    public float targetOverheadOffset = 0.5f;

    /// <summary>Stings left.</summary>
    public int AttackNum = 2;

    public bool inAttack;
    public bool isAlive = true;

    /// <summary>Seconds after the last change of phase at which the bee dies.</summary>
    public float maxLifetime = 10f;

    public float parabolaArc = 0.5f;

    public Rigidbody2D? rb;
    public Animator? animator;

    /// <summary>The target's placement.</summary>
    public Transform? target;

    public SmartBugState currentState = SmartBugState.Launching;
    public float stateTimer;
    public float attackTimer;
    public float floatOffset;

    /// <summary>True for the player's bees.</summary>
    public bool isFriendly;

    /// <summary>The launching unit's record; none for the worm's bees.</summary>
    public UnitController.UnitData? ownerUnit;

    public Vector3 initialPosition;
    public Vector3 forwardDirection;
    public Vector3 targetOverheadPosition;
    public float targetYPosition;
    public float parabolaProgress;
    public Vector2 parabolaStartPoint;
    public Vector2 parabolaEndPoint;

    /// <summary>The height of the cruising line.</summary>
    public float fixedYPosition = 5.5f;

    /// <summary>How far off the cruising line still counts as on it.</summary>
    public float floatRange = 0.5f;

    public List<string> diveSoundClips = new();
    public List<string> buzzSoundClips = new();
    public float buzzInterval = 0.7f;
    public float lastBuzzTime;
    public bool isDescending;

    public Sprite? shadowSprite;
    public Vector3 shadowScale = Vector3.One;
    public SceneObject? shadowObj;

    /// <summary>The worm's bees are lobbed in an arc; the hives' rise straight up.</summary>
    public bool useParabolaLaunch;

    public float parabolaHeight = 3f;

    /// <summary>The longest sideways reach of the lobbed arc.</summary>
    public float maxHorizontalDistance = 5f;

    /// <summary>What a worm's bee takes off a queen with each sting.</summary>
    public const float WormStingDamage = 10f;

    private bool _prepared;
    private float _lastY;

    public SmartBug()
    {
        lastBuzzTime = -buzzInterval;
    }

    public override void Awake() => Prepare();

    private void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        // A bee flies by its own rules: no gravity, no drag, nothing pushes it.
        rb ??= GetComponent<Rigidbody2D>();
        if (rb is not null)
        {
            rb.bodyType = RigidbodyType2D.Kinematic;
            rb.gravityScale = 0f;
            rb.drag = 0f;
            rb.angularDrag = 0f;
        }
        animator ??= GetComponent<Animator>();
        lastBuzzTime = -buzzInterval;
    }

    /// <summary>Starts a freshly placed bee: who launched it, at what, for which side.</summary>
    public void Initialize(UnitController.UnitData? owner, Transform? Target, bool friendly)
    {
        Prepare();
        ownerUnit = owner;
        target = Target;
        isFriendly = friendly;
        floatOffset = Rand.Range(0f, 6.2831855f);
        var p = transform.position;
        initialPosition = p;
        _lastY = p.Y;
        if (owner is not null)
        {
            useParabolaLaunch = false;
            stateTimer = 0f;
        }
        else
        {
            useParabolaLaunch = true;
            parabolaStartPoint = new Vector2(p.X, p.Y);
            var end = parabolaStartPoint;
            if (Target is not null)
            {
                var to = new Vector2(Target.position.X, Target.position.Y) - parabolaStartPoint;
                var length = to.Length();
                if (length > 1e-5f) end = parabolaStartPoint + to / length * MathF.Min(length, maxHorizontalDistance);
            }
            parabolaEndPoint = end;
            parabolaProgress = 0f;
        }
        currentState = SmartBugState.Launching;
        Play(Fly, FlyEnemy);
        CreateShadow();
        if (UnitAir.Instance is { } air) air.TallyOf(friendly).beesLaunched++;
    }

    private void CreateShadow()
    {
        if (shadowObj.Exists()) return;
        shadowObj = new SceneObject(sceneObject.name + "_Shadow", gameLoop);
        var sr = shadowObj.AddComponent<SpriteRenderer>();
        sr.sprite = shadowSprite ?? BattleSprites.Shadow;
        sr.sortingLayerName = GameLayers.Shadow;
        sr.sortingOrder = -10;
        shadowObj.transform.localScale = shadowScale;
        var x = transform.position.X;
        shadowObj.transform.position = new Vector3(x, UnitAir.GetGroundHeightAt(x, false), 1f);
    }

    // The states under both sides' names, so a change of state makes no new string.
    private const string Fly = "Fly", FlyEnemy = "Fly_E", Sting = "Attack", StingEnemy = "Attack_E", Death = "Die", DeathEnemy = "Die_E";

    private void Play(string friendlyState, string enemyState)
    {
        if (animator is null) return;
        animator.enabled = true;
        animator.Play(isFriendly ? friendlyState : enemyState);
    }

    // ------------------------------------------------------------------ every frame

    public override void Update()
    {
        UpdateShadow();
        if (!isAlive) return;
        var dt = Time.deltaTime;

        stateTimer += dt;
        if (stateTimer >= maxLifetime)
        {
            Die();
            return;
        }

        if (currentState == SmartBugState.Moving && TargetHere() is { } seen)
        {
            // A target in the front lanes lies farther below the cruising line than the swoop's
            // reach: once the bee is right over it, it swoops all the same.
            var p = transform.position;
            var d = Distance2D(p, seen.position);
            var over = MathF.Abs(seen.position.X - p.X) <= attackRange;
            if (d > attackRange && (d <= airAssaultDistance || over)) BeginAirAssault(seen);
        }

        // A bee that has not latched on finds a new victim for its hive when its own is gone.
        if (ownerUnit is not null && !inAttack && TargetGone()) Retarget();

        switch (currentState)
        {
            case SmartBugState.Launching:
                if (useParabolaLaunch) Lob(dt);
                else Rise(dt);
                break;
            case SmartBugState.Ascending: Ascend(dt); break;
            case SmartBugState.Descending: Settle(dt); break;
            case SmartBugState.Moving: Cruise(dt); break;
            case SmartBugState.AirAssault: Assault(dt); break;
            case SmartBugState.AerialDescend: Dive(dt); break;
            case SmartBugState.Attacking: Latch(); break;
            case SmartBugState.Destory:
                if (target.Exists()) transform.position = target.position with { Z = 0f };
                break;
        }
        FaceTheWay();
    }

    private void UpdateShadow()
    {
        if (!shadowObj.Exists()) return;
        if (!isAlive || UnitAir.Instance is not { } air)
        {
            Destroy(shadowObj);
            shadowObj = null;
            return;
        }
        var p = transform.position;
        var z = shadowObj.transform.position.Z;
        shadowObj.transform.position = new Vector3(p.X, UnitAir.GetGroundHeightAt(p.X, false), z);
        if (shadowObj.GetComponent<SpriteRenderer>() is { } sr)
            sr.color = sr.color with { a = 0.8f - 0.6f * Math.Clamp(p.Y / (0.5f * air.targetHeight), 0f, 1f) };
    }

    /// <summary>The target while it is still there; none once its object is gone.</summary>
    private Transform? TargetHere() => target.Exists() ? target : null;

    /// <summary>No target, or one whose unit has died (its body may still lie there, but it is no victim any more).</summary>
    private bool TargetGone()
    {
        if (!target.Exists()) return true;
        return Combat.RecordOf(target.sceneObject) is { state.isAlive: false };
    }

    private void Retarget()
    {
        var owner = ownerUnit!;
        if ((owner.registry ?? UnitController.Instance) is not { } registry) return;
        var hitsAir = owner.attacks is { canHitAir: true };
        foreach (var unit in registry.allUnits)
        {
            if (unit is null || !unit.state.isAlive || unit.friendly == owner.friendly || unit.state.isHarvester) continue;
            if (!unit.baseStats.ground && !hitsAir) continue;
            if (!unit.unitObject.Exists()) continue;
            target = unit.unitObject.transform;
            return;
        }
    }

    private static float Distance2D(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private void BeginAirAssault(Transform seen)
    {
        currentState = SmartBugState.AirAssault;
        stateTimer = 0f;
        targetOverheadPosition = Overhead(seen);
    }

    private Vector3 Overhead(Transform seen) =>
        new(seen.position.X, seen.position.Y + targetCruiseHeight + 2f * floatAmplitude, 0f);

    /// <summary>The worm's lob: an arc toward the target that comes back down to the height it started from.</summary>
    private void Lob(float dt)
    {
        parabolaProgress = Math.Clamp(parabolaProgress + 0.5f * dt, 0f, 1f);
        var p = parabolaProgress;
        var s = parabolaStartPoint;
        var e = parabolaEndPoint;
        var y = s.Y + 4f * parabolaHeight * p * (1f - p);
        transform.position = new Vector3(s.X + (e.X - s.X) * p, y, 0f);
        if (p >= 0.7f || (p > 0.3f && y < s.Y + 0.5f * parabolaHeight)) EnterDescending();
    }

    /// <summary>A hive's bee shoots straight up, past the cruising line.</summary>
    private void Rise(float dt)
    {
        var p = transform.position;
        var y = p.Y + launchForce * dt;
        transform.position = new Vector3(p.X, y, 0f);
        if (y >= fixedYPosition + 2f * floatRange) currentState = SmartBugState.Ascending;
    }

    /// <summary>The rise runs out of strength.</summary>
    private void Ascend(float dt)
    {
        var speed = launchForce * (1f - stateTimer);
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y + speed * dt, 0f);
        if (speed <= 5f) EnterDescending();
    }

    private void EnterDescending()
    {
        currentState = SmartBugState.Descending;
        stateTimer = 0f;
    }

    private float TowardTargetX()
    {
        var to = target!.position - transform.position;
        var length = to.Length();
        return length > 1e-5f ? to.X / length : 0f;
    }

    /// <summary>Settles onto the cruising line, already drifting toward the target.</summary>
    private void Settle(float dt)
    {
        if (TargetHere() is null) return;
        var p = transform.position;
        var x = p.X + TowardTargetX() * descendForwardSpeed * dt;
        var y = Mathf.Lerp(p.Y, fixedYPosition, Math.Clamp(stateTimer / maxDescendTime, 0f, 1f));
        transform.position = new Vector3(x, y, 0f);
        if (MathF.Abs(y - fixedYPosition) <= floatRange || stateTimer >= maxDescendTime) currentState = SmartBugState.Moving;
    }

    /// <summary>Cruises toward the target on the line, bobbing; latches on when it is close enough.</summary>
    private void Cruise(float dt)
    {
        if (TargetHere() is not { } seen) return;
        var p = transform.position;
        var x = p.X + TowardTargetX() * normalMoveSpeed * dt;
        var bob = fixedYPosition + floatAmplitude * MathF.Sin(Time.time * floatFrequency + floatOffset);
        var y = Mathf.Lerp(p.Y, bob, Math.Clamp(dt * transitionSmoothness, 0f, 1f));
        transform.position = new Vector3(x, y, 0f);

        // Sinking on the bob it glides, wings still; climbing it beats them again.
        var sinking = y < _lastY - 0.2f * dt;
        if (animator is not null)
        {
            if (!animator.enabled) animator.enabled = true;
            animator.speed = sinking ? 0f : 1f;
        }
        isDescending = sinking;
        Buzz();

        if (Distance2D(transform.position, seen.position) <= attackRange) currentState = SmartBugState.Attacking;
    }

    private void Buzz()
    {
        if (buzzSoundClips.Count == 0 || Time.time - lastBuzzTime < buzzInterval) return;
        UnitController.PlaySound(UnitControl.LoadAudioClip(buzzSoundClips[Rand.Range(0, buzzSoundClips.Count)]), transform.position.X, true);
        lastBuzzTime = Time.time;
    }

    /// <summary>Flies to a point above the target to swoop from.</summary>
    private void Assault(float dt)
    {
        if (TargetHere() is not { } seen)
        {
            currentState = SmartBugState.Moving;
            return;
        }
        var start = transform.position;
        targetOverheadPosition = Overhead(seen);
        var next = Mathf.MoveTowards(new Vector2(start.X, start.Y), new Vector2(targetOverheadPosition.X, targetOverheadPosition.Y), airMoveSpeed * dt);
        transform.position = new Vector3(next, 0f);
        if (Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(targetOverheadPosition.X, targetOverheadPosition.Y)) <= 0.8f)
        {
            currentState = SmartBugState.AerialDescend;
            stateTimer = 0f;
            if (animator is not null) animator.speed = 1f;
            if (diveSoundClips.Count > 0)
                UnitController.PlaySound(UnitControl.LoadAudioClip(diveSoundClips[Rand.Range(0, diveSoundClips.Count)]), start.X, true);
        }
    }

    /// <summary>The swoop straight down onto the target.</summary>
    private void Dive(float dt)
    {
        if (TargetHere() is not { } seen)
        {
            currentState = SmartBugState.Moving;
            return;
        }
        var p = transform.position;
        var goal = new Vector2(seen.position.X, seen.position.Y);
        var next = Mathf.MoveTowards(new Vector2(p.X, p.Y), goal, attackDescendSpeed * dt);
        transform.position = new Vector3(next, 0f);
        if (Vector2.Distance(next, goal) <= 0.5f) currentState = SmartBugState.Attacking;
    }

    private void Latch()
    {
        if (TargetHere() is not { } seen)
        {
            currentState = SmartBugState.Moving;
            Play(Fly, FlyEnemy);
            return;
        }
        currentState = SmartBugState.Destory;
        inAttack = true;
        transform.position = seen.position with { Z = 0f };
        if (animator is not null) animator.speed = 1f;
        Play(Sting, StingEnemy);
    }

    /// <summary>Turns the bee the way it flies (it is drawn facing right).</summary>
    private void FaceTheWay()
    {
        var p = transform.position;
        _lastY = p.Y;
        var dx = TargetHere() is { } seen ? seen.position.X - p.X : 0f;
        if (MathF.Abs(dx) < 0.05f || currentState is SmartBugState.Launching or SmartBugState.Ascending) return;
        var s = transform.localScale;
        var sign = dx >= 0f ? 1f : -1f;
        if (MathF.Sign(s.X) != sign) transform.localScale = s with { X = MathF.Abs(s.X) * sign };
    }

    // ------------------------------------------------------------------ stings and death

    /// <summary>One sting, from the attack animation; the sting after the last one kills the bee.</summary>
    public void DealDamage()
    {
        if (!target.Exists()) return;
        if (AttackNum <= 0)
        {
            Die();
            return;
        }
        AttackNum--;
        if (ownerUnit is null)
        {
            // The worm's bees are for the queens.
            if (target.GetComponent<QueenUnit>() is { } queen) queen.TakeDamage(WormStingDamage, null);
            return;
        }
        var registry = ownerUnit.registry ?? UnitController.Instance;
        registry?.ApplyDamage(ownerUnit, Combat.RecordOf(target.sceneObject), ownerUnit.attacks);
    }

    /// <summary>Ends the bee (once): it drops, plays its death and is removed at the end of it.</summary>
    public void Die()
    {
        if (!isAlive) return;
        isAlive = false;
        currentState = SmartBugState.Dying;
        if (animator is not null && animator.HasState(isFriendly ? Death : DeathEnemy))
        {
            animator.speed = 1f;
            Play(Death, DeathEnemy);
        }
        else
        {
            Destroy(sceneObject, 0.5f);
        }
    }

    /// <summary>The end of the death animation: the bee is gone.</summary>
    public void Anim() => Destroy(sceneObject);

    public override void OnDestroy()
    {
        // Burst by a shock, or gone at the end of its death: its shadow goes with it.
        if (shadowObj.Exists()) Destroy(shadowObj);
    }
}
