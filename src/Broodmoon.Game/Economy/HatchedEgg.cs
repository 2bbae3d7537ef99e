using System.Collections;
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Economy;

/// <summary>
/// The hatchery: the last step of every production, for both sides (an egg leaves the queen,
/// crawls a short way to the front, hatches, and the registry creates the unit there), and the
/// scene references every spawned battle object needs: the unit container and the templates.
/// </summary>
public partial class HatchedEgg : Behaviour
{
    private static readonly LoopLocal<HatchedEgg?> InstanceSlot = new();
    public static HatchedEgg? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>Crawling speed of an egg, units per second.</summary>
    public float eggMoveSpeed = 2f;

    /// <summary>An egg hatches once it is this close to where it crawls to.</summary>
    public float stopDistance = 0.5f;

    /// <summary>The egg's states: "EGG", "EGG_E", "EggHatch", "EggHatch_E".</summary>
    public AnimatorController? animationClip;

    /// <summary>Parent of every spawned battle object.</summary>
    public SceneObject? parent1;

    /// <summary>The unit template handed to unit creation.</summary>
    public SceneObject? YUZHITI;

    public SceneObject? BomberFruit;
    public SceneObject? SmartBug;

    /// <summary>Where the player's eggs leave the queen and where they hatch.</summary>
    public static readonly Vector3 PlayerSpawn = new(-13f, 1.41f, 0f);
    public static readonly Vector3 PlayerHatch = new(-6f, 1.41f, 0f);

    /// <summary>Where the enemy's eggs leave their queen and where they hatch.</summary>
    public static readonly Vector3 EnemySpawn = new(84f, 1.4603f, 0f);
    public static readonly Vector3 EnemyHatch = new(76.31f, 1.4603f, 0f);

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }

    /// <summary>Sends an egg from the queen to its hatching spot; the unit appears when it hatches.</summary>
    public void CreateEgg(Vector3 spawnPos, Vector3 targetPos, CustomUnit unitType, UnitStats unitStats, AttackConfig? attacks, bool friendly) =>
        StartRoutine(EggLifeCycle(spawnPos, targetPos, unitType, unitStats, attacks, friendly));

    public IEnumerator EggLifeCycle(Vector3 spawnPos, Vector3 targetPos, CustomUnit unitType, UnitStats unitStats, AttackConfig? attacks, bool friendly)
    {
        var egg = new SceneObject("Egg_" + unitType, gameLoop, parent1.Exists() ? parent1.transform : null);
        egg.transform.position = spawnPos;
        var renderer = egg.AddComponent<SpriteRenderer>();
        renderer.sortingLayerName = GameLayers.Unit;
        egg.AddComponent<AnimStop>();
        var anim = egg.AddComponent<Animator>();
        anim.targetRenderer = renderer;
        anim.runtimeAnimatorController = animationClip;
        anim.Play(friendly ? "EGG" : "EGG_E");
        egg.transform.localScale = new Vector3(1.5f, 1.5f, 0f);

        while (egg.Exists() && Vector3.Distance(egg.transform.position, targetPos) > stopDistance)
        {
            var p = egg.transform.position;
            var toTarget = targetPos - p;
            var left = toTarget.Length();
            // Never past the spot: a long frame at high speed would carry the egg over it and
            // back again for ever, farther than the hatching distance each time.
            var step = MathF.Min(eggMoveSpeed * Time.deltaTime, left);
            egg.transform.position = p + toTarget / left * step;
            yield return null;
        }

        if (egg.Exists())
        {
            var hatch = friendly ? "EggHatch" : "EggHatch_E";
            anim.Play(hatch);
            // The hatching animation removes the shell at its end; should it not, the shell still goes.
            var length = animationClip?.Get(hatch)?.length ?? 0f;
            Destroy(egg, length + 0.25f);
            UnitController.PlaySound(UnitControl.LoadAudioClip("Egg_HATCH"), egg.transform.position.X, true);
        }
        if (UnitController.Instance is { } registry && YUZHITI.Exists())
            registry.CreateUnit(unitType, YUZHITI, targetPos, unitStats, attacks, friendly);
    }
}
