using System.Collections;
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Audio;
using Broodmoon.Game.Battle;
using Broodmoon.Game.EnemyAi;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Economy;

/// <summary>
/// A swarm's queen on the field. She is not a registry unit: she keeps her own health, takes
/// hits in full through <see cref="TakeDamage"/>, and her death ends the battle. The whole end of
/// a battle runs from here: the death cry and animation, the severed head left lying, the camera
/// swinging to her, the egg menu pushed away, and the end menu falling from the sky, shaking the
/// ground where it lands and crushing every unit around it.
/// </summary>
public partial class QueenUnit : Behaviour, IAnimationEventReceiver
{
    public bool OnAnimationEvent(AnimationEvent e)
    {
        if (e.functionName != nameof(Anims)) return false;
        Anims();
        return true;
    }

    public float maxHealth = 1000f;
    // Full from the start, not only from her first frame: a hit that arrives before it must not find her at zero.
    public float currentHealth = 1000f;
    public bool isFriendly;
    public string dieAnim = "Queen_Die";
    public List<string>? dieSounds;
    public Animator? animator;
    public Animator? Headanim;

    /// <summary>Its name is the head state played on every hit.</summary>
    public AnimationClip? BeDamage;

    public BoxCollider2D? unitCollider;
    public SpriteRenderer? Head;
    public Sprite? DieHead;
    public SceneObject? eggMenu;
    public SceneObject? deathFallMenu;
    public float fallGravity = 8f;
    public float cameraFocusDelay = 2f;
    public float forceMoveSpeed = 6f;
    public Rigidbody2D? fallMenuRb;
    public Camera? mainCamera;
    public bool isFallMenuActive;
    public Vector3 originalMenuPos;
    public bool isAlive = true;
    public bool follow;

    /// <summary>Where the severed head lies after death, per side.</summary>
    public static readonly Vector3 PlayerHeadSpot = new(-12.669f, 2.65f, 0f);
    public static readonly Vector3 EnemyHeadSpot = new(82.22f, 2.65f, 0f);

    /// <summary>The end menu has landed once it is this low.</summary>
    public const float MenuLandingY = 5f;

    /// <summary>Units closer than this to the landed end menu are crushed.</summary>
    public const float MenuCrushRadius = 30f;

    public static readonly Color VictoryColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color DefeatColor = new(1f, 0f, 0f, 1f);
    public const string VictoryText = "胜利\n>:)";
    public const string DefeatText = "失败\n>:(";

    /// <summary>Raised once when a queen dies (the battle run and the tests listen).</summary>
    private static readonly LoopLocal<Action<QueenUnit>?> DiedSlot = new();
    public static event Action<QueenUnit>? Died { add => DiedSlot.Value += value; remove => DiedSlot.Value -= value; }

    /// <summary>Raised once when the end menu lands, with the number of units it crushed.</summary>
    private static readonly LoopLocal<Action<QueenUnit, int>?> MenuLandedSlot = new();
    public static event Action<QueenUnit, int>? MenuLanded { add => MenuLandedSlot.Value += value; remove => MenuLandedSlot.Value -= value; }

    public override void Start()
    {
        animator ??= GetComponent<Animator>();
        unitCollider ??= GetComponent<BoxCollider2D>();
        mainCamera = gameLoop.Rendering.MainCamera;
        if (eggMenu.Exists()) originalMenuPos = MenuPosition(eggMenu);
        if (deathFallMenu.Exists())
        {
            fallMenuRb = deathFallMenu.GetComponent<Rigidbody2D>();
            if (fallMenuRb is not null)
            {
                fallMenuRb.bodyType = RigidbodyType2D.Kinematic;
                fallMenuRb.gravityScale = 0f;
                fallMenuRb.velocity = Vector2.Zero;
                fallMenuRb.freezeRotation = false;
            }
        }
        UnitController.Instance?.RegisterQueen(this);
        currentHealth = maxHealth;
        HealthBarManager.Instance?.InitializeQueen(this);
    }

