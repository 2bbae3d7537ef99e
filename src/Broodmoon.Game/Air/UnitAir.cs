using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.Weapons;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Air;

/// <summary>
/// Flies every flyer of both sides. A flyer is two objects: a shadow that travels over the
/// lanes of the field and the body drawn above it at its height. The battle decides where a
/// flyer should go and whom it fights; this turns that into flight: the climb after hatching,
/// the hover, the drift around its goal, facing, the bombers' runs across the field with their
/// reloading beyond the far edge, the carrier's hatching in the air, and the fall of a flyer
/// that is shot down, with its landing. One per battle scene.
/// </summary>
public partial class UnitAir : Behaviour
{
    private static readonly LoopLocal<UnitAir?> InstanceSlot = new();
    public static UnitAir? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>Cruise height of flyers above their shadow.</summary>
    public float targetHeight = 11f;

    /// <summary>How sharply the climb after hatching eases out.</summary>
    public float ascentSmoothness = 3f;

    /// <summary>Kept for the scene's sake; every kind follows its own height smoothing.</summary>
    public float verticalSmoothness = 1.5f;

    /// <summary>A shadow this close to where it heads has arrived.</summary>
    public float arrivalDistance = 0.5f;

    public float deathGravity = 8f;

    /// <summary>The front and back edges of the lanes a shadow may use.</summary>
    public float groundMinY = -5f;
    public float groundMaxY = 6.33f;

    /// <summary>What the bombers carry; the hatchery's fruit template when the scene sets none.</summary>
    public SceneObject? bombFruitTemplate;

    /// <summary>The flyers' own records, in order of registration.</summary>
    public List<AirUnitData> airUnits = new();

    /// <summary>Where a player's bomber leaves the field to reload, beyond the enemy's edge, and where an enemy one comes back.</summary>
    public const float FarEdgeX = 127f;

    /// <summary>Where an enemy bomber leaves the field to reload, beyond the player's edge, and where a player's one comes back.</summary>
    public const float NearEdgeX = -64f;

    private static readonly string[] BirthSounds =
    {
        "UnitAir_SkyQueen_Birth1", "UnitAir_SkyQueen_Birth2", "UnitAir_SkyQueen_Birth3", "UnitAir_SkyQueen_Birth4", "UnitAir_SkyQueen_Birth",
    };

    private static readonly string[] CritSounds = { "Unit_Crit1", "Unit_Crit2", "Unit_Crit3" };

    private readonly Dictionary<SceneObject, AirUnitData> _byBody = new();
    private readonly List<AirUnitData> _pass = new();
    private float _sceneStart;
    private SceneObject? _templateHolder;
    private readonly Dictionary<CustomUnit, SceneObject> _childTemplates = new();

    /// <summary>What each side has sent into the air.</summary>
    public sealed class AirTally
    {
        /// <summary>Fruit its bombers threw at targets.</summary>
        public int bombsDropped;

        /// <summary>Bees its hives (and the worm, while it fights for the side) launched.</summary>
        public int beesLaunched;
    }

    public readonly AirTally friendlyTally = new();
    public readonly AirTally enemyTally = new();

