using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Weapons;

public enum ProjectilePhase
{
    Rising = 0,
    Hold = 1,
    Falling = 2,
}

/// <summary>
/// One shot of a ranged ground attack. It lobs over a parabola at a ground target (higher the
/// farther it goes) or flies straight at a flyer, trails specks, throws a shadow on the ground,
/// and on arrival plays its impact, whose events land the hit and remove it. The belcher's
/// shot at the ground bursts at once and poisons everyone near.
/// </summary>
public class Projectile : Behaviour, IAnimationEventReceiver
{
    public bool OnAnimationEvent(AnimationEvent e)
    {
        switch (e.functionName)
        {
            case nameof(HitTarget): HitTarget(); return true;
            case nameof(RemoveSelf): RemoveSelf(); return true;
            default: return false;
        }
    }

    public UnitController.UnitData? attacker;
    public AttackConfig? attackConfig;
    public float speed = 30f;
    public float maxArcHeight = 12f;
    public SpriteRenderer? spriteRenderer;
    public bool faceDirection = true;
    public bool rotateSprite = true;
    public Animator? animator;
    public AnimationClip? clipUp;
    public AnimationClip? clipHold;
    public AnimationClip? clipDown;
    public AnimationClip? clipBomb;
    public float maxPossibleArcHeight = 15f;
    public float minArcHeightRatio = 0.2f;
    public float dynamicArcHeight;
    public Vector3 startPos;
    public Vector3 targetPos;
    public Vector3 finalDestination;
    public float travelTime;
    public float maxFlightTime;
    public const float groundY = -5.5f;
    public float currentHeight;
    public bool isTargetFlying;
    public int trailParticleCount = 15;
    public float trailParticleSize = 0.2f;
    public float trailParticleLifetime = 0.8f;
    public Color trailParticleColor = new(1f, 0.6f, 0f, 0.8f);
    public float trailParticleSpeed = 0.5f;
    public ProjectilePhase currentPhase = ProjectilePhase.Rising;
    public bool hasPlayedHoldAnim;
    public Sprite? risingSprite;
    public Sprite? fallingSprite;
    public Sprite? risingSprite_E;
    public Sprite? fallingSprite_E;
    public ParticleSystem? trailParticleSystem;
    public Sprite? shadowSprite;
    public Vector3 shadowScale = Vector3.One;
    public SceneObject? shadowObj;
    public bool friend;
    public SceneObject? Target;
    public bool InHit;
    public float trailSpread = 0.5f;

    /// <summary>Cruise height of flyers above their shadow; the shadow of a shot pales as it climbs toward half of it.</summary>
    public const float FlyerHeight = 11f;

    private string? _holdState;
    private string? _downState;
    private string? _bombState;

    private bool IsBelcher => attacker?.unitType == CustomUnit.Belcher;

    /// <summary>The ground line every shadow lies on.</summary>
    public static float GroundHeightAt(float x) => 1.5f * MathF.Sin(0.2f * x) + 0.5f;