    /// <summary>Always true, also after death: a dead queen stays a target and ignores the hits.</summary>
    public bool IsAlive() => true;

    /// <summary>Freezes the body on its current frame (for an event at the end of the death animation).</summary>
    public void Anims()
    {
        if (animator is not null) animator.speed = 0f;
    }

    /// <summary>A hit taken in full: no armour, no critical hits. A negative hit heals, never above the cap.</summary>
    public void TakeDamage(float damage, UnitController.UnitData? attacker)
    {
        if (!isAlive) return;
        // A broken number would leave her with health that never reaches zero: ignore it.
        if (!float.IsFinite(damage))
        {
            Log.Warning($"虫后受到无效伤害（{damage}），已忽略");
            return;
        }

        var attackerObject = attacker?.unitObject;
        var name = attacker is not null && attacker.attacks is not { isRanged: true } && attacker.baseStats.ground ? "Blade" : "Magic";
        var side = attacker?.friendly ?? isFriendly;
        UnitController.ShowDamage(sceneObject, attackerObject.Exists() ? attackerObject : sceneObject, name, damage, side);

        if (Headanim is not null)
        {
            Headanim.enabled = true;
            Headanim.Rebind();
            Headanim.Update(0f);
            if (BeDamage is not null) Headanim.Play(BeDamage.name);
        }

        Report.BattleStats.Dealt(attacker?.friendly ?? !isFriendly, attacker is null ? Report.BattleStats.Other : (int)attacker.unitType, currentHealth, damage);
        var h = currentHealth - damage;
        if (h < 0f)
        {
            currentHealth = 0f;
            Die();
            return;
        }
        h = MathF.Min(h, maxHealth);
        currentHealth = h;
        if (h <= 0f) Die();
    }

    private void Die()
    {
        isAlive = false;
        if (unitCollider is not null) unitCollider.enabled = false;
        follow = true;

        if (GetComponent<Queen_E_AI>() is { } ai) ai.enabled = false;

        if (animator is not null)
        {
            animator.Rebind();
            animator.enabled = true;
            animator.Play(dieAnim);
        }
        if (Headanim is not null) Headanim.enabled = false;
        if (Head is not null && DieHead is not null) Head.sprite = DieHead;

        var cry = dieSounds is { Count: > 0 } ? dieSounds[Rand.Range(0, dieSounds.Count)] : "Queen_Die";
        UnitController.PlaySound(UnitControl.LoadAudioClip(cry), transform.position.X, true);

        var endMenu = deathFallMenu.Exists() ? deathFallMenu.GetComponent<GameEndMenu>() : null;
        // The first queen to fall decides the battle. Should the other one fall too before the
        // player leaves, the result on the menu and the view stay as they are.
        var decided = endMenu is { resultShown: true };
        if (endMenu is not null) endMenu.resultShown = true;

        if (!decided)
        {
            var focusX = isFriendly ? 8f : 62f;
            StartRoutine(DelayCameraFocus(new Vector3(focusX, transform.position.Y, 0f), cameraFocusDelay));

            if (deathFallMenu.Exists() && fallMenuRb is not null)
            {
                UnitController.PlaySound(UnitControl.LoadAudioClip("Whoosh"), CameraX(), true);
                isFallMenuActive = true;
                fallMenuRb.bodyType = RigidbodyType2D.Dynamic;
                fallMenuRb.gravityScale = fallGravity;
            }
        }

        if (eggMenu.Exists())
        {
            SetMenuPosition(eggMenu, originalMenuPos + new Vector3(0f, -10f, 0f));
            foreach (var b in eggMenu.GetComponentsInChildren<Button>(includeInactive: true)) b.interactable = false;
        }

        AudioManager.Instance?.TriggerQueenDeathVictorySound();
        HealthBarManager.Instance?.DestroyQueenHealth(this);
        DiedSlot.Value?.Invoke(this);
    }

