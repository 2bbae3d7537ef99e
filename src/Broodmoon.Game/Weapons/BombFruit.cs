using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Weapons;

/// <summary>What a bomb fruit is doing: carried under its bomber, falling, or going off.</summary>
public enum BombFruitState
{
    Following = 0,
    Falling = 1,
    Exploding = 2,
    Destory = 3,
}

/// <summary>
/// The explosive fruit the bombers carry under their bodies. Carried, it only rides along; once
/// thrown at a target (or let go by a bomber that is shot down) it flies straight to its point,
/// goes off there with a bang and hurts every enemy around it.
/// </summary>
public partial class BombFruit : Behaviour, IAnimationEventReceiver
{
    public bool OnAnimationEvent(AnimationEvent e)
    {
        switch (e.functionName)
        {
            case nameof(Anim): Anim(); return true;
            default: return false;
        }
    }

    /// <summary>Flight speed toward the target point, units per second.</summary>
    public float fallSpeed = 20f;

    public float explosionRadius = 3f;
    public float fuseTime = 2f;
    public Animator? animator;
    public AnimationClip? BombDestory;

    /// <summary>The explosion's animation state; its end removes the fruit.</summary>
    public string explosionAnim = "Explode";

    public bool isFalling;
    public bool isExploded;
    public SceneObject? target;
    public BombFruitState state = BombFruitState.Following;

    /// <summary>The side of the bomber that carries it (true: the player's).</summary>
    public bool freind;

    public float verticalSpeed;
    public float gravity = 1f;

    /// <summary>The carrying bomber's body.</summary>
    public SceneObject? parent;

    /// <summary>The object aimed at.</summary>
    public SceneObject? Target;

    public List<UnitController.UnitData> BeDamge = new();

    /// <summary>The point the fruit flies to once thrown.</summary>
    public Vector3 targetPosition;

    /// <summary>The bomber that carried it: its attack is the blast's, even after its body is gone.</summary>
    public UnitController.UnitData? bomber;

    /// <summary>What every enemy in the blast loses, whatever the bomber: no armour, no critical hit.</summary>
    public const float SplashDamage = 25f;

    private const float ArrivalDistance = 0.5f;

    private static readonly string[] HitSounds = { "BomberBomb_Hit1", "UBomberBomb_Hit2", "BomberBomb_Hit3" };

    public override void Awake()
    {
        animator ??= GetComponent<Animator>();
    }

    /// <summary>Lets go of the fruit toward a target; the bomber then counts one fruit less.</summary>
    public void Throw(Transform? targetTransform)
    {
        if (targetTransform is not null) targetPosition = targetTransform.position;
        Target = targetTransform?.sceneObject;
        Leave(recount: false);
        if (UnitAir.Instance is { } air) air.TallyOf(freind).bombsDropped++;
    }

    /// <summary>A shot-down bomber lets go: the fruit falls straight down onto the bomber's lane, at whatever it was meant for.</summary>
    public void Release(float laneY)
    {
        var p = transform.position;
        targetPosition = new Vector3(p.X, laneY, 0f);
        Leave(recount: true);
    }

    private void Leave(bool recount)
    {
        state = BombFruitState.Falling;
        isFalling = true;
        // No longer carried: the bomber's count must not come back when this fruit goes off.
        UnitAir.Instance?.ForgetFruit(this, recount);
        var container = HatchedEgg.Instance?.parent1;
        transform.SetParent(container.Exists() ? container.transform : null);
    }

    public override void Update()
    {
        if (state != BombFruitState.Falling || isExploded) return;
        var dt = Time.deltaTime;
        verticalSpeed = MathF.Min(verticalSpeed + gravity * dt, 25f);
        var p = transform.position;
        if (targetPosition == Vector3.Zero)
        {
            // Never aimed anywhere: it just drops.
            transform.position = p - new Vector3(0f, fallSpeed * dt, 0f);
            return;
        }
        var to = targetPosition - p;
        var length = to.Length();
        if (length > 1e-5f) p += to / length * MathF.Min(fallSpeed * dt, length);
        transform.position = p;
        if (Vector3.Distance(p, targetPosition) < ArrivalDistance) StartExplosion();
    }

    /// <summary>Goes off where it is: the bang, the burst, and the blast on the enemies around.</summary>
    public void StartExplosion()
    {
        if (isExploded) return;
        var x = transform.position.X;
        UnitController.PlaySound(UnitControl.LoadAudioClip(HitSounds[Rand.Range(0, HitSounds.Length)]), x, true);
        if (animator is not null && animator.HasState(explosionAnim))
        {
            animator.enabled = true;
            animator.Play(explosionAnim);
        }
        else
        {
            // Without the burst's animation nothing would ever take the fruit away.
            Destroy(sceneObject, 0.6f);
        }
        isExploded = true;
        state = BombFruitState.Exploding;

        // Let go without a target (a bomber shot down with nothing in its sights): a harmless bang.
        if (!Target.Exists()) return;

        var attacker = Combat.RecordOf(parent) ?? bomber;
        var side = attacker?.friendly ?? freind;
        if (Target.GetComponent<QueenUnit>() is { } queen)
            queen.TakeDamage(attacker?.attacks?.baseDamage ?? SplashDamage, attacker);
        else if (Target.GetComponent<WormController>() is { } worm)
            worm.ChangeFriend(side);

        if ((attacker?.registry ?? UnitController.Instance) is not { } registry) return;
        var here = transform.position;
        var source = attacker?.unitObject;
        foreach (var unit in registry.allUnits)
        {
            if (unit is null || ReferenceEquals(unit, attacker) || unit.friendly == side || !unit.state.isAlive) continue;
            if (!unit.unitObject.Exists()) continue;
            var up = unit.unitObject.transform.position;
            var dx = up.X - here.X;
            var dy = up.Y - here.Y;
            if (dx * dx + dy * dy > explosionRadius * explosionRadius) continue;
            // A unit brought to nothing dies when its own loop next looks at its health.
            Combat.Wound(unit, SplashDamage);
            UnitController.ShowDamage(sceneObject, source.Exists() ? source : sceneObject, "Blade", SplashDamage, side);
        }
    }

    /// <summary>The end of the burst: the fruit is gone.</summary>
    public void Anim() => Destroy(sceneObject);

    public override void OnDestroy()
    {
        // Burst in the air or gone with its bomber: a carried fruit is no longer carried.
        UnitAir.Instance?.ForgetFruit(this, recount: true);
    }
}