    public override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        animator ??= GetComponent<Animator>();
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // The copy's own parts, not the template's.
        spriteRenderer = null;
        animator = null;
        trailParticleSystem = null;
        shadowObj = null;
    }

    /// <summary>
    /// Every field as a new copy of <paramref name="template"/> has it: a shot taken out of the
    /// pool flies as a new one and keeps nothing of its last flight. A field added to the shot
    /// belongs here too (a test compares a kept shot with a new copy field by field).
    /// </summary>
    internal void SetBackTo(Projectile template)
    {
        attacker = template.attacker;
        attackConfig = template.attackConfig;
        speed = template.speed;
        maxArcHeight = template.maxArcHeight;
        faceDirection = template.faceDirection;
        rotateSprite = template.rotateSprite;
        clipUp = template.clipUp;
        clipHold = template.clipHold;
        clipDown = template.clipDown;
        clipBomb = template.clipBomb;
        maxPossibleArcHeight = template.maxPossibleArcHeight;
        minArcHeightRatio = template.minArcHeightRatio;
        dynamicArcHeight = template.dynamicArcHeight;
        startPos = template.startPos;
        targetPos = template.targetPos;
        finalDestination = template.finalDestination;
        travelTime = template.travelTime;
        maxFlightTime = template.maxFlightTime;
        currentHeight = template.currentHeight;
        isTargetFlying = template.isTargetFlying;
        trailParticleCount = template.trailParticleCount;
        trailParticleSize = template.trailParticleSize;
        trailParticleLifetime = template.trailParticleLifetime;
        trailParticleColor = template.trailParticleColor;
        trailParticleSpeed = template.trailParticleSpeed;
        currentPhase = template.currentPhase;
        hasPlayedHoldAnim = template.hasPlayedHoldAnim;
        risingSprite = template.risingSprite;
        fallingSprite = template.fallingSprite;
        risingSprite_E = template.risingSprite_E;
        fallingSprite_E = template.fallingSprite_E;
        shadowSprite = template.shadowSprite;
        shadowScale = template.shadowScale;
        friend = template.friend;
        Target = template.Target;
        InHit = template.InHit;
        trailSpread = template.trailSpread;
        _holdState = template._holdState;
        _downState = template._downState;
        _bombState = template._bombState;
        _puttingAway = false;
        // The shot's own parts, found again when it wakes, as a copy's are.
        spriteRenderer = null;
        animator = null;
        trailParticleSystem = null;
        shadowObj = null;
    }

    /// <summary>Set when the shot is done and goes back into the pool at the end of the frame.</summary>
    private bool _puttingAway;

    /// <summary>Sets the shot off from the attacker's muzzle toward where the target stands now.</summary>
    public void Initialize(UnitController.UnitData attacker, Vector3 targetPos, AttackConfig attack)
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        animator ??= GetComponent<Animator>();
        if (HatchedEgg.Instance is { } hatchery && hatchery.parent1.Exists()) transform.SetParent(hatchery.parent1.transform);
        this.attacker = attacker;
        attackConfig = attack;

        // 2. The muzzle: FirePos lies forward of the attacker, and the pictures face right at
        // their own scale, so it is mirrored only for an attacker mirrored in x.
        var origin = attacker.unitObject.Exists() ? attacker.unitObject.transform.position : attacker.state.position;
        var facingRight = (attacker.modelTransform ?? attacker.unitObject.transform).localScale.X >= 0f;
        startPos = new Vector3(facingRight ? origin.X + attack.FirePos.X : origin.X - attack.FirePos.X, origin.Y - attack.FirePos.Y, origin.Z);
        this.targetPos = targetPos;
        Target = attacker.currentTarget;
        friend = attacker.friendly;

        // 3-4. The clips of this kind and side; the hold clip starts now.
        var enemy = !attacker.friendly;
        if (IsBelcher)
        {
            _holdState = enemy ? "belchBombHold_E" : "belchBombHold";
            _downState = null;
            _bombState = "belchBomb";
        }
        else
        {
            _holdState = enemy ? "spitHold_E" : "spitHold";
            _downState = enemy ? "spitDown_E" : "spitDown";
            _bombState = enemy ? "belchBomb_E" : "belchBomb";
        }
        clipHold = UnitControl.LoadAnimationClipController(_holdState);
        clipDown = _downState is null ? null : UnitControl.LoadAnimationClipController(_downState);
        clipBomb = UnitControl.LoadAnimationClipController(_bombState);
        if (animator is not null)
        {
            animator.enabled = true;
            PlayState(_holdState);
        }

        // 5.
        var targetRecord = Target.Exists() ? Target.GetComponent<UnitCollisionHandler>()?.unitData : null;
        isTargetFlying = targetRecord is { baseStats.ground: false };

        // 6. Aim somewhere on the target's box (loosely around a flyer).
        var rand = Rand;
        if (Target.Exists() && Target.GetComponent<BoxCollider2D>() is { } box)
        {
            var b = box.bounds;
            var c = b.center;
            var e = new Vector2(b.width / 2f, b.height / 2f);
            var x = rand.Range(c.X - e.X, c.X + e.X);
            float y;
            if (isTargetFlying)
            {
                x += rand.Range(-4f * e.X, 4f * e.X);
                y = rand.Range(c.Y - 5f * e.Y, c.Y + 5f * e.Y);
            }
            else
            {
                y = rand.Range(c.Y - 1.5f * e.Y, c.Y + 1.5f * e.Y);
            }
            finalDestination = new Vector3(x, y, Target.transform.position.Z);
        }
        else
        {
            finalDestination = targetPos;
        }

        // 7-8. Flight time and arc height.
        transform.position = startPos;
        var d = Vector3.Distance(startPos, finalDestination);
        maxFlightTime = isTargetFlying ? d / 30f : d / speed;
        var range = attack.range > 0f ? attack.range : 20f;
        var r = Math.Clamp(d / range, 0f, 1f);
        var low = maxPossibleArcHeight * minArcHeightRatio;
        dynamicArcHeight = low + (maxPossibleArcHeight - low) * r;

        SetUpTrail();

        // 10. The goop slug's shots glow in its side's colour.
        if (attacker.unitType == CustomUnit.GoopSlug && spriteRenderer is not null)
            spriteRenderer.color = attacker.friendly ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0.92156863f, 0.015686275f, 1f);

        CreateShadow();
    }

    private void PlayState(string? state)
    {
        if (animator is null || state is null || !animator.HasState(state)) return;
        animator.Play(state, 0f);
    }

    private void SetUpTrail()
    {
        var color = attacker!.friendly ? new Color(1f, 0.92156863f, 0.015686275f, 1f) : new Color(1f, 0.647f, 0f, 1f);
        trailParticleSystem = ShotTrail.Make(sceneObject.loop, transform, trailParticleSize, trailParticleLifetime, color, trailParticleCount, trailSpread);

        if (IsBelcher)
        {
            rotateSprite = true;
            return;
        }
        rotateSprite = false;
        currentPhase = ProjectilePhase.Rising;
        hasPlayedHoldAnim = false;
        if (spriteRenderer is not null && risingSprite is not null)
        {
            spriteRenderer.sprite = friend ? risingSprite : risingSprite_E ?? risingSprite;
            if (animator is not null) animator.enabled = false;
        }
    }

    private void CreateShadow()
    {
        var obj = ShotPool.Of(sceneObject.loop).TakeShadow(sceneObject.name, out var sr);
        sr.sprite = shadowSprite;
        sr.sortingOrder = -10;
        obj.transform.localScale = shadowScale;
        var x = transform.position.X;
        obj.transform.position = new Vector3(x, GroundHeightAt(x), 1f);
        shadowObj = obj;
    }

    public override void Update()
    {
        UpdateShadow();
        PlaceTrail();
        if (InHit) return;

        travelTime += Time.deltaTime;
        var p = maxFlightTime > 0f ? Math.Clamp(travelTime / maxFlightTime, 0f, 1f) : 1f;
        Vector3 position;
        if (isTargetFlying)
        {
            if (animator is not null) animator.enabled = true;
            position = startPos + p * (finalDestination - startPos);
        }
        else
        {
            currentHeight = 4f * dynamicArcHeight * p * (1f - p);
            position = startPos + p * (finalDestination - startPos) + new Vector3(0f, currentHeight, 0f);
            if (!IsBelcher && spriteRenderer is not null) UpdatePhase(p);
        }
        transform.position = position;

        var arrived = Vector3.Distance(position, finalDestination) <= 1f
            || (!isTargetFlying && position.Y <= groundY)
            || travelTime >= maxFlightTime;
        if (!arrived) return;

        InHit = true;
        if (IsBelcher && !isTargetFlying)
        {
            HitTarget();
            RemoveSelf();
            return;
        }
        var impact = isTargetFlying ? _bombState : _downState;
        if (animator is not null && impact is not null && animator.HasState(impact))
        {
            animator.enabled = true;
            animator.Play(impact, 0f);
        }
        else
        {
            // No impact animation to carry the events: land the hit and go at once.
            HitTarget();
            RemoveSelf();
        }
    }

    private void UpdatePhase(float p)
    {
        if (InHit) return;
        if (p < 0.4f)
        {
            if (currentPhase == ProjectilePhase.Rising) return;
            currentPhase = ProjectilePhase.Rising;
            if (risingSprite is not null) ShowSprite(friend ? risingSprite : risingSprite_E ?? risingSprite);
        }
        else if (p <= 0.6f)
        {
            if (currentPhase == ProjectilePhase.Hold) return;
            currentPhase = ProjectilePhase.Hold;
            if (animator is not null && clipHold is not null && !hasPlayedHoldAnim)
            {
                animator.enabled = true;
                PlayState(_holdState);
                hasPlayedHoldAnim = true;
            }
        }
        else
        {
            if (currentPhase == ProjectilePhase.Falling) return;
            currentPhase = ProjectilePhase.Falling;
            if (fallingSprite is not null) ShowSprite(friend ? fallingSprite : fallingSprite_E ?? fallingSprite);
        }
    }

    private void ShowSprite(Sprite sprite)
    {
        if (spriteRenderer is not null) spriteRenderer.sprite = sprite;
        if (animator is not null) animator.enabled = false;
    }

    private void UpdateShadow()
    {
        if (!shadowObj.Exists()) return;
        var sr = shadowObj.GetComponent<SpriteRenderer>();
        if (!InHit)
        {
            var x = transform.position.X;
            var z = shadowObj.transform.position.Z;
            shadowObj.transform.position = new Vector3(x, GroundHeightAt(x), z);
            if (sr is not null)
            {
                var t = Math.Clamp(transform.position.Y / (0.5f * FlyerHeight), 0f, 1f);
                sr.color = sr.color with { a = 0.8f - 0.6f * t };
            }
            return;
        }
        if (sr is null) return;
        var a = Mathf.Lerp(sr.color.a, 0f, Math.Clamp(8f * Time.deltaTime, 0f, 1f));
        sr.color = sr.color with { a = a };
        if (a <= 0.01f)
        {
            ShotPool.Of(gameLoop).Shadows.PutLater(shadowObj);
            shadowObj = null;
        }
    }

    private void PlaceTrail()
    {
        if (!trailParticleSystem.Exists()) return;
        var offset = new Vector3(0f, 0f, -0.1f);
        if (faceDirection && spriteRenderer is not null)
        {
            var mirrored = spriteRenderer.flipX != (transform.lossyScale.X < 0f);
            offset = new Vector3(mirrored ? 0.3f : -0.3f, 0f, 0f);
        }
        trailParticleSystem.transform.position = transform.position + offset;
    }

    /// <summary>The impact: the direct hit on the target when it is still close, and the belcher's poison splash.</summary>
    public void HitTarget()
    {
        // The registry that made the shooter is the field the shot lands on.
        var registry = attacker?.registry;
        var here = transform.position;
        if (Target.Exists() && attacker is not null)
        {
            var tp = Target.transform.position;
            var dx = tp.X - here.X;
            var dy = tp.Y - here.Y;
            if (MathF.Sqrt(dx * dx + dy * dy) <= 3f)
            {
                if (Target.GetComponent<QueenUnit>() is { } queen)
                {
                    queen.TakeDamage(attackConfig?.baseDamage ?? 0f, attacker);
                }
                else if (Target.GetComponent<WormController>() is { } worm)
                {
                    worm.ChangeFriend(attacker.friendly);
                }
                else if (Target.GetComponent<UnitCollisionHandler>() is { unitData: { } record })
                {
                    registry?.ApplyDamage(attacker, record, attackConfig);
                    if (record.CanCharge)
                    {
                        record.Charge = true;
                        record.BeHitByRange = true;
                    }
                }
            }
        }

        if (!IsBelcher || registry is null || attacker is null) return;
        // Walked in place: the splash only marks units, it takes none out of the registry.
        var units = registry.allUnits;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            // The side first: it is read from the record itself, and half the field fails it
            // without a look at the unit's state or object (the attacker among them). Each mark is
            // the unit's own and the tests have no effects, so the order they are made in changes nothing.
            if (unit is null || unit.friendly == attacker.friendly) continue;
            if (!unit.state.isAlive || !unit.unitObject.Exists()) continue;
            var up = unit.unitObject.transform.position;
            var dx = up.X - here.X;
            var dy = up.Y - here.Y;
            if (MathF.Sqrt(dx * dx + dy * dy) > 8f) continue;
            if (unit.CanCharge)
            {
                unit.Charge = true;
                unit.BeHitByRange = true;
            }
            unit.state.isPoisoned = true;
            unit.state.poisonDamagePerSecond = 3f;
            unit.state.poisonDuration = 3f;
        }
        var pool = ShotPool.Of(gameLoop);
        if (!pool.SplashSoundsLoaded)
        {
            // All five at the first splash, so none is made later in the middle of a fight.
            for (var n = 1; n <= 5; n++) UnitControl.LoadAudioClip(BelchHit(n))?.Prepare();
            pool.SplashSoundsLoaded = true;
        }
        UnitController.PlaySound(UnitControl.LoadAudioClip(BelchHit(Rand.Range(1, 6))), here.X, true);
    }

    // The five splash sounds by number, named without building the name at every splash.
    private static string BelchHit(int n) => n switch
    {
        1 => "Belch_Hit1",
        2 => "Belch_Hit2",
        3 => "Belch_Hit3",
        4 => "Belch_Hit4",
        _ => "Belch_Hit5",
    };

    /// <summary>Removes the shot; its trail lingers until the last specks have faded.</summary>
    public void RemoveSelf()
    {
        ReleaseTrail();
        if (sceneObject.IsDestroyPending || _puttingAway) return;
        // Kept for the next volley; it leaves the field at the end of the frame, as a destroyed one would.
        if (ShotPool.CanKeep(sceneObject))
        {
            _puttingAway = true;
            ShotPool.Of(gameLoop).PutShot(sceneObject);
        }
        else
        {
            Destroy(sceneObject);
        }
    }

    /// <summary>Stops the trail and lets it outlive the shot by a speck's lifetime.</summary>
    private void ReleaseTrail()
    {
        if (!trailParticleSystem.Exists()) return;
        var trail = trailParticleSystem!;
        trailParticleSystem = null;
        ShotTrail.Release(trail, trailParticleLifetime, detach: true);
    }

    public override void OnDisable()
    {
        // Going into the pool: what removal would do, its shadow goes with it.
        if (!_puttingAway) return;
        _puttingAway = false;
        ReleaseTrail();
        if (shadowObj.Exists()) ShotPool.Of(gameLoop).Shadows.Put(shadowObj);
        shadowObj = null;
    }

    public override void OnDestroy()
    {
        ReleaseTrail();
        if (shadowObj.Exists()) Destroy(shadowObj);
    }
}