    private IEnumerator DelayCameraFocus(Vector3 targetPos, float delayTime)
    {
        if (delayTime > 0f) yield return new WaitSeconds(delayTime);
        var cam = CameraMove.Instance;
        if (!cam.Exists()) yield break;
        cam.forceMoveSpeed = forceMoveSpeed;
        cam.ForceFocusToTarget(targetPos, true);
    }

    public override void Update()
    {
        if (follow && Head is not null) Head.transform.position = isFriendly ? PlayerHeadSpot : EnemyHeadSpot;

        if (!isFallMenuActive || !deathFallMenu.Exists() || !mainCamera.Exists()) return;

        var menu = deathFallMenu.transform;
        var p = menu.position;
        var camX = mainCamera.transform.position.X;
        menu.position = new Vector3(camX, p.Y, p.Z);

        if (endMenuText() is { } label)
        {
            label.text = isFriendly ? DefeatText : VictoryText;
            label.color = isFriendly ? DefeatColor : VictoryColor;
        }

        if (p.Y > MenuLandingY) return;

        isFallMenuActive = false;
        if (fallMenuRb is not null)
        {
            fallMenuRb.bodyType = RigidbodyType2D.Kinematic;
            fallMenuRb.velocity = Vector2.Zero;
        }
        UnitController.PlaySound(UnitControl.LoadAudioClip(isFriendly ? "Loser" : "Win"), camX, true);
        ShakeSth.CameraShakeVertical(this, mainCamera.transform, 3f, 3f, 25f);

        var crushed = 0;
        if (UnitController.Instance is { } registry)
        {
            foreach (var unit in registry.allUnits)
            {
                if (unit is null || !unit.state.isAlive || !unit.unitObject.Exists()) continue;
                var u = unit.unitObject.transform.position;
                var dx = u.X - camX;
                var dy = u.Y - p.Y;
                if (MathF.Sqrt(dx * dx + dy * dy) >= MenuCrushRadius) continue;
                unit.state.currentHealth = 0f;
                crushed++;
            }
        }
        menu.position = new Vector3(camX, MenuLandingY, p.Z);
        MenuLandedSlot.Value?.Invoke(this, crushed);
    }

    private Text? endMenuText() => deathFallMenu.Exists() ? deathFallMenu.GetComponent<GameEndMenu>()?.text : null;

    private float CameraX() => mainCamera.Exists() ? mainCamera.transform.position.X : transform.position.X;

    // The egg menu is an interface panel: "ten units down" is measured in the world's units on
    // the screen, so the panel leaves the view whatever the window's size.
    private Vector3 MenuPosition(SceneObject menu) =>
        menu.GetComponent<RectTransform>() is { } rt ? new Vector3(rt.anchoredPosition, 0f) : menu.transform.position;

    private void SetMenuPosition(SceneObject menu, Vector3 worldLike)
    {
        if (menu.GetComponent<RectTransform>() is { } rt)
        {
            var drop = originalMenuPos.Y - worldLike.Y;
            rt.anchoredPosition = new Vector2(worldLike.X, originalMenuPos.Y - drop * ReferencePixelsPerWorldUnit(menu));
        }
        else
        {
            menu.transform.position = worldLike;
        }
    }

    private float ReferencePixelsPerWorldUnit(SceneObject menu)
    {
        var cam = mainCamera.Exists() ? mainCamera! : gameLoop.Rendering.MainCamera;
        var canvas = menu.GetComponentInParent<Canvas>();
        if (cam is null || canvas is null) return 1f;
        var screenPixelsPerUnit = gameLoop.Screen.height / (2f * cam.orthographicSize);
        return screenPixelsPerUnit / MathF.Max(canvas.scaleFactor, 1e-4f);
    }

    /// <summary>Every living harvester of her own side drops dead (nothing in the battle calls it).</summary>
    public void KillOwnHarvesters()
    {
        if (UnitController.Instance is not { } registry) return;
        foreach (var unit in registry.allUnits)
            if (unit is { state.isAlive: true, state.isHarvester: true } && unit.friendly == isFriendly)
                unit.state.currentHealth = 0f;
    }
}
