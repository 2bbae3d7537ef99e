using System.Collections;
using System.Globalization;
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Economy;

/// <summary>
/// One egg slot of the player's row. Its egg says what it is by its tag: a blank egg, an egg of
/// a unit kind, or an organ. Clicking a unit egg (or pressing its key) orders one unit of its
/// kind; dragging the egg up opens the mutation menu, where it can become something else for
/// nectar and a countdown, step back one stage for a refund, or stop a running mutation.
/// Organ eggs order nothing: while one exists, its effect is on.
///
/// Everything the pointer does here ends in the public operations <see cref="OnEggClick"/>,
/// <see cref="ChooseMutation"/>, <see cref="Degrade"/> and <see cref="CancelMutation"/>; the
/// player-side bot calls the same ones.
/// </summary>
public partial class EggClick : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The organ tags; "PO" is the primitive organ they grow from.</summary>
    public static readonly IReadOnlyList<string> OrganTags = new[] { "EH", "EB", "EO", "EN", "ESG" };

    public const int PrimitiveOrganPrice = 10;
    public const int OrganPrice = 150;
    public const int PrimitiveOrganRefund = 8;

    public Button? myButton;
    public SceneObject? Hover1;
    public Image? SR;
    public int Num;
    public string Tag = "Empty";
    public Color alpha = Color.White;
    public bool Hover;
    public bool press;
    public bool IFHOVER = true;
    public bool Dec;
    public Sprite? hoverImage;
    public Sprite? pressImage;
    public Sprite? UPHide;
    public SceneObject? menu;
    public Image? grayOverlay;
    public bool open;
    public bool close;
    public bool InMutating;
    public Vector3 UiS = Vector3.Zero;
    public Vector3 uiScale = Vector3.One;
    public SceneObject? necter;
    public Sprite? degradeEggSprite;
    public Sprite? cancelMutateSprite;
    public Vector2 degradePosOffset = new(-5f, -2f);
    public bool hasCreatedDegradeEgg;
    public bool hasCreatedCancelEgg;
    public string preMutateTag = "";
    public Key shortcutKey = Key.None;
    public Image? EggImage;
    public string NAME = "";
    public Text? timerText;
    public string targetMutationV2 = "";
    public float fadeDuration = 0.5f;
    public AudioSource? audiosource;
    public Vector3 eggScale = Vector3.One;
    public List<NameAndSprite> nameAndSprites = new();
    public Sprite? sprite;
    public Sprite? TuiHua;
    public SceneObject? Father;

    /// <summary>The badge that names the slot's key.</summary>
    public Text? keyLabel;

    /// <summary>Seconds left of the running mutation (whole game seconds, as the label counts them).</summary>
    public float remainingSeconds;

    private RoutineHandle? _countdown;
    private RoutineHandle? _fade;

    // An option has been chosen (or a degrade or cancel made) and its short wait has not run out:
    // a second click then must not be paid or refunded a second time.
    private bool _choosing;

    // The press this slot reacts to began on its own egg: a drag across the field from elsewhere
    // never pulls an egg's menu open.
    private bool _pressedHere;

    private CopyEgg? Row => Father?.GetComponent<CopyEgg>() ?? CopyEgg.Instance;

    public RectTransform Rt => GetComponent<RectTransform>()!;

    /// <summary>True for "PO" and the organ tags.</summary>
    public static bool IsOrganTag(string tag) => tag == "PO" || OrganTags.Contains(tag);

    /// <summary>The unit kind a tag names, if it names one.</summary>
    public static bool TryKind(string tag, out CustomUnit kind) => NamesKind(tag, out kind, out var number) && !number;

    /// <summary>
    /// Whether the tag parses as a defined kind (its name, or a number of one: <paramref name="number"/>).
    /// Every egg asks every frame: each tag is worked out once per game, since parsing an
    /// enumeration's name now and then rebuilds the runtime's table of its names.
    /// </summary>
    internal static bool NamesKind(string? tag, out CustomUnit kind, out bool number)
    {
        if (tag is null)
        {
            kind = default;
            number = false;
            return false;
        }
        var known = TagMeanings;
        if (!known.TryGetValue(tag, out var meaning))
        {
            var named = Enum.TryParse(tag, out CustomUnit parsed) && Enum.IsDefined(parsed);
            meaning = (named, parsed, int.TryParse(tag, out _));
            known[tag] = meaning;
        }
        kind = meaning.kind;
        number = meaning.number;
        return meaning.named;
    }

    private static readonly LoopLocal<Dictionary<string, (bool named, CustomUnit kind, bool number)>> TagMeaningsSlot =
        new(() => new Dictionary<string, (bool, CustomUnit, bool)>(StringComparer.Ordinal));

    private static Dictionary<string, (bool named, CustomUnit kind, bool number)> TagMeanings => TagMeaningsSlot.Value;

    public bool IsUnitEgg => TryKind(Tag, out _);

    // ------------------------------------------------------------------ set-up

    public override void Start()
    {
        open = close = false;
        var row = Row;
        if (row is not null)
        {
            foreach (var (layer, index) in row.uiObjectMap)
                if (index == Num && layer.Exists()) Hover1 = layer;
        }
        if (Hover1.Exists())
        {
            SR = Hover1.GetComponent<Image>();
            if (SR is not null) alpha = SR.color;
            Hover1.transform.SetParent(transform, false);
            if (Hover1.GetComponent<RectTransform>() is { } hrt) hrt.anchoredPosition = Vector2.Zero;
            Hover1.SetActive(false);
            if (Hover1.GetComponent<Button>() is { } hb) hb.onClick.AddListener(HoverClick);
        }
        if (SR is not null)
        {
            hoverImage = SR.sprite;
            SR.raycastTarget = false;
        }
        // The price and the key stay readable over the glow and the cocoon.
        timerText?.transform.SetAsLastSibling();
        keyLabel?.transform.parent?.SetAsLastSibling();
        StoreRestPositions();
        // The egg's flash is ready before its first blink.
        if (GetComponent<ImageFlash>() is null) AddComponent<ImageFlash>();
        myButton ??= GetComponent<Button>();
        myButton?.onClick.AddListener(OnEggClick);
        RefreshCostLabel();
        if (keyLabel is not null)
        {
            var hasKey = shortcutKey is >= Key.Alpha1 and <= Key.Alpha9;
            keyLabel.text = hasKey ? ((int)(shortcutKey - Key.Alpha0)).ToString(CultureInfo.InvariantCulture) : "";
            if (keyLabel.transform.parent?.GetComponent<Image>() is { } badge) badge.enabled = hasKey;
        }
        if (Num == 0) MutateEgg("BUG-1", CopyEgg.GetHatchTime(CopyEgg.GetUnitNameByBugTag("BUG-1")));
    }

    /// <summary>Unit eggs show their production price; blank and organ eggs show nothing.</summary>
    private void RefreshCostLabel()
    {
        if (timerText is null) return;
        if (TryKind(Tag, out var kind))
        {
            timerText.text = CopyEgg.ProductionPrice(kind).ToString("0.#", CultureInfo.InvariantCulture);
            ShowCost(true);
        }
        else
        {
            ShowCost(InMutating);
        }
    }

    /// <summary>Shows or hides the cost label with the plate it sits on.</summary>
    private void ShowCost(bool shown)
    {
        if (timerText is null) return;
        timerText.enabled = shown;
        if (timerText.GetComponent<Image>() is { } plate) plate.enabled = shown;
    }

    /// <summary>The egg row's tint for this egg: dimmed when its unit cannot be paid for.</summary>
    public void SetTint(Color tint)
    {
        if (GetComponent<Image>() is { } own) own.color = tint;
        if (EggImage is not null) EggImage.color = tint;
    }

    // ------------------------------------------------------------------ every frame

    public override void LateUpdate()
    {
        var unitEgg = IsUnitEgg;
        if (necter.Exists()) SetShown(necter, unitEgg && !InMutating && !open);
        ShowCost(!open && (unitEgg || InMutating));

        // Keys order units like a click, but never into a paused game behind an open menu; a menu
        // closing has let the game go on, and a key pressed right after a choice is an order.
        if (shortcutKey != Key.None && Input.GetKeyDown(shortcutKey) && Row is not { AnyMenuHolds: true }) OnEggClick();

        MenuFrame();
        Wobble();
    }

    private static void SetShown(SceneObject o, bool shown)
    {
        if (o.activeSelf != shown) o.SetActive(shown);
    }

    // A mutating egg breathes: its picture swells and shrinks a little.
    private void Wobble()
    {
        if (EggImage is null) return;
        var s = InMutating ? 1f + 0.035f * MathF.Sin(Time.unscaledTime * 5f) : 1f;
        EggImage.transform.localScale = new Vector3(s, s, 1f);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!IFHOVER || open) return;
        ShowHoverLayer();
        Hover = true;
        if (!press) Row?.tooltip?.ShowEgg(this, Rt);
    }

    private void ShowHoverLayer()
    {
        if (SR is not null)
        {
            SR.sprite = Tag != "Empty" ? UPHide : hoverImage;
            if (InMutating && Entry(targetMutationV2) is { } e) SR.sprite = e.sprite2;
        }
        if (Hover1.Exists())
        {
            Hover1.SetActive(true);
            alpha = alpha.WithAlpha(1f);
            if (SR is not null) SR.color = alpha;
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        Hover = false;
        Row?.tooltip?.Hide(Rt);
    }

    // ------------------------------------------------------------------ ordering

    /// <summary>Orders one unit of this egg's kind (the click and the key end here).</summary>
    public void OnEggClick()
    {
        if (IsOrganTag(Tag))
        {
            Warning_Show.Show("ExtraEgg");
            return;
        }
        if (!TryKind(Tag, out var kind)) return;
        if (open) return;
        if (InMutating)
        {
            Warning_Show.Show("CannotBuild");
            return;
        }
        var row = Row;
        if (row is null) return;
        if (row.ListUnitReady.Count >= CopyEgg.MaxQueue)
        {
            Warning_Show.Show("QueueIsFull");
            return;
        }
        if (CopyEgg.ProductionPrice(kind) > nectar.NectarNum)
        {
            Warning_Show.Show("NoNecter");
            return;
        }
        if (UnitConfigManager.IsHarvester(kind) && UnitController.allharvesters + row._queuedHarvesters >= CopyEgg.MaxHarvesters)
        {
            Warning_Show.Show("HarvesterIsFull");
            return;
        }
        HudSpace.PlaySound(audiosource, "UnitSpawner0");
        row.HandleEggClick(sceneObject);
    }

    // ------------------------------------------------------------------ mutating

    /// <summary>The option tags this egg's menu offers, in order ("BUG0" … for a blank egg).</summary>
    public static IReadOnlyList<string> OptionsOf(string tag)
    {
        var (prefix, count, plusOne) = tag switch
        {
            "Empty" => ("BUG", 6, false),
            "BladeMaggot" => ("BUGBM", 2, false),
            "Spitter" => ("BUGST", 2, false),
            "Zapper" => ("BUGZP", 2, false),
            "StromSquid" => ("BUGSS", 2, false),
            "Tank" => ("BUGTK", 1, false),
            "Skitterbug" => ("BUGSB", 1, false),
            "MiniBomber" => ("BUGMB", 1, false),
            "Spewer" => ("BUGSP", 1, false),
            "SmartbugLauncher" => ("BUGSL", 1, false),
            "PO" => ("BUG|", 5, true),
            _ => ("", 0, false),
        };
        // The harvesters' one upgrade each goes by its plain name.
        if (tag == "Harvester") return new[] { "BUGHV" };
        if (tag == "HeavyHarvester") return new[] { "BUGHV2" };
        var list = new string[count];
        for (var i = 0; i < count; i++) list[i] = prefix + (plusOne ? i + 1 : i).ToString(CultureInfo.InvariantCulture);
        return list;
    }

    /// <summary>What mutating into a kind or organ costs: "PO" 10, an organ 150, a kind its Maxcost; -1 when it is none of them.</summary>
    public static int MutationPrice(string target)
    {
        if (target == "PO") return PrimitiveOrganPrice;
        if (OrganTags.Contains(target)) return OrganPrice;
        return TryKind(target, out var kind) && UnitConfigManager.GetConfig(kind) is not null ? UnitConfigManager.Maxcost(kind) : -1;
    }

    /// <summary>An option egg of the open menu was clicked (its object name is its option tag).</summary>
    public void OnButtonClick(SceneObject obj)
    {
        if (!obj.Exists()) return;
        _shakenUntil[obj] = Time.unscaledTime + 0.3f;
        ShakeSth.ShakeIndependent(this, obj.transform, 0.3f, 0.9f, false);
        ChooseMutation(obj.name);
    }

    /// <summary>
    /// Starts mutating this egg into what an option tag of its menu stands for: checks, pays, and
    /// after half a second (real time, it is felt in a paused menu too) the countdown begins and
    /// the menu closes. False when refused (with the warning said).
    /// </summary>
    public bool ChooseMutation(string bugTag)
    {
        if (_choosing || InMutating || !OptionsOf(Tag).Contains(bugTag)) return false;
        var target = CopyEgg.GetUnitNameByBugTag(bugTag);
        int price;
        if (target == "PO" || (Tag == "PO" && OrganTags.Contains(target)))
        {
            if (target != "PO" && OrganElsewhere(target))
            {
                Warning_Show.Show("CannotMutationExtra");
                return false;
            }
            price = target == "PO" ? PrimitiveOrganPrice : OrganPrice;
        }
        else
        {
            if (!TryKind(target, out var kind))
            {
                Log.Error("无法解析变异类型: " + target);
                return false;
            }
            if (UnitConfigManager.GetConfig(kind) is null)
            {
                Log.Error("找不到单位配置: " + target);
                return false;
            }
            price = UnitConfigManager.Maxcost(kind);
        }
        if (nectar.NectarNum < price)
        {
            Warning_Show.Show("NoNecter");
            return false;
        }
        nectar.Spend(price);
        _choosing = true;
        StartRoutine(StartMutationSoon(bugTag, target));
        HudSpace.PlaySound(audiosource, "1455_ui.UI_HUDbase_SYS_HIT_MUTATE_ui.UI_HUDbase_SYS_HIT_MUTATE");
        return true;
    }

    private bool OrganElsewhere(string organ)
    {
        if (Row is not { } row) return false;
        foreach (var other in row.Slots)
        {
            if (other == this) continue;
            if (other.Tag == organ) return true;
            if (other.InMutating && CopyEgg.GetUnitNameByBugTag(other.targetMutationV2) == organ) return true;
        }
        return false;
    }

    private IEnumerator StartMutationSoon(string bugTag, string target)
    {
        yield return new WaitRealSeconds(0.5f);
        _choosing = false;
        MutateEgg(bugTag, CopyEgg.GetHatchTime(target));
        Close(bugTag);
    }

    /// <summary>Starts a mutation into what an option tag stands for; the tag changes when the countdown ends.</summary>
    public void MutateEgg(string targetMutation, float hatchTime)
    {
        if (hatchTime <= 0f || string.IsNullOrEmpty(targetMutation))
        {
            Log.Error("无效的变异参数：变异类型为空或孵化时间不合法");
            return;
        }
        targetMutationV2 = targetMutation;
        preMutateTag = Tag;
        if (Hover1.Exists())
        {
            Hover1.SetActive(true);
            Hover1.transform.localScale = uiScale;
        }
        ShowCost(true);
        InMutating = true;
        if (open || close)
        {
            open = false;
            close = true;
        }
        NAME = CopyEgg.GetUnitNameByBugTag(targetMutation);
        if (SR is not null)
        {
            SR.sprite = Entry(targetMutation)?.sprite2 ?? hoverImage;
            SR.color = SR.color.WithAlpha(1f);
        }
        PauseGame(false, "UI");
        RestartFade(false);
        CreatNum = -1;
        DeHover();
        StopRoutine(_countdown);
        _countdown = StartRoutine(CountdownRoutine(hatchTime));
    }

    /// <summary>Counts the mutation down in whole seconds of game time, showing each on the cost label.</summary>
    public IEnumerator CountdownRoutine(float totalSeconds)
    {
        remainingSeconds = totalSeconds;
        while (remainingSeconds > 0f)
        {
            if (timerText is not null) timerText.text = remainingSeconds.ToString("0", CultureInfo.InvariantCulture);
            yield return new WaitSeconds(1f);
            remainingSeconds -= 1f;
        }
        remainingSeconds = 0f;
        if (timerText is not null) timerText.text = "0";
        OnCountdownFinished();
    }

    private void OnCountdownFinished()
    {
        if (SR is not null) SR.sprite = hoverImage;
        Anim();
        if (NAME is "HeavyHarvester" or "SpikeHarvester" && Row is { } row) row.HarvesterUpNum++;
        SetOrgan(NAME, true);
        Tag = NAME;
        InMutating = false;
        if (Hover1.Exists())
        {
            Hover1.transform.localScale = UiS;
            Hover1.SetActive(false);
        }
        targetMutationV2 = "";
        _countdown = null;
        RefreshCostLabel();
        // A pointer resting on the egg as it finishes still sees it ready to be pulled.
        if (Hover && !open) ShowHoverLayer();
    }

    /// <summary>Switches an organ's effect on or off (nothing for other tags).</summary>
    private static void SetOrgan(string tag, bool on)
    {
        var registry = UnitController.Instance;
        switch (tag)
        {
            case "EH": if (registry is not null) registry.EH = on; break;
            case "EB": if (registry is not null) registry.EB = on; break;
            case "EO": if (registry is not null) registry.EO = on; break;
            case "ESG": if (registry is not null) registry.ESG = on; break;
            case "EN": nectar.AddN = on ? 2 : 1; break;
        }
    }

    /// <summary>What the degrade choice gives back for a tag, and what the egg becomes; false when it cannot step back.</summary>
    public static bool DegradeOf(string tag, out string target, out int refund)
    {
        target = "";
        refund = 0;
        if (string.IsNullOrEmpty(tag) || string.Equals(tag, "Empty", StringComparison.OrdinalIgnoreCase)) return false;
        if (tag == "PO")
        {
            target = "Empty";
            refund = PrimitiveOrganRefund;
            return true;
        }
        if (OrganTags.Contains(tag))
        {
            target = "PO";
            refund = OrganPrice;
            return true;
        }
        if (!CopyEgg.degradeMap.TryGetValue(tag, out var down) || !TryKind(tag, out var kind) || UnitConfigManager.GetConfig(kind) is null) return false;
        target = down;
        // A step back returns the unit's production price, but never more than mutating into it
        // cost: a few kinds cost more to make than to grow, and the difference would be nectar
        // out of nothing, again and again.
        refund = Math.Min(UnitConfigManager.Cost(kind), UnitConfigManager.Maxcost(kind));
        return true;
    }

    /// <summary>The degrade option was clicked.</summary>
    public void OnDegradeEggClick(SceneObject? degradeEggObj) => Degrade();

    /// <summary>Steps the egg back one stage for its refund; false when it cannot.</summary>
    public bool Degrade()
    {
        if (_choosing || InMutating || !DegradeOf(Tag, out var target, out var refund)) return false;
        ShakeSth.ShakeIndependent(this, transform, 0.3f, 0.9f, false);
        CopyEgg.PlayFlash(sceneObject, 0.5f, Color.White);
        if (IsOrganTag(Tag)) SetOrgan(Tag, false);
        else HudSpace.PlaySound(audiosource, "DOWNGRADE");
        nectar.Refund(refund);
        _choosing = true;
        StartRoutine(DegradeSoon(target));
        return true;
    }

    private IEnumerator DegradeSoon(string target)
    {
        yield return new WaitRealSeconds(0.5f);
        _choosing = false;
        Close("");
        Tag = target;
        hasCreatedDegradeEgg = false;
        RefreshForTag();
    }

    /// <summary>The cancel option was clicked.</summary>
    public void OnCancelMutateClick(SceneObject? cancelEggObj) => CancelMutation();

    /// <summary>What cancelling the running mutation gives back: the Maxcost of the egg's kind from before it, 0 for other eggs.</summary>
    public int CancelRefund => TryKind(InMutating ? preMutateTag : Tag, out var kind) && UnitConfigManager.GetConfig(kind) is not null ? UnitConfigManager.Maxcost(kind) : 0;

    /// <summary>Stops the running mutation; the egg keeps its tag from before. False when none runs.</summary>
    public bool CancelMutation()
    {
        if (_choosing || !InMutating) return false;
        ShakeSth.ShakeIndependent(this, transform, 0.3f, 0.9f, false);
        CopyEgg.PlayFlash(sceneObject, 0.5f, new Color(1f, 0f, 0f, 1f));
        StopRoutine(_countdown);
        _countdown = null;
        HudSpace.PlaySound(audiosource, "CancelMutation");
        var refund = CancelRefund;
        if (refund > 0) nectar.Refund(refund);
        Tag = preMutateTag;
        InMutating = false;
        hasCreatedCancelEgg = false;
        preMutateTag = "";
        remainingSeconds = 0f;
        Close("");
        if (Hover1.Exists()) Hover1.transform.localScale = UiS;
        targetMutationV2 = "";
        HudSpace.PlaySound(audiosource, "DOWNGRADE");
        _choosing = true;
        StartRoutine(RefreshSoon());
        return true;
    }

    private IEnumerator RefreshSoon()
    {
        yield return new WaitRealSeconds(0.5f);
        _choosing = false;
        RefreshForTag();
    }

    private void RefreshForTag()
    {
        if (SR is not null)
        {
            if (Tag == "Empty") SR.sprite = UPHide;
            else if (Entry(Tag) is { } e) SR.sprite = e.sprite1;
        }
        RefreshCostLabel();
    }

    private NameAndSprite? Entry(string name) => nameAndSprites.FirstOrDefault(n => n.Name == name);

    /// <summary>Switches the egg's breathing off (the end of its animations asks for it).</summary>
    public void Anims() { }

    /// <summary>A white flash of the egg.</summary>
    public void Anim() => CopyEgg.PlayFlash(sceneObject, 0.5f, Color.White);
}
