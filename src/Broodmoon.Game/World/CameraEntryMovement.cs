using System.Collections;
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Economy;

namespace Broodmoon.Game.World;

/// <summary>
/// The opening of a battle: the camera waits a moment, then glides down from the sky to the
/// battle's height (halfway there the sun and the gas giant start to drift with it, as far-away
/// things do); then the egg panel slides up into place, and its arrival starts the battle: the
/// egg row lays out its slots and the nectar store opens with its 100.
/// While the glide runs the enemy queen, the worm and the player's scrolling wait.
/// </summary>
public class CameraEntryMovement : Behaviour
{
    private static readonly LoopLocal<CameraEntryMovement?> InstanceSlot = new();
    public static CameraEntryMovement? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>True while the glide runs.</summary>
    public static bool isMoving => Instance is { moving: true };

    public float targetY = 1f;
    public float smoothTime = 1.2f;
    public float maxMoveSpeed = 12f;
    public float entryDelay = 0.2f;
    public Camera? mainCamera;
    public float currentY;
    public float velocityY;
    public float initialY;
    public bool isHalfwayReached;

    /// <summary>The egg panel that slides in after the glide.</summary>
    public SceneObject? Menu;

    /// <summary>The egg panel's place when it has slid in (its anchored position, reference pixels).</summary>
    public Vector3 menuTargetPos = new(0f, -447f, -2002.39f);

    /// <summary>How fast the panel slides, reference pixels a second.</summary>
    public float menuSpeed = 800f;

    /// <summary>The battle has opened (the panel is in, the row made, the nectar set).</summary>
    public bool battleOpened;

    private bool moving;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this, removeObject: false)) return;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }

    public override void Start()
    {
        // Opened already (a test, a skipped opening): nothing is left to glide.
        if (battleOpened) return;
        mainCamera ??= Scenes.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (mainCamera is null)
        {
            Log.Error("未找到Tag为'MainCamera'的摄像机！");
            enabled = false;
            return;
        }
        initialY = currentY = mainCamera.transform.position.Y;
        if (MathF.Abs(initialY - targetY) <= 0.01f)
        {
            Log.Warning("摄像机初始Y值已等于目标值，无需移动。");
            return;
        }
        StartRoutine(Glide());
    }

    /// <summary>Ends the glide at once: the camera stands at battle height.</summary>
    public void StopEntryMovement()
    {
        moving = false;
        mainCamera ??= Scenes.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (mainCamera is null) return;
        var p = mainCamera.transform.position;
        mainCamera.transform.position = p with { Y = targetY };
        currentY = targetY;
    }

    /// <summary>Skips the whole opening: the camera at battle height, the panel in place, the battle open.</summary>
    public void OpenNow()
    {
        if (battleOpened) return;
        StopAllRoutines();
        StopEntryMovement();
        if (Menu.Exists())
        {
            var target = new Vector2(menuTargetPos.X, menuTargetPos.Y);
            if (Menu.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = target;
            else Menu.transform.localPosition = new Vector3(target, menuTargetPos.Z);
        }
        Opened();
    }

    private void Opened()
    {
        CopyEgg.Instance?.CreateEggsAndUI();
        nectar.OpenBattle();
        battleOpened = true;
    }

    private IEnumerator Glide()
    {
        if (entryDelay > 0f) yield return new WaitSeconds(entryDelay);
        moving = true;
        while (moving && MathF.Abs(currentY - targetY) > 0.01f)
        {
            if (mainCamera is null || mainCamera.IsDestroyed) yield break;
            currentY = Mathf.SmoothDamp(currentY, targetY, ref velocityY, smoothTime, maxMoveSpeed, Time.deltaTime);
            var p = mainCamera.transform.position;
            mainCamera.transform.position = p with { Y = currentY };
            if (!isHalfwayReached && MathF.Abs(currentY - initialY) >= 5f)
            {
                isHalfwayReached = true;
                Drift("jupiter", 0.9f, 0.3f);
                Drift("Sun", 0.9f, 0.35f);
            }
            yield return null;
        }
        if (mainCamera is not null && !mainCamera.IsDestroyed)
        {
            var p = mainCamera.transform.position;
            mainCamera.transform.position = p with { Y = targetY };
        }
        currentY = targetY;
        moving = false;
        if (Menu.Exists()) yield return SlideMenu();
    }

    private void Drift(string objectName, float fx, float fy)
    {
        if (Scenes.Find(objectName) is not { } o) return;
        var parallax = o.GetComponent<Sun>() ?? o.AddComponent<Sun>();
        parallax.mainCamera = mainCamera;
        parallax.parallaxFactorX = fx;
        parallax.parallaxFactorY = fy;
    }

    private IEnumerator SlideMenu()
    {
        var target = new Vector2(menuTargetPos.X, menuTargetPos.Y);
        while (Menu.Exists())
        {
            var rt = Menu.GetComponent<RectTransform>();
            var here = rt?.anchoredPosition ?? new Vector2(Menu.transform.localPosition.X, Menu.transform.localPosition.Y);
            var d = target - here;
            var step = menuSpeed * Time.deltaTime;
            var next = d.Length() <= step ? target : here + Vector2.Normalize(d) * step;
            if (Vector2.Distance(next, target) < 0.01f) next = target;
            if (rt is not null) rt.anchoredPosition = next;
            else Menu.transform.localPosition = new Vector3(next, menuTargetPos.Z);
            if (next == target) break;
            yield return null;
        }
        Opened();
    }
}
