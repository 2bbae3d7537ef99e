using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>
/// Sideways scrolling of the battle camera: keys A and D (or the arrow keys) with a little
/// inertia, dragging the field with the pointer, the bounds of the field, the two arrows at the
/// screen's edges that light up with the scrolling, and the forced focus a queen's death uses to
/// swing the view to her and hold it there. A press on the interface (the egg panel, a menu, a
/// queued egg) belongs to the interface and never drags the field.
/// </summary>
public class CameraMove : Behaviour
{
    private static readonly LoopLocal<CameraMove?> InstanceSlot = new();
    public static CameraMove? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>Player scrolling allowed; a forced focus and an open mutation menu clear it.</summary>
    private static readonly LoopLocal<bool> CanMoveSlot = new(true);
    public static bool CanMove { get => CanMoveSlot.Value; set => CanMoveSlot.Value = value; }

    public float dragSensitivity = 1f;

    /// <summary>
    /// Bounds of the camera's x in a 16:9 window. A window of another shape shows more or less of
    /// the field to each side, so its bounds move by the difference: the view's edges stop where
    /// they stop in 16:9, and a narrow window does not cut the queens off at the field's ends.
    /// </summary>
    public float minX = 8f;
    public float maxX = 62f;

    /// <summary>The window shape the bounds are given for.</summary>
    public const float BoundsAspect = 16f / 9f;
    public float forceMoveSpeed = 8f;
    public bool isForceFocusing;
    public Vector3 forceTargetPos;
    public bool forceFocusIgnoreBounds = true;
    public float currentSpeed;
    public Vector3 lastMousePos;
    public bool isDragging;

    /// <summary>The arrow pictures, idle and lit.</summary>
    public Sprite? left, leftdrag, right, rightdrag;

    /// <summary>The right and the left arrow on the screen.</summary>
    public Image? image1, image2;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this, removeObject: false)) return;
        // A new battle lets the player scroll again, whatever the last one ended with.
        CanMove = true;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }

    /// <summary>Pans the camera to the x of a point and keeps it there; scrolling stays off afterwards.</summary>
    public void ForceFocusToTarget(Vector3 targetWorldPos, bool ignoreBounds)
    {
        isForceFocusing = true;
        CanMove = false;
        forceFocusIgnoreBounds = ignoreBounds;
        var p = transform.position;
        forceTargetPos = new Vector3(targetWorldPos.X, p.Y, p.Z);
    }

    public override void Update()
    {
        var dt = Time.deltaTime;
        if (isForceFocusing)
        {
            ForceFocusStep(dt);
            return;
        }
        if (!CanMove || CameraEntryMovement.isMoving)
        {
            currentSpeed = 0f;
            isDragging = false;
            ShowArrows(false, false);
            // Held still, but inside the bounds of this window's shape: the opening glide of a
            // narrow window starts with the queen in view.
            KeepInBounds();
            return;
        }

        var rightKey = Input.GetKey(Key.D) || Input.GetKey(Key.Right);
        var leftKey = Input.GetKey(Key.A) || Input.GetKey(Key.Left);
        if (!rightKey && !leftKey && !isDragging)
        {
            currentSpeed -= currentSpeed * MathF.Min(5f * dt, 1f);
            if (MathF.Abs(currentSpeed) < 0.1f) currentSpeed = 0f;
            ShowArrows(false, false);
        }
        if (rightKey)
        {
            currentSpeed = MathF.Min(currentSpeed + 70f * dt, 100f);
            ShowArrows(false, true);
            isDragging = false;
        }
        if (leftKey)
        {
            currentSpeed = MathF.Max(currentSpeed - 70f * dt, -100f);
            ShowArrows(true, false);
            isDragging = false;
        }

        var pointer = new Vector3(Input.mousePosition, 0f);
        if (Input.GetMouseButtonDown())
        {
            // The interface on top takes its own presses: only a press on the field drags it.
            if (!gameLoop.Interface.IsPointerOverInterface)
            {
                lastMousePos = pointer;
                isDragging = true;
            }
        }
        else if (Input.GetMouseButtonUp())
        {
            isDragging = false;
            ShowArrows(false, false);
        }
        else if (Input.GetMouseButton() && isDragging)
        {
            // Dragging to the right moves the view left: the field follows the finger.
            currentSpeed = -dragSensitivity * (pointer.X - lastMousePos.X);
            lastMousePos = pointer;
        }

        var pos = transform.position;
        pos.X = InBounds(pos.X + currentSpeed * dt);
        transform.position = pos;
    }

    /// <summary>
    /// The bounds of the camera's x for the window's shape: <see cref="minX"/> and <see cref="maxX"/>
    /// moved in by as much as the view is wider than in 16:9 (out, where it is narrower). A view
    /// wider than the whole span stays at its middle.
    /// </summary>
    public (float min, float max) Bounds()
    {
        var cam = _camera ??= GetComponent<Camera>();
        if (cam is null || !(cam.aspect > 0f) || !float.IsFinite(cam.aspect)) return (minX, maxX);
        var shift = cam.orthographicSize * (cam.aspect - BoundsAspect);
        var lo = minX + shift;
        var hi = maxX - shift;
        if (lo > hi) lo = hi = (minX + maxX) * 0.5f;
        return (lo, hi);
    }

    private Camera? _camera;
    private float _lo = float.NaN, _hi = float.NaN;

    /// <summary>
    /// The x clamped to the window's bounds. A camera standing at an end of them stays at that
    /// end when they move: the battle opens at the player's end (x 8 in 16:9, further left in a
    /// narrower window), and a window made narrower or wider keeps the queen it shows in view.
    /// </summary>
    private float InBounds(float x)
    {
        var (lo, hi) = Bounds();
        if (lo != _lo || hi != _hi)
        {
            if (float.IsNaN(_lo) ? x <= minX : MathF.Abs(x - _lo) < 0.01f) x = lo;
            else if (float.IsNaN(_hi) ? x >= maxX : MathF.Abs(x - _hi) < 0.01f) x = hi;
            _lo = lo;
            _hi = hi;
        }
        return Math.Clamp(x, lo, hi);
    }

    private void KeepInBounds()
    {
        var pos = transform.position;
        var x = InBounds(pos.X);
        if (x == pos.X) return;
        pos.X = x;
        transform.position = pos;
    }

    private void ShowArrows(bool leftLit, bool rightLit)
    {
        if (image1 is not null && (rightLit ? rightdrag : right) is { } r) image1.sprite = r;
        if (image2 is not null && (leftLit ? leftdrag : left) is { } l) image2.sprite = l;
    }

    private void ForceFocusStep(float dt)
    {
        var pos = transform.position;
        var k = Math.Clamp(forceMoveSpeed * dt, 0f, 1f);
        pos += (forceTargetPos - pos) * k;
        if (!forceFocusIgnoreBounds)
        {
            var (lo, hi) = Bounds();
            pos.X = Math.Clamp(pos.X, lo, hi);
        }
        if (Vector3.Distance(pos, forceTargetPos) < 0.1f) pos = forceTargetPos;
        transform.position = pos;
    }
}
