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
    public float minX = 8f;
    public float maxX = 62f;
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
        pos.X = Math.Clamp(pos.X + currentSpeed * dt, minX, maxX);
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
        if (!forceFocusIgnoreBounds) pos.X = Math.Clamp(pos.X, minX, maxX);
        if (Vector3.Distance(pos, forceTargetPos) < 0.1f) pos = forceTargetPos;
        transform.position = pos;
    }
}