    public AirTally TallyOf(bool friendly) => friendly ? friendlyTally : enemyTally;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
        // The hover's phase counts from the scene's start, like everything else the battle times.
        _sceneStart = Time.time;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }

    /// <summary>
    /// The rolling ground line of the field: where the shadows of shots and bees lie and where
    /// anything that falls out of the sky lands. A body that was on its way up lands a little
    /// higher, so it does not look as if it sank into the slope it was climbing.
    /// </summary>
    public static float GetGroundHeightAt(float xPos, bool wasUpward) =>
        1.5f * MathF.Sin(0.2f * xPos) + 0.5f + (wasUpward ? 0.3f : 0f);

    private UnitController? Registry => UnitController.Instance;
    private float MinX => Registry?.MinX ?? -23.5f;
    private float MaxX => Registry?.MaxX ?? 93f;
    private float MinY => Registry?.MinY ?? -5f;
    private float MaxY => Registry?.MaxY ?? 6.33f;

    // ------------------------------------------------------------------ taking flyers over

    /// <summary>Takes a flying unit over from the registry: its record, its shadow, a bomber's fruit.</summary>
    public void AddAirUnit(SceneObject unitObject, UnitController.UnitData stats)
    {
        if (!unitObject.Exists() || stats is null) return;
        if (UnitConfigManager.GetAirUnitConfig(stats.unitType) is not { } config) return;
        if (_byBody.ContainsKey(unitObject)) return;
        var air = config.GetAirStats();
        var kind = stats.unitType;
        var record = new AirUnitData
        {
            unitObject = unitObject,
            unitAnimator = unitObject.GetComponent<Animator>(),
            unitStats = stats,
            isBomber = kind is CustomUnit.MiniBomber or CustomUnit.MegaBomber,
            // The climb starts at its first height at once (not at the body's y over the shadow, which would put the body at twice its lane for a frame).
            currentHeight = 2f,
            isAscending = true,
            oscillationOffset = Rand.Range(0f, 6.2831855f),
            randomYOffset = Rand.Range(-air.hoverRandomness, air.hoverRandomness),
            deathGravity = deathGravity,
            shadowMoveTarget = unitObject.transform.position,
            wanderRadius = 5f,
            airStats = air,
            production = config.GetProductionConfig(),
            moveState = stats.SideState(stats.baseStats.MoveAnim),
        };
        record.shadow = CreateShadow(record, air);

        if (record.isBomber && FruitTemplate() is not null)
        {
            record.FruitNum = kind == CustomUnit.MegaBomber ? 3 : 1;
            SpawnBombFruit(record);
        }
        if (unitObject.GetComponent<Rigidbody2D>() is { } rb)
        {
            rb.simulated = false;
            record.bodyStill = true;
        }
        airUnits.Add(record);
        _byBody[unitObject] = record;
    }

    private SceneObject CreateShadow(AirUnitData record, AirUnitStats air)
    {
        var body = record.unitObject;
        var shadow = new SceneObject(string.Format("{0}_Shadow(本体)", record.unitStats!.unitType), gameLoop, body.transform.parent);
        shadow.transform.position = body.transform.position;
        shadow.transform.localScale = air.ShadowScale.LengthSquared() > 0f ? air.ShadowScale : Vector3.One;
        var sr = shadow.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = GameLayers.Shadow;
        sr.sortingOrder = -1;
        var path = air.shadowSpritePath ?? "";
        sr.sprite = UnitControl.LoadSprite(path) ?? BattleSprites.Shadow;
        if (record.isBomber)
        {
            // The bombers' shadows flap with their wings, and only while they climb.
            var animator = shadow.AddComponent<Animator>();
            animator.targetRenderer = sr;
            animator.runtimeAnimatorController = UnitControl.LoadAnimatorController("ShadowAnim");
            if (animator.runtimeAnimatorController is { } c && c.HasState(path)) animator.Play(path);
            animator.enabled = false;
            record.shadowAnimator = animator;
        }
        return shadow;
    }

    private SceneObject? FruitTemplate()
    {
        if (bombFruitTemplate.Exists()) return bombFruitTemplate;
        return HatchedEgg.Instance?.BomberFruit is { } t && t.Exists() ? t : null;
    }

    /// <summary>Hangs fresh fruit under a bomber: one under a mini bomber, a row of them under a mega bomber.</summary>
    public void SpawnBombFruit(AirUnitData record)
    {
        // What it brought back unused goes: the fresh load replaces it, it does not hang beside it.
        var left = record.bombFruit.ToArray();
        record.bombFruit.Clear();
        foreach (var old in left)
            if (old.Exists() && old.state == BombFruitState.Following) Destroy(old.sceneObject);
        var template = FruitTemplate();
        var unit = record.unitStats;
        if (template is null || unit is null || !record.unitObject.Exists()) return;
        var body = record.unitObject.transform;
        if (unit.unitType == CustomUnit.MiniBomber)
        {
            Hang(record, template, body, string.Format("{0}_BombFruit", unit.unitType), new Vector3(0.54f, -1f, 0f));
        }
        else
        {
            for (var i = 1; i <= record.FruitNum; i++)
            {
                var x = i switch { 1 => 0.9f, 2 => 0.19f, _ => -0.9f };
                Hang(record, template, body, string.Format("{0}_BombFruit_{1}", unit.unitType, i), new Vector3(x, -1f, 0f));
            }
        }
    }

    private void Hang(AirUnitData record, SceneObject template, Transform body, string name, Vector3 local)
    {
        var copy = gameLoop.Instantiate(template, body.position, 0f);
        copy.SetActive(true);
        copy.transform.SetParent(body);
        copy.name = name;
        copy.transform.localPosition = local;
        if (copy.GetComponent<BombFruit>() is not { } fruit)
        {
            Destroy(copy);
            return;
        }
        var unit = record.unitStats!;
        fruit.enabled = true;
        fruit.parent = record.unitObject;
        fruit.bomber = unit;
        fruit.Target = unit.currentTarget;
        fruit.freind = unit.friendly;
        record.bombFruit.Add(fruit);
    }

    /// <summary>Lets a flyer go: its shadow and its record. Nothing happens for a body that is not a flyer's.</summary>
    public void RemoveAirUnit(SceneObject unitObject)
    {
        if (FindAirUnit(unitObject) is not { } record) return;
        if (record.shadow.Exists()) Destroy(record.shadow);
        airUnits.Remove(record);
        _byBody.Remove(unitObject);
    }

    /// <summary>The record of the flyer with this body; none when it is not one of the flyers.</summary>
    public AirUnitData? FindAirUnit(SceneObject? unitObject)
    {
        if (unitObject is null) return null;
        if (_byBody.TryGetValue(unitObject, out var known) && known.unitObject == unitObject) return known;
        // Records put on the list by hand are found too.
        foreach (var record in airUnits)
            if (record.unitObject == unitObject) return record;
        return null;
    }

    /// <summary>
    /// A fruit that left its bomber (thrown, let go or burst) is no longer carried. A burst one
    /// leaves the count at what is still carried; a thrown one is counted off by the thrower.
    /// </summary>
    internal void ForgetFruit(BombFruit fruit, bool recount)
    {
        foreach (var record in airUnits)
        {
            if (!record.bombFruit.Remove(fruit)) continue;
            if (recount) record.FruitNum = record.bombFruit.Count;
            return;
        }
    }

    // ------------------------------------------------------------------ every frame

    public override void Update()
    {
        // A pass over a copy: a flyer landing (and leaving) or a new one hatched in the air
        // changes the list without cutting this frame short for the others.
        _pass.Clear();
        _pass.AddRange(airUnits);
        var dt = Time.deltaTime;
        foreach (var record in _pass)
        {
            if (!record.unitObject.Exists())
            {
                // Its body went by other hands: nothing is left to fly, only the shadow to clear away.
                Forget(record);
                continue;
            }
            if (!record.shadow.Exists() || record.unitStats is not { } unit) continue;
            if (!record.bodyStill && record.unitObject.GetComponent<Rigidbody2D>() is { } rb)
            {
                // The registry gives every unit a body after handing a flyer over; a flyer is placed by its flight.
                rb.simulated = false;
                record.bodyStill = true;
            }

            if (record.deathState != AirDeathState.Alive)
            {
                if (record.deathState == AirDeathState.Falling) UpdateFalling(record, dt);
                else UpdateLanded(record);
                continue;
            }
            if (unit.state.currentHealth <= 0f)
            {
                StartDeath(record);
                continue;
            }

            if (unit.unitType == CustomUnit.SkyQueen && record.production is { } production) UpdateProductionTimer(record, production, dt);
            if (!record.isBomber) Wander(record, unit);
            else BombingRun(record, unit);

            UpdateFacing(record, unit);
            PlaceBody(record);
            MoveShadow(record, unit, dt);
            UpdateHeight(record, dt);
            UpdateVisuals(record, unit);
        }
        _pass.Clear();
    }

    /// <summary>Drops a record and its shadow.</summary>
    private void Forget(AirUnitData record)
    {
        if (record.shadow.Exists()) Destroy(record.shadow);
        airUnits.Remove(record);
        if (record.unitObject is not null && _byBody.TryGetValue(record.unitObject, out var r) && r == record) _byBody.Remove(record.unitObject);
    }

    private static float Distance2D(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private void Wander(AirUnitData record, UnitController.UnitData unit)
    {
        if (unit.moveDestination is not { } destination) return;
        var shadow = record.shadow!.transform.position;
        var d = Distance2D(shadow, destination);
        if (d <= arrivalDistance && !record.isWandering && record.currentWanderTarget is not null)
        {
            record.isWandering = true;
            HeadFor(record, WanderPoint(record, shadow));
        }
        else if (d > arrivalDistance && !record.isWandering)
        {
            record.currentWanderTarget = null;
            record.shadowMoveTarget = destination;
        }
        // Drifting about is for waiting near the goal; a goal that moved away is flown to again.
        if (record.isWandering && d > (unit.attacks?.range ?? 0f))
        {
            record.isWandering = false;
            record.currentWanderTarget = null;
            record.shadowMoveTarget = destination;
        }
    }

    private void BombingRun(AirUnitData record, UnitController.UnitData unit)
    {
        if (unit.moveDestination is not { } destination) return;
        if (record.FruitNum >= 1 && unit.currentTarget is not null)
        {
            // A bomber that finds a target again while it was flying off turns back at its own pace.
            record.isEscaping = false;
            record.shadowMoveTarget = destination;
            return;
        }
        // Nothing to bomb, or nothing to bomb with: across the field and off beyond the far edge.
        var lane = record.shadow!.transform.position.Y;
        var away = new Vector3(unit.friendly ? FarEdgeX : NearEdgeX, lane, 0f);
        unit.moveDestination = away;
        record.isEscaping = true;
        record.shadowMoveTarget = away;
    }

    private void HeadFor(AirUnitData record, Vector3 point)
    {
        record.currentWanderTarget = point;
        record.shadowMoveTarget = point;
    }

    /// <summary>A random spot within the wander radius of a centre, inside the field.</summary>
    private Vector3 WanderPoint(AirUnitData record, Vector3 centre)
    {
        var angle = Rand.Range(0f, 6.2831855f);
        var r = MathF.Sqrt(Rand.value) * record.wanderRadius;
        var x = Math.Clamp(centre.X + r * MathF.Cos(angle), MinX, MaxX);
        var y = Math.Clamp(centre.Y + r * MathF.Sin(angle), groundMinY, groundMaxY);
        return new Vector3(x, y, centre.Z);
    }

    private static void UpdateFacing(AirUnitData record, UnitController.UnitData unit)
    {
        var body = record.unitObject.transform;
        var x = body.position.X;
        float direction;
        var toGoal = record.shadowMoveTarget.X - x;
        if (MathF.Abs(toGoal) > 0.1f) direction = toGoal >= 0f ? 1f : -1f;
        else if (unit.currentTarget.Exists() && MathF.Abs(unit.currentTarget.transform.position.X - x) > 0.1f)
            direction = unit.currentTarget.transform.position.X - x >= 0f ? 1f : -1f;
        else direction = body.localScale.X >= 0f ? 1f : -1f;
        body.localScale = body.localScale with { X = MathF.Abs(body.localScale.X) * direction };
        var shadow = record.shadow!.transform;
        shadow.localScale = shadow.localScale with { X = MathF.Abs(shadow.localScale.X) * direction };
    }

    private static void PlaceBody(AirUnitData record)
    {
        var body = record.unitObject.transform;
        var s = record.shadow!.transform.position;
        body.position = new Vector3(s.X, s.Y + record.currentHeight, body.position.Z);
    }

    private void MoveShadow(AirUnitData record, UnitController.UnitData unit, float dt)
    {
        if (unit.moveDestination is null)
        {
            record.ShadowMoveSpeed = 0f;
            record.currentVerticalForce = 0f;
            return;
        }
        var wanted = unit.baseStats.moveSpeed * (record.isEscaping ? record.escapeSpeedMultiplier : 1f);
        record.ShadowMoveSpeed = record.ShadowMoveSpeed < wanted
            ? MathF.Min(record.ShadowMoveSpeed + 2.5f * dt, wanted)
            : MathF.Max(MathF.Max(record.ShadowMoveSpeed - 5f * dt, wanted), 0f);

        var shadow = record.shadow!.transform;
        var p = shadow.position;
        var goal = record.shadowMoveTarget;
        var dy = goal.Y - p.Y;
        var dx = goal.X - p.X;
        // Lanes change only near the goal: far off, a flyer heads along the field first.
        if (MathF.Abs(dy) > 0.2f && MathF.Abs(dx) < 4f)
            record.currentVerticalForce = Mathf.MoveTowards(record.currentVerticalForce, dy >= 0f ? 1.8f : -1.8f, 75f * dt);
        else
            record.currentVerticalForce = Mathf.MoveTowards(record.currentVerticalForce, 0f, 100f * dt);

        if (Distance2D(p, goal) > arrivalDistance)
        {
            var to = goal - p;
            var length = to.Length();
            var ux = length > 1e-5f ? to.X / length : 0f;
            var force = record.currentVerticalForce;
            var x = p.X + dt * ux * record.ShadowMoveSpeed * (1f - 0.1f * MathF.Abs(force));
            var y = Math.Clamp(p.Y + force * dt, groundMinY, groundMaxY);
            shadow.position = new Vector3(x, y, p.Z);
            return;
        }

        if (!record.isBomber)
        {
            record.isWandering = true;
            HeadFor(record, WanderPoint(record, unit.moveDestination.Value));
            record.currentVerticalForce = 0f;
            return;
        }
        if (!record.isEscaping)
        {
            unit.moveDestination = null;
            return;
        }
        // Beyond the far edge: back behind its own edge, in the same lane, with a fresh load.
        shadow.position = new Vector3(unit.friendly ? NearEdgeX : FarEdgeX, p.Y, 0f);
        record.isEscaping = false;
        record.FruitNum = unit.unitType == CustomUnit.MegaBomber ? 3 : 1;
        SpawnBombFruit(record);
        record.BeDrop.Clear();
        record.currentVerticalForce = 0f;
    }

    private void UpdateHeight(AirUnitData record, float dt)
    {
        var air = record.airStats!;
        if (record.isAscending)
        {
            var duration = air.ascentDuration > 0f ? air.ascentDuration : 0.001f;
            record.ascentProgress = Math.Clamp(record.ascentProgress + dt / duration, 0f, 1f);
            var e = Math.Clamp(1f - MathF.Pow(1f - record.ascentProgress, ascentSmoothness), 0f, 1f);
            record.currentHeight = record.ascentStartHeight + (targetHeight - record.ascentStartHeight) * e;
            if (record.ascentProgress >= 1f)
            {
                record.isAscending = false;
                // Only now can it be hit by what touches it.
                if (record.unitObject.GetComponent<BoxCollider2D>() is { } box) box.enabled = true;
            }
        }
        else
        {
            var a = (Time.time - _sceneStart) * air.oscillationSpeed + record.oscillationOffset;
            var h = 0.5f * air.heightOscillation;
            record.targetYPosition = record.randomYOffset + targetHeight + h * MathF.Sin(a) + h * MathF.Cos(1.2f * a);
            record.currentHeight = Mathf.Lerp(record.currentHeight, record.targetYPosition, Math.Clamp(dt * air.verticalSmoothness, 0f, 1f));
        }
        record.currentHeight = MathF.Max(record.currentHeight, 0.1f);
    }

    private void UpdateVisuals(AirUnitData record, UnitController.UnitData unit)
    {
        var animator = record.unitAnimator;
        if (record.isBomber)
        {
            if (animator is not null)
            {
                // A bomber beats its wings to climb and glides while it sinks.
                var rising = record.currentHeight > record.lastHeight;
                if (rising)
                {
                    if (!animator.enabled) animator.enabled = true;
                    animator.Play(record.moveState);
                }
                else if (animator.enabled)
                {
                    animator.enabled = false;
                }
                if (record.shadowAnimator is { } shadowAnimator && shadowAnimator.enabled != rising) shadowAnimator.enabled = rising;
                record.isFlapping = rising;
            }
            record.lastHeight = record.currentHeight;
            return;
        }

        if (!record.isAscending && animator is not null && !animator.enabled)
        {
            animator.enabled = true;
            animator.Play(record.moveState);
        }
        // The higher the body, the paler its shadow.
        if (record.shadow!.GetComponent<SpriteRenderer>() is { } sr)
        {
            var alpha = 0.2f + 0.6f * Math.Clamp(1f - record.currentHeight / (1.5f * targetHeight), 0f, 1f);
            sr.color = new Color(1f, 1f, 1f, alpha);
        }
    }

    // ------------------------------------------------------------------ the carrier

    private void UpdateProductionTimer(AirUnitData record, ProductionConfig production, float dt)
    {
        record.productionTimer += dt;
        if (record.productionTimer < production.productionCooldown || record.isProducing) return;
        record.isProducing = true;
        // Three seconds of labour come on top of the next wait.
        record.productionTimer = -3f;
        Produce(record, production);
        record.isProducing = false;
    }

    private void Produce(AirUnitData queenRecord, ProductionConfig production)
    {
        var queen = queenRecord.unitStats!;
        var body = queenRecord.unitObject;
        if (queenRecord.unitAnimator is { } animator) animator.Play(queen.friendly ? "SQLabor" : "SQLabor_E");

        var kind = production.unitToProduce;
        if (UnitConfigManager.GetConfig(kind) is not { } config || Registry is not { } registry) return;
        var spawn = body.transform.position + new Vector3(production.spawnHorizontalOffset, production.spawnVerticalOffset, 0f);
        var child = registry.CreateUnit(kind, ChildTemplate(kind), spawn, config.GetBaseStats(), config.GetAttacks(), queen.friendly);
        UnitController.PlaySound(UnitControl.LoadAudioClip(BirthSounds[Rand.Range(0, BirthSounds.Length)]), body.transform.position.X, true);

        // Hatched in the air, the child needs no climb: it starts at cruise height under its mother.
        if (FindAirUnit(child.unitObject) is not { } born) return;
        born.isAscending = false;
        born.ascentProgress = 1f;
        born.currentHeight = targetHeight;
        if (born.shadow.Exists()) born.shadow.transform.position = queenRecord.shadow!.transform.position;
        born.shadowMoveTarget = born.shadow?.transform.position ?? born.shadowMoveTarget;
        if (child.unitObject.GetComponent<BoxCollider2D>() is { } box) box.enabled = true;
    }

    /// <summary>The hatchery's unit template; where the scene has no hatchery, one of the kind kept here.</summary>
    private SceneObject ChildTemplate(CustomUnit kind)
    {
        if (HatchedEgg.Instance?.YUZHITI is { } t && t.Exists()) return t;
        if (_childTemplates.TryGetValue(kind, out var own) && own.Exists()) return own;
        if (!_templateHolder.Exists()) _templateHolder = UnitTemplates.CreateHolder(gameLoop, transform);
        return _childTemplates[kind] = UnitTemplates.Build(kind, _templateHolder.transform);
    }

    // ------------------------------------------------------------------ shot down

    /// <summary>A flyer at no health starts to fall: it drifts on the way it flew, and lets go of its fruit.</summary>
    public void StartDeath(AirUnitData record)
    {
        var unit = record.unitStats!;
        record.deathState = AirDeathState.Falling;
        unit.state.isAlive = false;

        var shadow = record.shadow!.transform.position;
        var away = record.shadowMoveTarget - shadow;
        record.deathMoveDir = away.Length() > 1e-5f ? Vector3.Normalize(away) : Vector3.Zero;
        record.deathHorizontalSpeed = record.ShadowMoveSpeed;
        record.isDeathMoving = record.ShadowMoveSpeed > 0.5f;
        record.fallingSpeed = 0.5f;
        record.maxFallingSpeed = 2.5f * deathGravity;

        if (record.airStats is { } air && record.unitAnimator is { } animator)
        {
            animator.enabled = true;
            animator.Rebind();
            if (!string.IsNullOrEmpty(air.DownAnim)) animator.Play(unit.SideState(air.DownAnim));
        }
        if (record.shadowAnimator is { } shadowAnimator) shadowAnimator.enabled = false;

        if (!record.isBomber) return;
        // Whatever it still carries falls straight down onto its lane.
        foreach (var fruit in record.bombFruit.ToArray())
            if (fruit.Exists()) fruit.Release(shadow.Y);
        record.bombFruit.Clear();
        record.FruitNum = 0;
    }

    private void UpdateFalling(AirUnitData record, float dt)
    {
        var body = record.unitObject;
        var shadow = record.shadow!;
        if (record.isDeathMoving)
        {
            record.deathHorizontalSpeed -= record.horizontalDecay * dt;
            var p = shadow.transform.position + record.deathMoveDir * (record.deathHorizontalSpeed * dt);
            var offField = false;
            if (p.Y > MaxY)
            {
                // Slid off the back of the field: it falls behind the ground, out of sight and leaving no stain.
                LeaveTheField(record, GameLayers.Ground);
                record.currentHeight = body.transform.position.Y - MinY;
                p.Y = MinY;
                offField = true;
            }
            else if (p.Y < MinY)
            {
                // Slid off the front: it drops past everything, out of the bottom of the view.
                LeaveTheField(record, GameLayers.Front);
                record.currentHeight = body.transform.position.Y + 16f;
                p.Y = -16f;
                offField = true;
            }
            shadow.transform.position = p;
            if ((offField || p.X < MinX || p.X > MaxX) && shadow.GetComponent<SpriteRenderer>() is { } sr) sr.enabled = false;
            // Off the field the shadow only marks how far down it falls: it slides no more.
            if (record.deathHorizontalSpeed <= 0.5f || offField) record.isDeathMoving = false;
        }

        record.fallingSpeed = MathF.Min(record.fallingSpeed + record.deathGravity * dt * 0.7f, record.maxFallingSpeed);
        record.currentHeight = MathF.Max(record.currentHeight - record.fallingSpeed * dt, 0f);
        if (record.currentHeight <= 0f) record.deathState = AirDeathState.Landed;
        PlaceBody(record);
    }

    private static void LeaveTheField(AirUnitData record, string layer)
    {
        record.CannotSorting = true;
        var body = record.unitObject;
        var group = body.GetComponent<SortingGroup>() ?? body.AddComponent<SortingGroup>();
        group.sortingLayerName = layer;
        group.sortingOrder = -100;
        body.transform.SetParent(null);
    }

    private void UpdateLanded(AirUnitData record)
    {
        var unit = record.unitStats!;
        var body = record.unitObject;
        var pos = body.transform.position;
        if (record.unitAnimator is { } animator)
        {
            animator.enabled = true;
            animator.Update(0f);
            animator.Play(unit.SideState(unit.baseStats.DieAnim));
        }

        var crit = unit.BeCrit;
        if (unit.baseStats.DieSound is { Count: > 0 } sounds)
        {
            UnitController.PlaySound(UnitControl.LoadAudioClip(sounds[Rand.Range(0, sounds.Count)]), pos.X, true);
            if (crit) UnitController.PlaySound(UnitControl.LoadAudioClip(CritSounds[Rand.Range(0, CritSounds.Length)]), pos.X, true);
        }

        if (!record.CannotSorting)
        {
            // The blood of a ground death; a zapper leaves its own stain.
            DeathBlood.Spill(Rand, GetComponent<BloodDrawer>() ?? Registry?.GetComponent<BloodDrawer>(), pos, body.GetComponent<SpriteRenderer>(), crit,
                unit.unitType == CustomUnit.Zapper ? 6 : null);
        }

        if (gameLoop.Rendering.MainCamera is { } cam)
        {
            if (crit) ShakeSth.CameraShakeVertical(this, cam.transform, 2f, 1.5f, 20f);
            else ShakeSth.CameraShakeVertical(this, cam.transform, 0.5f, 0.5f, 10f);
        }

        // The corpse stays and plays out its death; the flyer itself is gone.
        Forget(record);
        (unit.registry ?? Registry)?.RemoveUnit(unit);
    }
}
