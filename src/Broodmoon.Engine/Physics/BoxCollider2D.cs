using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// An axis-aligned box on its object. Its world box is the offset point through the transform,
/// with the size times the absolute scale (a negative size or scale still makes a real box).
/// </summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    public bool isTrigger;

    internal int PhysicsId;

    private bool _quietStays;

    /// <summary>
    /// While set, this box's object is not told of the contacts of this box that stay (their
    /// enter and exit still are). For an object whose only stay hook would return at once as
    /// things stand (a fighter in mid-swing): thousands of touching pairs a step then touch none
    /// of its objects. Whoever sets it keeps it true to the moment; a change made while the
    /// step's contacts are being told counts for the contacts told after it.
    /// </summary>
    public bool quietStays
    {
        get => _quietStays;
        set
        {
            if (_quietStays == value) return;
            _quietStays = value;
            if (SweepStep != 0) gameLoop.Physics.NoteQuietStays(this);
        }
    }

    // The physics' notes of the current step: the step this box takes part in (and was placed in
    // the sweep's order), its world box and whether it moves with a body.
    internal int SweepStep;
    internal int SweepPlaced;
    internal int SweepSlot;
    internal Rect SweepBox;
    internal bool SweepMoves;

    public Rect bounds
    {
        get
        {
            var c = transform.TransformPoint(new Vector3(offset, 0));
            var s = transform.lossyScale;
            return Rect.FromCenter(new Vector2(c.X, c.Y), new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)));
        }
    }

    /// <summary>The body this collider moves with: its own object's, or the nearest parent's.</summary>
    public Rigidbody2D? attachedRigidbody => sceneObject.GetComponentInParent<Rigidbody2D>();

    public bool OverlapPoint(Vector2 p) => bounds.Contains(p);

    internal override void OnRegister() => gameLoop.Physics.AddCollider(this);
    internal override void OnUnregister() => gameLoop.Physics.RemoveCollider(this);

    protected internal override void OnCloned()
    {
        PhysicsId = 0;
        SweepStep = SweepPlaced = SweepSlot = 0;
        // Quiet only while someone keeps it so: a copy starts out hearing everything.
        _quietStays = false;
    }
}
