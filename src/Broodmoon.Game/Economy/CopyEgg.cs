using System.Collections;
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Economy;

/// <summary>
/// The player's egg row and its production queue. It lays out the egg slots when the battle
/// opens, keeps the configuration that turns option tags into kinds, mutation times and
/// pictures, and runs the queue: every unit ordered from an egg is paid at once, shows as a
/// small egg in the column at the left of the view, hatches in turn after a short countdown
/// (the ring around the first egg), and leaves the queen as an egg that crawls out and hatches.
/// A queued egg can be clicked to cancel it for its price back.
/// </summary>
public partial class CopyEgg : Behaviour
{
    private static readonly LoopLocal<CopyEgg?> InstanceSlot = new();
    public static CopyEgg? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>What each kind degrades to: one step down its line, "Empty" at the first step.</summary>
    public static readonly IReadOnlyDictionary<string, string> degradeMap = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["BladeMaggot"] = "Empty",
        ["Spitter"] = "Empty",
        ["Zapper"] = "Empty",
        ["GoopSlug"] = "Empty",
        ["WaddleRocket"] = "Empty",
        ["Tank"] = "BladeMaggot",
        ["Skitterbug"] = "BladeMaggot",
        ["SpikeTank"] = "Tank",
        ["Stinger"] = "Skitterbug",
        ["Spewer"] = "Spitter",
        ["SmartbugLauncher"] = "Spitter",
        ["Belcher"] = "Spewer",
        ["SiegeCaterpillar"] = "SmartbugLauncher",
        ["StromSquid"] = "Zapper",
        ["MiniBomber"] = "Zapper",
        ["SkyQueen"] = "StromSquid",
        // The storm squid's second option in this row, so it steps back the way it came.
        ["MagneticWasp"] = "StromSquid",
        ["MegaBomber"] = "MiniBomber",
    };

    /// <summary>Where the player's eggs leave the queen, and where they hatch.</summary>
    public static readonly Vector3 Queenpos = HatchedEgg.PlayerSpawn;
    public static readonly Vector3 HatchPos = HatchedEgg.PlayerHatch;

    /// <summary>Most units the queue holds; an egg pressed with this many waiting is refused.</summary>
    public const int MaxQueue = 11;

    /// <summary>Most harvesters the player may have, living and queued.</summary>
    public const int MaxHarvesters = 12;

    /// <summary>A unit hatches this long after it reaches the head of the queue.</summary>
    public const float HatchSeconds = 2.5f;

    /// <summary>A harvester takes this long once <see cref="SlowHarvesterCount"/> of them live.</summary>
    public const float SlowHarvesterSeconds = 10f;
    public const int SlowHarvesterCount = 4;

    public SceneObject? eggTemplate;
    public SceneObject? uiTemplate;

    /// <summary>The egg menu bar the slots sit on.</summary>
    public SceneObject? parentObject;

    public int eggCount = 4;

    /// <summary>Spacing of the slots, in reference pixels.</summary>
    public float distanceBetweenEggs = 200f;

    public Vector3 eggScale = Vector3.One;
    public Vector3 uiScale = Vector3.One;

    public readonly Dictionary<SceneObject, int> uiObjectMap = new();
    public readonly List<SceneObject> eggList = new();

    /// <summary>The production queue, head first: the head is the unit hatching now.</summary>
    public readonly List<CustomUnit> ListUnitReady = new();

    /// <summary>The player's harvester upgrade level (raised by finished harvester mutations).</summary>
    public int HarvesterUpNum;

    /// <summary>Where the first slot sits on the bar (reference pixels from the bar's middle).</summary>
    public Vector3 startPosition;

    /// <summary>The bottom of the queue column (reference pixels from the screen's lower-left corner).</summary>
    public Vector3 nPos;

    /// <summary>The harvester counter: its picture, the four pictures by band, its text.</summary>
    public Image? HarvesterNum;
    public Sprite? Harvester1, Harvester2, Harvester3, Harvester4;
    public Text? text;

    public int _queuedHarvesters;

    public List<UnitConfig> unitConfigs = new();
    private readonly Dictionary<string, UnitConfig> _nameToConfig = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UnitConfig> _bugTagToConfig = new(StringComparer.Ordinal);

    /// <summary>The queue's eggs in the column, in queue order.</summary>
    public readonly List<SceneObject> inhatchingeggs = new();

    /// <summary>The ring template: a filled radial image that shows the head's progress.</summary>
    public SceneObject? eggProgressTemplate;
    public SceneObject? currentHatchProgress;
    public SceneObject? currentHatchingEgg;

    /// <summary>Queue eggs on their way and the point each is heading for.</summary>
    public readonly Dictionary<SceneObject, Vector3> Move = new();

    public Vector3 newScale = Vector3.One;
    public Vector3 smallScale = new(0.8f, 0.8f, 0.8f);

    public SceneObject? camera1;

    /// <summary>The screen the queue eggs and the ring are put on.</summary>
    public Transform? canvas;

    public bool inHatch;

    /// <summary>Scale of the ring over the hatching egg.</summary>
    public Vector3 Rounds = Vector3.One;

    /// <summary>The player queen's body and head animators, for the laying animation.</summary>
    public Animator? animator;
    public Animator? animator1;

    /// <summary>Size of a queue egg and its column's x, in reference pixels.</summary>
    public Vector2 queueEggSize = new(70f, 84f);
    public float queueX = 195f;

    /// <summary>The row's own sound source (the slots' arrival, the cancel of a queued egg).</summary>
    public AudioSource? audioSource;

    /// <summary>The tooltip the slots and the menu choices show.</summary>
    public EggTooltip? tooltip;

    /// <summary>Where the queue eggs appear before they drop into the column (above the screen).</summary>
    public float queueSpawnY = 1180f;

    public override void Awake()
    {
        // The maps are built once from the configuration, in its order: the first entry of a name or tag wins.
        foreach (var c in unitConfigs)
        {
            if (!string.IsNullOrEmpty(c.unitName)) _nameToConfig.TryAdd(c.unitName, c);
            if (!string.IsNullOrEmpty(c.bugTag)) _bugTagToConfig.TryAdd(c.bugTag, c);
        }
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }

    public override void Start()
    {
        HarvesterUpNum = 0;
    }

    /// <summary>True while any slot's mutation menu is opening, open or closing (the game may be paused).</summary>
    public bool AnyMenuOpen => AnySlot(static s => s.open || s.close);

    /// <summary>True while any slot's menu is opening or open, the game paused behind it (a closing menu lets the game go on).</summary>
    public bool AnyMenuHolds => AnySlot(static s => s.open);

    private bool AnySlot(Func<EggClick, bool> test)
    {
        foreach (var e in eggList)
            if (e.Exists() && e.GetComponent<EggClick>() is { } s && test(s)) return true;
        return false;
    }

    /// <summary>Closes whichever slot's menu is open (the dimmed screen was clicked).</summary>
    public void CloseOpenMenu()
    {
        foreach (var s in Slots)
            if (s.open) s.HoverClick();
    }

    /// <summary>The slots, left to right.</summary>
    public IEnumerable<EggClick> Slots
    {
        get
        {
            foreach (var e in eggList)
                if (e.Exists() && e.GetComponent<EggClick>() is { } s) yield return s;
        }
    }

    // ------------------------------------------------------------------ lookups

    /// <summary>The mutation time of a kind or organ, in seconds; 0 when the row does not know it.</summary>
    public static int GetHatchTime(string unitName) =>
        Instance is { } row && row._nameToConfig.TryGetValue(unitName, out var c) ? c.hatchTime : 0;

    /// <summary>The kind or organ an option tag stands for; "Empty" when none.</summary>
    public static string GetUnitNameByBugTag(string bugTag) =>
        Instance is { } row && row._bugTagToConfig.TryGetValue(bugTag, out var c) ? c.unitName : "Empty";

    public UnitConfig? GetUnitConfigByName(string unitName) => _nameToConfig.GetValueOrDefault(unitName);

    public Sprite? GetUnitSprite(string unitName) => _nameToConfig.TryGetValue(unitName, out var c) ? c.sprite : null;

    /// <summary>The nectar one unit of the kind costs now (a fifth off while the "EO" organ grows), before truncation.</summary>
    public static float ProductionPrice(CustomUnit kind)
    {
        var cost = UnitConfigManager.Cost(kind);
        return UnitController.Instance is { EO: true } ? cost * 0.8f : cost;
    }

    // ------------------------------------------------------------------ the slots

    /// <summary>Lays out the slots and their hover layers (once, when the egg panel has slid in).</summary>
    public void CreateEggsAndUI()
    {
        if (!eggTemplate.Exists() || !uiTemplate.Exists() || !parentObject.Exists())
        {
            Log.Error("请确保已分配鸡蛋预制体、UI预制体和父物体！");
            return;
        }
        if (eggList.Count > 0) return;
        for (var i = 0; i < eggCount; i++)
        {
            var egg = gameLoop.Instantiate(eggTemplate, parentObject.transform);
            egg.name = "Egg" + i;
            egg.transform.localScale = eggScale;
            egg.SetActive(true);
            if (egg.GetComponent<RectTransform>() is { } rt)
                rt.anchoredPosition = new Vector2(startPosition.X + distanceBetweenEggs * i, startPosition.Y);
            if (egg.GetComponent<EggClick>() is { } slot)
            {
                slot.Num = i;
                slot.Father = sceneObject;
                slot.menu = parentObject;
                if (i <= 4)
                {
                    slot.shortcutKey = Key.Alpha1 + i;
                    slot.Tag = i == 0 ? "Harvester" : "Empty";
                }
                else
                {
                    slot.shortcutKey = Key.None;
                    slot.Tag = "Empty";
                }
            }
            else
            {
                Log.Warning("鸡蛋预制体 " + eggTemplate.name + " 上未找到EggClick组件！");
            }
            eggList.Add(egg);

            var hover = gameLoop.Instantiate(uiTemplate, parentObject.transform);
            hover.name = "Hover" + i;
            hover.transform.localScale = uiScale;
            hover.SetActive(true);
            if (hover.GetComponent<RectTransform>() is { } hrt) hrt.anchoredPosition = new Vector2(startPosition.X, startPosition.Y);
            uiObjectMap[hover] = i;
        }
        HudSpace.PlaySound(audioSource, audioSource?.clip?.name ?? "EggRow_Appear");
    }

    // ------------------------------------------------------------------ ordering

    /// <summary>A slot orders one unit of its kind (the slot has made its checks and warned).</summary>
    public void HandleEggClick(SceneObject target)
    {
        if (target.GetComponent<EggClick>() is not { } slot) return;
        if (!_nameToConfig.ContainsKey(slot.Tag)) return;
        if (!Enum.TryParse<CustomUnit>(slot.Tag, out var kind) || !Enum.IsDefined(kind))
        {
            Log.Warning("未知单位类型: " + slot.Tag);
            return;
        }
        AddNewUnitInQueue(kind, target);
    }

    public void AddNewUnitInQueue(CustomUnit unit, SceneObject? target)
    {
        var price = ProductionPrice(unit);
        if (price > nectar.NectarNum) return;
        if (ListUnitReady.Count >= MaxQueue) return;
        if (UnitConfigManager.IsHarvester(unit))
        {
            if (UnitController.allharvesters + _queuedHarvesters > MaxHarvesters - 1) return;
            _queuedHarvesters++;
        }
        if (target.Exists()) PlayFlash(target, 0.25f, Color.White);
        var p = ListUnitReady.Count;
        ListUnitReady.Add(unit);
        nectar.Spend((int)price);

        var icon = new SceneObject("InEgg" + p, gameLoop, canvas) { layer = HudSpace.UiLayer };
        var rt = icon.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = queueEggSize;
        var image = icon.AddComponent<Image>();
        image.sprite = GetUnitSprite(unit.ToString());
        image.preserveAspect = true;
        var button = icon.AddComponent<Button>();
        button.targetGraphic = image;
        button.highlightedColor = new Color(1.15f, 1.05f, 0.9f);
        button.onClick.AddListener(() => CancelQueued(icon));
        if (tooltip.Exists()) AddHoverEffect(icon, () => tooltip.ShowQueued(unit, rt), () => tooltip.Hide(rt));
        inhatchingeggs.Add(icon);
        rt.anchoredPosition = new Vector2(queueX, queueSpawnY);
        icon.transform.localScale = p == 0 ? newScale : smallScale;
        Move[icon] = QueuePoint(p);
    }

    private Vector3 QueuePoint(int index) => new(queueX, nPos.Y + (2f + 2f * index) * HudSpace.Unit, nPos.Z);

    /// <summary>Cancels the queued unit of a queue egg: its price comes back, the others keep their order.</summary>
    public void CancelQueued(SceneObject icon)
    {
        var index = inhatchingeggs.IndexOf(icon);
        if (index >= 0 && index < ListUnitReady.Count && UnitConfigManager.GetConfig(ListUnitReady[index]) is not null)
        {
            var kind = ListUnitReady[index];
            if (UnitConfigManager.IsHarvester(kind)) _queuedHarvesters = Math.Max(0, _queuedHarvesters - 1);
            // The refund follows the organ as it is now, like the price on the eggs.
            var cost = UnitConfigManager.Cost(kind);
            nectar.Refund((int)(UnitController.Instance is { EO: true } ? cost * 0.8f : cost));
            if (icon == currentHatchingEgg) RemoveRing();
            tooltip?.Hide(icon.GetComponent<RectTransform>());
            Destroy(icon);
            inhatchingeggs.RemoveAt(index);
            Move.Remove(icon);
            ListUnitReady.RemoveAt(index);
            HudSpace.PlaySound(audioSource, "UnitSpawner_CANCELSND");
            inhatchingeggs.RemoveAll(o => !o.Exists() || o.IsDestroyPending);
            Reorganise();
            inHatch = false;
            return;
        }
        if (index >= 0) inhatchingeggs.RemoveAt(index);
        Move.Remove(icon);
        Destroy(icon);
    }

    /// <summary>Cancels the queued unit at a place of the queue (0 = the one hatching); false when there is none.</summary>
    public bool CancelQueuedAt(int index)
    {
        if (index < 0 || index >= inhatchingeggs.Count) return false;
        CancelQueued(inhatchingeggs[index]);
        return true;
    }

    private void Reorganise()
    {
        Move.Clear();
        for (var i = 0; i < inhatchingeggs.Count; i++)
        {
            var icon = inhatchingeggs[i];
            icon.name = "InEgg" + i;
            Move[icon] = QueuePoint(i);
            icon.transform.localScale = i == 0 ? newScale : smallScale;
        }
        if (inhatchingeggs.Count > 0 && !inHatch) currentHatchingEgg = inhatchingeggs[0];
    }

    // ------------------------------------------------------------------ every frame

    public override void Update()
    {
        if (currentHatchProgress.Exists() && currentHatchingEgg.Exists() && inHatch)
        {
            var ring = currentHatchProgress.GetComponent<RectTransform>();
            var on = currentHatchingEgg.GetComponent<RectTransform>();
            if (ring is not null && on is not null) ring.anchoredPosition = on.anchoredPosition;
            currentHatchProgress.transform.localScale = Rounds;
        }
        UpdateHarvesterCounter();
        UpdateSlotPictures();
        hatch();
        MoveQueueEggs();
    }

    private int _shownLiving = -1, _shownQueued = -1;
    private object? _shownOn;

    private void UpdateHarvesterCounter()
    {
        var living = UnitController.allharvesters;
        var queued = _queuedHarvesters;
        var total = living + queued;
        if (text is not null)
        {
            // The figures are written anew only when they change, not every frame.
            if (living != _shownLiving || queued != _shownQueued || !ReferenceEquals(text, _shownOn))
            {
                _shownOn = text;
                _shownLiving = living;
                _shownQueued = queued;
                text.text = queued > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}+{1}", living, queued) : living.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            text.color = total switch
            {
                >= 6 and <= 7 => new Color(1f, 0.5f, 0f, 1f),
                >= 8 and <= 10 => new Color(1f, 235f / 255f, 4f / 255f, 1f),
                12 => new Color(0f, 1f, 0f, 1f),
                >= 13 => new Color(0f, 1f, 0f, 0.8f),
                _ => new Color(1f, 0f, 0f, 1f),
            };
        }
        if (HarvesterNum is null) return;
        if (Band(total) is { } byTotal) HarvesterNum.sprite = byTotal;
        if (living >= 4 && Band(living) is { } byLiving) HarvesterNum.sprite = byLiving;
    }

    private Sprite? Band(int n) => n switch
    {
        >= 4 and <= 5 => Harvester1,
        >= 6 and <= 7 => Harvester2,
        >= 8 and <= 10 => Harvester3,
        12 => Harvester4,
        _ => null,
    };

    private void UpdateSlotPictures()
    {
        foreach (var egg in eggList)
        {
            if (!egg.Exists()) continue;
            if (egg.GetComponent<EggClick>() is not { } slot)
            {
                Log.Warning("鸡蛋对象 " + egg.name + " 缺少EggClick组件");
                continue;
            }
            if (slot.EggImage is { } picture)
            {
                var sprite = GetUnitSprite(slot.Tag);
                picture.sprite = sprite;
                picture.enabled = sprite is not null;
            }
            var tint = Color.White;
            if (!slot.InMutating && EggClick.NamesKind(slot.Tag, out var kind, out _))
            {
                if (ProductionPrice(kind) > nectar.NectarNum) tint = new Color(0.7f, 0.3f, 0.7f, 0.6f);
                else if (kind == CustomUnit.Harvester && UnitController.allharvesters > MaxHarvesters - 1) tint = new Color(0.5f, 0.5f, 0.5f, 1f);
            }
            slot.SetTint(tint);
        }
    }

    private void MoveQueueEggs()
    {
        var k = Math.Clamp(Time.deltaTime * 15f, 0f, 1f);
        List<SceneObject>? done = null;
        foreach (var (icon, point) in Move)
        {
            if (!icon.Exists() || icon.IsDestroyPending || icon.GetComponent<RectTransform>() is not { } rt)
            {
                (done ??= new()).Add(icon);
                continue;
            }
            var target = new Vector2(queueX, point.Y);
            var here = rt.anchoredPosition;
            if (Vector2.Distance(here, target) < 0.01f)
            {
                (done ??= new()).Add(icon);
                continue;
            }
            rt.anchoredPosition = here + (target - here) * k;
        }
        if (done is null) return;
        foreach (var icon in done) Move.Remove(icon);
    }

    // ------------------------------------------------------------------ hatching

    /// <summary>Starts the head's countdown when nothing hatches yet.</summary>
    public void hatch()
    {
        if (ListUnitReady.Count == 0 || inHatch) return;
        inHatch = true;
        RemoveRing();
        inhatchingeggs.RemoveAll(o => !o.Exists() || o.IsDestroyPending);
        if (inhatchingeggs.Count == 0)
        {
            inHatch = false;
            return;
        }
        currentHatchingEgg = inhatchingeggs[0];
        if (eggProgressTemplate.Exists())
        {
            currentHatchProgress = gameLoop.Instantiate(eggProgressTemplate, canvas);
            currentHatchProgress.name = "HatchProgress";
            currentHatchProgress.SetActive(true);
            if (currentHatchProgress.GetComponent<Image>() is { } fill) fill.fillAmount = 0f;
            if (currentHatchProgress.GetComponent<RectTransform>() is { } ring && currentHatchingEgg.GetComponent<RectTransform>() is { } on)
                ring.anchoredPosition = on.anchoredPosition;
            currentHatchProgress.transform.localScale = Rounds;
        }
        var head = ListUnitReady[0];
        var length = UnitConfigManager.IsHarvester(head) && UnitController.allharvesters >= SlowHarvesterCount ? SlowHarvesterSeconds : HatchSeconds;
        StartRoutine(CountdownRoutine(length, currentHatchingEgg));
    }

    /// <summary>The head's countdown, a step a frame of game time; it ends early if its egg is cancelled.</summary>
    public IEnumerator CountdownRoutine(float totalSeconds, SceneObject obj)
    {
        var remaining = totalSeconds;
        while (remaining > 0f)
        {
            if (!obj.Exists() || obj.IsDestroyPending || !currentHatchProgress.Exists() && eggProgressTemplate.Exists()
                || !inhatchingeggs.Contains(obj) || currentHatchingEgg != obj)
            {
                RemoveRing();
                inHatch = false;
                yield break;
            }
            if (currentHatchProgress?.GetComponent<Image>() is { } fill) fill.fillAmount = 1f - remaining / totalSeconds;
            remaining -= Time.deltaTime;
            yield return null;
        }

        if (currentHatchProgress?.GetComponent<Image>() is { } full) full.fillAmount = 1f;
        if (ListUnitReady.Count > 0)
        {
            var kind = ListUnitReady[0];
            if (Global.level == Global.EggMode && !UnitConfigManager.IsHarvester(kind))
            {
                var fighters = Enum.GetValues<CustomUnit>().Where(k => !UnitConfigManager.IsHarvester(k)).ToArray();
                kind = fighters[Rand.Range(0, fighters.Length)];
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level=10，随机替换单位为：{0}", kind));
            }
            UnitController.PlaySound(UnitControl.LoadAudioClip("Egg_BIRTH"), Queenpos.X, true);
            if (HatchedEgg.Instance is { } hatchery && UnitConfigManager.GetConfig(kind) is { } config)
                hatchery.StartRoutine(hatchery.EggLifeCycle(Queenpos, HatchPos, kind, config.GetBaseStats(), config.GetAttacks(), true));
            if (UnitConfigManager.IsHarvester(ListUnitReady[0]))
            {
                UnitController.allharvesters++;
                _queuedHarvesters = Math.Max(0, _queuedHarvesters - 1);
            }
            ListUnitReady.RemoveAt(0);
        }

        var index = inhatchingeggs.IndexOf(obj);
        if (index >= 0) inhatchingeggs.RemoveAt(index);
        tooltip?.Hide(obj.GetComponent<RectTransform>());
        Move.Remove(obj);
        Destroy(obj);
        Reorganise();
        RemoveRing();
        inHatch = false;
        // A fallen queen stays down: an egg still in the queue does not stand her up to lay it.
        if (animator?.GetComponentInParent<QueenUnit>() is { isAlive: false }) yield break;
        PlayBirth(animator1, "CHUCHAN");
        PlayBirth(animator, "Labour");
    }

    private static void PlayBirth(Animator? a, string state)
    {
        if (a is null || a.IsDestroyed) return;
        a.enabled = true;
        a.Rebind();
        a.Update(0f);
        if (a.HasState(state)) a.Play(state);
    }

    private void RemoveRing()
    {
        if (currentHatchProgress.Exists()) Destroy(currentHatchProgress);
        currentHatchProgress = null;
    }

    // ------------------------------------------------------------------ helpers the slots share

    /// <summary>Adds pointer enter and exit actions to an object (a trigger is added when it has none).</summary>
    public static void AddHoverEffect(SceneObject target, Action onEnter, Action onExit)
    {
        var trigger = target.GetComponent<PointerHoverTrigger>() ?? target.AddComponent<PointerHoverTrigger>();
        trigger.onEnter.Add(onEnter);
        trigger.onExit.Add(onExit);
    }

    /// <summary>Flashes the picture on an object towards a colour and back.</summary>
    public static void PlayFlash(SceneObject target, float blinkDuration, Color blinkColor)
    {
        if (target.GetComponent<Image>() is not { } image) return;
        var flash = target.GetComponent<ImageFlash>() ?? target.AddComponent<ImageFlash>();
        flash.Flash(image, blinkDuration, blinkColor);
    }
}
