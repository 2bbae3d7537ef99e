using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;

namespace Broodmoon.Game.Feedback;

/// <summary>
/// A small health bar over every unit and a long one over each queen: kept above its owner every
/// frame, green for the player's side and red for the enemy's, filled by the share of health left,
/// with a pale chip that lingers where health was just lost. A unit's bar goes by itself once the
/// unit is no longer alive.
///
/// Bars are plain records drawn together by one <see cref="HealthBarLayer"/> (hundreds of units,
/// one draw), and the records are kept and used again, so a battle's bars cost nothing to make
/// once it is under way. They are sized in screen terms, like the interface: the same on screen
/// whatever the camera shows.
/// </summary>
public class HealthBarManager : Behaviour
{
    private static readonly LoopLocal<HealthBarManager?> InstanceSlot = new();
    public static HealthBarManager? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>A unit's bar sits this far above its position (its feet, or a flyer's middle).</summary>
    public static readonly Vector3 UnitOffset = new(0f, 2f, 0f);

    /// <summary>A queen's bar floats this far over the top of her body.</summary>
    public const float QueenClearance = 0.8f;

    /// <summary>Sizes in interface pixels of a 1080-line screen.</summary>
    public static readonly Vector2 UnitBarSize = new(56f, 7f);
    public static readonly Vector2 QueenBarSize = new(230f, 14f);

    public static readonly Color PlayerColor = new(0f, 1f, 0f, 1f);
    public static readonly Color EnemyColor = new(1f, 0f, 0f, 1f);

    /// <summary>Seconds the lost part stays pale before it drains away, and how fast it drains (share a second).</summary>
    public const float ChipHold = 0.35f;
    public const float ChipDrain = 1.4f;

    /// <summary>One bar: whom it shows and how it stands this frame.</summary>
    public sealed class HealthBar
    {
        public UnitController.UnitData? unit;
        public QueenUnit? queen;

        /// <summary>The world point the bar is centred on.</summary>
        public Vector3 position;

        /// <summary>Share of health left, 0..1.</summary>
        public float fillAmount;

        /// <summary>The pale part behind the fill: where health stood a moment ago.</summary>
        public float chipAmount;

        public float chipHoldLeft;
        public Color color;

        public bool IsQueen => queen is not null;

        internal void Reset()
        {
            unit = null;
            queen = null;
            fillAmount = chipAmount = chipHoldLeft = 0f;
        }
    }

    /// <summary>Bars over units, in the order the units were made.</summary>
    public readonly List<HealthBar> unitHealthBars = new();

    /// <summary>Bars over the queens.</summary>
    public readonly List<HealthBar> queenHealthBars = new();

    private readonly Stack<HealthBar> _spare = new();
    private HealthBarLayer? _layer;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
        _layer = sceneObject.GetComponent<HealthBarLayer>() ?? sceneObject.AddComponent<HealthBarLayer>();
        _layer.manager = this;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }

    /// <summary>Gives a freshly made unit its bar, placed over it at once.</summary>
    public void Initialize(UnitController.UnitData unitData)
    {
        if (unitData is null) return;
        var bar = Take();
        bar.unit = unitData;
        bar.color = unitData.friendly ? PlayerColor : EnemyColor;
        unitHealthBars.Add(bar);
        Refresh(bar);
        bar.chipAmount = bar.fillAmount;
    }

    /// <summary>Hangs a queen's long bar over her.</summary>
    public void InitializeQueen(QueenUnit queen)
    {
        if (queen is null) return;
        foreach (var b in queenHealthBars)
            if (b.queen == queen) return; // one bar a queen, however often she starts
        var bar = Take();
        bar.queen = queen;
        bar.color = queen.isFriendly ? PlayerColor : EnemyColor;
        queenHealthBars.Add(bar);
        Refresh(bar);
        bar.chipAmount = bar.fillAmount;
    }

    /// <summary>Takes every bar of a unit away now.</summary>
    public void DestroyHealth(UnitController.UnitData unit)
    {
        for (var i = unitHealthBars.Count - 1; i >= 0; i--)
            if (unitHealthBars[i].unit == unit) Drop(unitHealthBars, i);
    }

    /// <summary>Takes a fallen queen's bar away.</summary>
    public void DestroyQueenHealth(QueenUnit queen)
    {
        for (var i = queenHealthBars.Count - 1; i >= 0; i--)
            if (queenHealthBars[i].queen == queen) Drop(queenHealthBars, i);
    }

    /// <summary>The bar over a unit, if it has one.</summary>
    public HealthBar? BarOf(UnitController.UnitData unit)
    {
        foreach (var b in unitHealthBars)
            if (b.unit == unit) return b;
        return null;
    }

    public HealthBar? BarOf(QueenUnit queen)
    {
        foreach (var b in queenHealthBars)
            if (b.queen == queen) return b;
        return null;
    }

    /// <summary>After every unit has moved this frame: follow the owners, refill, and let go of the bars of the fallen.</summary>
    public override void LateUpdate()
    {
        var dt = Time.deltaTime;
        for (var i = unitHealthBars.Count - 1; i >= 0; i--)
        {
            var bar = unitHealthBars[i];
            var u = bar.unit;
            if (u is null || u.state is not { isAlive: true } || !u.unitObject.Exists())
            {
                Drop(unitHealthBars, i);
                continue;
            }
            Refresh(bar);
            Drain(bar, dt);
        }
        for (var i = queenHealthBars.Count - 1; i >= 0; i--)
        {
            var bar = queenHealthBars[i];
            var q = bar.queen;
            if (q is null || !q.isAlive || !q.Exists())
            {
                Drop(queenHealthBars, i);
                continue;
            }
            Refresh(bar);
            Drain(bar, dt);
        }
    }

    private static void Refresh(HealthBar bar)
    {
        if (bar.unit is { } u)
        {
            var max = u.baseStats?.maxHealth ?? 0f;
            bar.fillAmount = Fill(u.state.currentHealth, max);
            bar.position = (u.unitObject.Exists() ? u.unitObject.transform.position : u.state.position) + UnitOffset;
        }
        else if (bar.queen is { } q)
        {
            bar.fillAmount = Fill(q.currentHealth, q.maxHealth);
            bar.position = QueenBarPoint(q);
        }
    }

    /// <summary>Share of health left, in 0..1: an over-healed unit shows full, a broken number empty.</summary>
    public static float Fill(float current, float max) =>
        max > 0f && float.IsFinite(current) ? Math.Clamp(current / max, 0f, 1f) : 0f;

    /// <summary>Over the middle of the queen's body, clear of her back (2 over her feet when she has no body box).</summary>
    public static Vector3 QueenBarPoint(QueenUnit q)
    {
        var p = q.transform.position;
        if (q.unitCollider is { } box && box.Exists())
        {
            var b = box.bounds;
            return new Vector3(b.center.X, b.yMax + QueenClearance, p.Z);
        }
        return p + UnitOffset;
    }

    private static void Drain(HealthBar bar, float dt)
    {
        if (bar.fillAmount >= bar.chipAmount)
        {
            bar.chipAmount = bar.fillAmount;
            bar.chipHoldLeft = ChipHold;
            return;
        }
        if (bar.chipHoldLeft > 0f)
        {
            bar.chipHoldLeft -= dt;
            return;
        }
        bar.chipAmount = MathF.Max(bar.fillAmount, bar.chipAmount - ChipDrain * dt);
    }

    private HealthBar Take()
    {
        var bar = _spare.Count > 0 ? _spare.Pop() : new HealthBar();
        bar.Reset();
        bar.chipHoldLeft = ChipHold;
        return bar;
    }

    private void Drop(List<HealthBar> list, int i)
    {
        var bar = list[i];
        list.RemoveAt(i);
        bar.Reset();
        _spare.Push(bar);
    }
}
