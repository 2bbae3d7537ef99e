using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Settings;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Air;

/// <summary>What the worm is doing.</summary>
public enum WormState
{
    Sleeping = 0,
    WakingUp = 1,
    Idle = 2,
    Change = 3,
}

/// <summary>
/// The bee-worm in the middle of the field. It sleeps through the first minute of a battle with
/// a countdown over it, belongs to nobody but counts as the enemy's, and joins whichever side
/// hits it last (the bio-nuke wins it for the player). Awake, it lobs a homing bee at the other
/// side's queen every few seconds. It has no health and cannot be killed.
/// </summary>
public partial class WormController : Behaviour, IAnimationEventReceiver
{
    public bool OnAnimationEvent(AnimationEvent e)
    {
        switch (e.functionName)
        {
            case nameof(OnWakeUpComplete): OnWakeUpComplete(); return true;
            case nameof(ChangeAnim): ChangeAnim(); return true;
            case nameof(LaunchSmartBug): LaunchSmartBug(); return true;
            default: return false;
        }
    }

    public Animator? wormAnimator;

    /// <summary>True while the worm fights for the player.</summary>
    public bool friendly;

    /// <summary>The bees leave from the worm's position less this (for the worm facing right, the player's way).</summary>
    public Vector2 firePosOffset;

    public float totalSleepTime = 60f;
    public float remainingSleepTime;

    /// <summary>The two countdown digits over the sleeping worm.</summary>
    public SpriteRenderer? tensPlaceImage;
    public SpriteRenderer? onesPlaceImage;

    /// <summary>Digit pictures, by digit.</summary>
    public Sprite?[] numberSprites = Array.Empty<Sprite?>();

    /// <summary>Seconds between shots (eight while the enemy's "EB" organ grows).</summary>
    public float launchInterval = 5f;

    public float launchTimer;
    public SceneObject? enemyQueen;
    public SceneObject? friendQueen;
    public WormState currentState = WormState.Sleeping;

    private static readonly string[] AwakeSounds = { "Worm_Awake1", "Worm_Awake2", "Worm_Awake3" };
    private static readonly string[] ShootSounds = { "Worm_Shoot1", "Worm_Shoot2", "Worm_Shoot3", "Worm_Shoot4" };

    public override void Awake()
    {
        wormAnimator ??= GetComponent<Animator>();
        // The battle's searches and side steps see the worm from the frame it is on the field.
        UnitController.Instance?.RegisterWorm(this);
    }

    public override void OnDestroy()
    {
        UnitController.Instance?.ForgetWorm(this);
    }

    public override void Start()
    {
        Face();
        // Hit before its first frame: it woke through the change already.
        if (currentState != WormState.Sleeping)
        {
            HideCountdown();
            return;
        }
        remainingSleepTime = totalSleepTime;
        Play("WormSleep");
        ShowCountdown();
    }

    public override void Update()
    {
        // The opening glide over the field is not part of the minute.
        if (CameraEntryMovement.isMoving) return;
        switch (currentState)
        {
            case WormState.Sleeping:
                remainingSleepTime = MathF.Max(remainingSleepTime - Time.deltaTime, 0f);
                ShowCountdown();
                if (remainingSleepTime <= 0f)
                {
                    currentState = WormState.WakingUp;
                    Play("WormAwake");
                    HideCountdown();
                }
                break;
            case WormState.Idle:
                launchTimer += Time.deltaTime;
                var interval = UnitController.Instance is { EB: true } ? 8f : launchInterval;
                if (launchTimer >= interval)
                {
                    launchTimer = 0f;
                    // The bee itself leaves at the animation's spit.
                    Play(friendly ? "WormShoot" : "WormEShoot");
                }
                break;
        }
    }

    private void Play(string state)
    {
        if (wormAnimator is null) return;
        wormAnimator.enabled = true;
        wormAnimator.Play(state, 0f);
    }

    private void ShowCountdown()
    {
        var n = (int)MathF.Floor(remainingSleepTime);
        SetDigit(tensPlaceImage, n / 10);
        SetDigit(onesPlaceImage, n % 10);
    }

    private void SetDigit(SpriteRenderer? image, int digit)
    {
        if (image is null || digit < 0 || digit >= numberSprites.Length) return;
        image.sprite = numberSprites[digit];
    }

    private void HideCountdown()
    {
        if (tensPlaceImage.Exists()) tensPlaceImage.sceneObject.SetActive(false);
        if (onesPlaceImage.Exists()) onesPlaceImage.sceneObject.SetActive(false);
    }

    /// <summary>The worm looks toward the queen it shoots at.</summary>
    private void Face()
    {
        if (GetComponent<SpriteRenderer>() is { } sr) sr.flipX = !friendly;
    }

    /// <summary>The end of the waking (and of every change of side): the worm is ready, and the first shot is a full wait away.</summary>
    public void OnWakeUpComplete()
    {
        UnitController.PlaySound(UnitControl.LoadAudioClip(AwakeSounds[Rand.Range(0, AwakeSounds.Length)]), transform.position.X, true);
        currentState = WormState.Idle;
        Play(friendly ? "Worm" : "WormE");
        launchTimer = 0f;
    }

    /// <summary>The end of a change of side; the same as waking up.</summary>
    public void ChangeAnim() => OnWakeUpComplete();

    /// <summary>Turns the worm to a side (true: the player's), as a hit from the other side or the bio-nuke does; a sleeping worm wakes at once.</summary>
    public void ChangeFriend(bool friend)
    {
        if (currentState == WormState.Sleeping)
        {
            remainingSleepTime = 0f;
            HideCountdown();
        }
        currentState = WormState.Change;
        launchTimer = 0f;
        friendly = friend;
        Play(friend ? "WormEChange" : "WormChange");
        Face();
    }

    /// <summary>The spit of the shooting animation: one bee lobbed at the queen of the other side.</summary>
    public void LaunchSmartBug()
    {
        enemyQueen ??= QueenOf(false);
        friendQueen ??= QueenOf(true);
        if (!enemyQueen.Exists()) return;
        var target = friendly ? enemyQueen : friendQueen;
        if (!target.Exists()) return;

        var p = transform.position;
        UnitController.PlaySound(UnitControl.LoadAudioClip(ShootSounds[Rand.Range(0, ShootSounds.Length)]), p.X, true);
        var hatchery = HatchedEgg.Instance;
        if (hatchery?.SmartBug is not { } template || !template.Exists()) return;
        // Facing the enemy's queen the worm spits from the other side of its head.
        var facing = friendly ? 1f : -1f;
        var bee = gameLoop.Instantiate(template, new Vector3(p.X - facing * firePosOffset.X, p.Y - firePosOffset.Y, p.Z), 0f);
        bee.SetActive(true);
        if (hatchery.parent1.Exists()) bee.transform.SetParent(hatchery.parent1.transform);
        bee.transform.localScale = new Vector3(1.4f, 1.4f, 0f);
        if (bee.GetComponent<SmartBug>() is not { } smart) return;
        smart.enabled = true;
        smart.Initialize(null, target.transform, friendly);
    }

    private SceneObject? QueenOf(bool friendlySide)
    {
        if (UnitController.Instance is not { } registry) return null;
        foreach (var queen in registry.allQueens)
            if (queen.Exists() && queen.isFriendly == friendlySide) return queen.sceneObject;
        return null;
    }
}
