using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Sideways scrolling of the battle camera: keys A and D with a little inertia, dragging the
/// field with the pointer, the bounds of the field, and the forced focus a queen's death uses to
/// swing the view to her and hold it there.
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
        if (!CanMove)
        {
            currentSpeed = 0f;
            return;
        }

        var right = Input.GetKey(Key.D);
        var left = Input.GetKey(Key.A);
        if (!right && !left && !isDragging)
        {
            currentSpeed -= currentSpeed * MathF.Min(5f * dt, 1f);
            if (MathF.Abs(currentSpeed) < 0.1f) currentSpeed = 0f;
        }
        if (right)
        {
            currentSpeed = MathF.Min(currentSpeed + 70f * dt, 100f);
            isDragging = false;
        }
        if (left)
        {
            currentSpeed = MathF.Max(currentSpeed - 70f * dt, -100f);
            isDragging = false;
        }

        var pointer = new Vector3(Input.mousePosition, 0f);
        if (Input.GetMouseButtonDown())
        {
            lastMousePos = pointer;
            isDragging = true;
        }
        else if (Input.GetMouseButtonUp())
        {
            isDragging = false;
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
