using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// Shows exactly one page of a menu: each page object carries a number, and the page whose
/// number is <see cref="Num"/> is the one shown. The page buttons set <see cref="Num"/>.
/// </summary>
public class MenuNum : Behaviour
{
    /// <summary>One page and its number.</summary>
    public sealed class ObjectNum
    {
        public SceneObject? obj;
        public int number;
    }

    private static readonly LoopLocal<MenuNum?> InstanceSlot = new();
    public static MenuNum? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The page to show; every page switch of the scene shares it.</summary>
    public static int Num
    {
        get => Instance?.page ?? 0;
        set
        {
            if (Instance is { } menu) menu.page = value;
        }
    }

    public List<ObjectNum> objectNum = new();

    private int page;

    public override void Awake()
    {
        // Several page switches may share a scene; the first one holds the page number for all.
        if (!InstanceSlot.ValueIn(gameLoop).Exists()) InstanceSlot.SetIn(gameLoop, this);
    }

    public override void OnDestroy()
    {
        if (InstanceSlot.ValueIn(gameLoop) == this) InstanceSlot.SetIn(gameLoop, null);
    }

    public override void Start() => Num = 0;

    public override void Update()
    {
        var shown = Num;
        foreach (var pair in objectNum)
            if (pair.obj.Exists() && pair.obj.activeSelf != (pair.number == shown)) pair.obj.SetActive(pair.number == shown);
    }
}
