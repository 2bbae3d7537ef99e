using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Weapons;

/// <summary>
/// The queen's bio-nuke, one per battle. E or its button arms it; a marker showing what it will
/// kill and what it will wound follows the pointer, and a click lobs it from the queen onto the
/// marked point. There it rises, the screen goes white and it bursts (<see cref="NukeHit"/>).
/// After the one launch the button stays dimmed for the rest of the battle.
/// </summary>
public partial class NukeShow : Behaviour
{
    private static readonly LoopLocal<NukeShow?> InstanceSlot = new();
    public static NukeShow? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public const float CooldownSeconds = 60f;
    public const float ArcHeight = 12f;
    public const float FlightSeconds = 2f;

    /// <summary>How far above its landing point the nuke climbs before it bursts: the blast's reach is measured from there.</summary>
    public const float RiseHeight = 6f;

    /// <summary>The aim marker.</summary>
    public SceneObject? Neurotoxin;

    /// <summary>Shows how many nukes are left; it shows <see cref="Sprite"/> once the nuke is gone.</summary>
    public Image? Num;

    public Sprite? Asprite;
    public Sprite? PCsprite;
    public Sprite? Sprite;

    public Button? NeurotoxinButton;

    /// <summary>Armed: the marker shows and a click launches.</summary>
    public bool InHold;

    /// <summary>A nuke is still there to launch.</summary>
    public bool True = true;

    /// <summary>Template of the nuke (carries a <see cref="NukeHit"/>).</summary>
    public SceneObject? Neurotoxinobj;

    public Animator? QueenHead;

    /// <summary>Seconds; set at the launch and left to run down (a spent nuke stays refused).</summary>
    public float Cooldown;

    public Text? text;

    /// <summary>The launched nuke.</summary>
    public SceneObject? instance;

    /// <summary>The battlefield's control object with the blood painter.</summary>
    public SceneObject? Control;

    public Image? buttonImage;
    public Image? cooldownSweep;

    /// <summary>Nukes the player has launched this battle.</summary>
    public int launched;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }

    public override void Start()
    {
        NeurotoxinButton?.onClick.AddListener(ShowNeurotoxin);
        buttonImage ??= NeurotoxinButton?.targetGraphic as Image;
        NeurotoxinShow.ShowMarkerSprite(Neurotoxin, PCsprite);
        Cooldown = 0f;
        ShowMarker(false);
    }

    public override void Update()
    {
        NeurotoxinShow.FollowPointer(gameLoop, Neurotoxin);
        if (Cooldown > 0f || !True)
        {
            Cooldown -= Time.deltaTime;
            NeurotoxinShow.ShowRest(text, buttonImage, cooldownSweep, true, True ? (int)Cooldown : null, True ? Cooldown / CooldownSeconds : 0f);
        }
        else
        {
            NeurotoxinShow.ShowRest(text, buttonImage, cooldownSweep, false, null, 0f);
        }

        // Taken up before a queen fell, it is put away as the battle ends (see the neurotoxin).
        if (InHold && !NeurotoxinShow.BattleOpen()) InHold = false;
        if (Input.GetKeyDown(Key.E) && Cooldown <= 0f) ShowNeurotoxin();
        if (Input.GetMouseButtonDown() && InHold && Cooldown <= 0f && !gameLoop.Interface.IsPointerOverInterface) DropNeurotoxin();
        ShowMarker(InHold);
    }

    /// <summary>Arms or disarms the nuke; refused with a warning while it rests or once it is spent.</summary>
    public void ShowNeurotoxin()
    {
        if (Cooldown <= 0f && True)
        {
            if (!InHold && !NeurotoxinShow.BattleOpen()) return;
            InHold = !InHold;
            if (NeurotoxinShow.Instance is { } toxin) toxin.InHold = false;
            ShowMarker(InHold);
            return;
        }
        Warning_Show.Show("Nuke");
    }

    /// <summary>Launches at the marker, when armed.</summary>
    public void DropNeurotoxin()
    {
        if (!InHold || Cooldown > 0f || !True) return;
        if (QueenHead.Exists())
        {
            QueenHead!.Rebind();
            QueenHead.Play(WeaponArt.QueenToxin);
        }
        Cooldown = CooldownSeconds;
        var target = Neurotoxin.Exists() ? Neurotoxin!.transform.position : NeurotoxinShow.LaunchPoint;
        SpawnAndMoveDirectly(NeurotoxinShow.LaunchPoint, target, ArcHeight, FlightSeconds);
    }

    /// <summary>Launches at a point of the field as a click would (the player's side bot aims this way); false when none is ready.</summary>
    public bool ThrowAt(float x)
    {
        if (Cooldown > 0f || !True || !NeurotoxinShow.BattleOpen()) return false;
        if (!InHold) ShowNeurotoxin();
        if (!InHold) return false;
        if (Neurotoxin.Exists()) Neurotoxin!.transform.position = Neurotoxin.transform.position with { X = x };
        DropNeurotoxin();
        return !True;
    }

    /// <summary>Clones the nuke at the start and lobs it onto the target; on landing it starts to rise.</summary>
    public SceneObject SpawnAndMoveDirectly(Vector3 startPos, Vector3 targetPos, float height, float duration)
    {
        ShowMarker(false);
        if (Num.Exists() && Sprite is not null) Num!.sprite = Sprite;
        InHold = false;
        True = false;
        launched++;
        Report.BattleStats.WeaponUsed(Report.QueenWeapon.Nuke, true);
        PlaySound(UnitControl.LoadAudioClip("Nuke_Launch"), NeurotoxinShow.LaunchPoint.X, true);

        var nuke = Neurotoxinobj.Exists()
            ? gameLoop.Instantiate(Neurotoxinobj!, new Vector3(startPos.X, startPos.Y, 0f), 0f)
            : new SceneObject("Nuke", gameLoop);
        nuke.transform.position = new Vector3(startPos.X, startPos.Y, 0f);
        nuke.SetActive(true);
        if (HatchedEgg.Instance is { } hatchery && hatchery.parent1.Exists()) nuke.transform.SetParent(hatchery.parent1!.transform);
        var hit = nuke.GetComponent<NukeHit>() ?? nuke.AddComponent<NukeHit>();
        hit.Control ??= Control;
        if (nuke.GetComponent<Animator>() is { } animator && animator.HasState(WeaponArt.NukeFly)) animator.Play(WeaponArt.NukeFly, 0f);
        // Drawn nose to the right: lobbed to the left it faces that way.
        if (targetPos.X < startPos.X) nuke.transform.localScale = nuke.transform.localScale with { X = -MathF.Abs(nuke.transform.localScale.X) };
        instance = nuke;

        var end = new Vector3(targetPos.X, targetPos.Y, 0f);
        StartRoutine(Lob.Fly(this, nuke, startPos, end, height, duration, () =>
        {
            hit.pos = new Vector3(end.X, end.Y + RiseHeight, 0f);
            hit.Hit = true;
        }, turn: true));
        return nuke;
    }

    private void ShowMarker(bool shown)
    {
        if (Neurotoxin.Exists() && Neurotoxin!.activeSelf != shown) Neurotoxin.SetActive(shown);
    }
}
