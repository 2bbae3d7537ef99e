using System.Collections;
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Interface;

namespace Broodmoon.Game.Economy;

// The class keeps the name the rest of the game knows the store by.
#pragma warning disable CS8981

/// <summary>
/// The player's nectar store: the one resource that pays for units, mutations and the
/// neurotoxin. The queen absorbs <see cref="AddN"/> a second by herself, and every absorption
/// shows as a small drop that drifts up beside the counter and fades. The drops come from a
/// small pool, so a long battle makes no garbage.
///
/// The amount lives on the battle's store, so a new battle (or a test beside this one) starts
/// from its own 100 and never sees another battle's nectar.
/// </summary>
public partial class nectar : Behaviour
{
    private static readonly LoopLocal<nectar?> InstanceSlot = new();
    public static nectar? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The most the store holds: the counter shows four digits.</summary>
    public const int MaxNectar = 9999;

    /// <summary>What a battle opens with.</summary>
    public const int StartNectar = 100;

    /// <summary>The player's nectar; every spender checks it before subtracting.</summary>
    public static int NectarNum
    {
        get => Instance?.amount ?? 0;
        set
        {
            if (Instance is { } store) store.amount = value;
        }
    }

    /// <summary>Nectar the queen absorbs a second: 1, or 2 while the "EN" organ grows.</summary>
    public static int AddN
    {
        get => Instance?.perSecond ?? 1;
        set
        {
            if (Instance is { } store) store.perSecond = value;
        }
    }

    /// <summary>Sprite of a drop.</summary>
    public Sprite? nectarSprite;

    public int initialPoolSize = 1;
    public int maxPoolSize = 5;

    /// <summary>Drop speed and fade, in menu units a second and alpha a second.</summary>
    public float moveSpeed = 2f;
    public float fadeSpeed = 1f;

    /// <summary>Reference pixels of one menu unit (the drops' path is 2.5 units long).</summary>
    public float unit = HudSpace.Unit;

    /// <summary>Size of a drop's picture, in reference pixels.</summary>
    public Vector2 dropSize = new(22f, 30f);

    public readonly List<SceneObject> pool = new();
    public readonly Queue<SceneObject> availableObjects = new();

    private int amount = StartNectar;
    private int perSecond = 1;

    /// <summary>Nectar that came in since the battle opened: absorption and deliveries (refunds do not count).</summary>
    public int gathered;

    /// <summary>Nectar paid since the battle opened, less what came back as refunds.</summary>
    public int spent;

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
        amount = StartNectar;
        for (var i = 0; i < initialPoolSize && pool.Count < maxPoolSize; i++) CreateDrop();
        StartRoutine(Absorb());
    }

    public override void Update()
    {
        if (amount > MaxNectar) amount = MaxNectar;
    }

    /// <summary>The battle opens: the store holds its opening amount and the tallies start from nothing.</summary>
    public static void OpenBattle()
    {
        if (Instance is not { } store) return;
        store.amount = StartNectar;
        store.gathered = 0;
        store.spent = 0;
    }

    /// <summary>Pays a price the caller has already checked the store can afford.</summary>
    public static void Spend(int price)
    {
        NectarNum -= price;
        if (Instance is { } store) store.spent += price;
    }

    /// <summary>Gives back (part of) a price: a cancelled order, a cancelled or degraded mutation.</summary>
    public static void Refund(int amount)
    {
        NectarNum += amount;
        if (Instance is { } store) store.spent -= amount;
    }

    /// <summary>Nectar that came in: the queen's absorption, a harvester's delivery.</summary>
    public static void Gather(int amount)
    {
        NectarNum += amount;
        if (Instance is { } store) store.gathered += amount;
    }

    // Game time: a paused game absorbs nothing.
    private IEnumerator Absorb()
    {
        // One wait for every second of the battle (a wait is only read).
        var second = new WaitSeconds(1f);
        while (true)
        {
            yield return second;
            AddNectar();
        }
    }

    /// <summary>The once-a-second absorption, with its drop.</summary>
    public void AddNectar()
    {
        if (amount <= MaxNectar - 1)
        {
            amount += perSecond;
            gathered += perSecond;
        }
        var drop = TakeDrop();
        if (drop is null) return;
        var start = new Vector3(-2f * unit, -2f * unit, 0f);
        var target = new Vector3(-2f * unit, 0.5f * unit, 0f);
        var mover = drop.GetComponent<NectarMover>() ?? drop.AddComponent<NectarMover>();
        drop.transform.localPosition = start;
        if (drop.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(start.X, start.Y);
        drop.SetActive(true);
        mover.Init(start, target, moveSpeed * unit, fadeSpeed, _returnDrop ??= ReturnDrop);
    }

    private SceneObject CreateDrop(bool free = true)
    {
        var drop = new SceneObject("Nectar", gameLoop, transform) { layer = HudSpace.UiLayer };
        var rt = drop.AddComponent<RectTransform>();
        rt.sizeDelta = dropSize;
        var image = drop.AddComponent<Image>();
        image.sprite = nectarSprite;
        image.raycastTarget = false;
        image.preserveAspect = true;
        drop.transform.localScale = new Vector3(1.5f, 1.5f, 0f);
        drop.SetActive(false);
        pool.Add(drop);
        if (free) availableObjects.Enqueue(drop);
        return drop;
    }

    private SceneObject? TakeDrop()
    {
        while (availableObjects.Count > 0)
        {
            var free = availableObjects.Dequeue();
            if (free.Exists()) return free;
        }
        pool.RemoveAll(o => !o.Exists());
        if (pool.Count < maxPoolSize) return CreateDrop(free: false);
        Log.Warning("花蜜对象池已达到最大容量！");
        return null;
    }

    // Made once: handing over the method anew every second would make a new delegate each time.
    private Action<SceneObject>? _returnDrop;

    private void ReturnDrop(SceneObject drop)
    {
        if (!drop.Exists() || !drop.activeSelf) return;
        drop.SetActive(false);
        availableObjects.Enqueue(drop);
    }
}
#pragma warning restore CS8981
