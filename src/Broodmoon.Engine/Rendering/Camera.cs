using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// An orthographic camera: it shows <see cref="orthographicSize"/> world units above and below
/// its position, and as much sideways as the window's aspect allows.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.Black;
    public int depth;

    public float aspect => gameLoop.Screen.aspect;

    public Vector2 ViewSize => new(orthographicSize * 2f * aspect, orthographicSize * 2f);

    public Vector2 ViewMin
    {
        get
        {
            var p = transform.position;
            var s = ViewSize;
            return new Vector2(p.X - s.X / 2, p.Y - s.Y / 2);
        }
    }

    public Vector2 ViewMax => ViewMin + ViewSize;

    /// <summary>World point to screen pixels (origin at the bottom left, z is the distance in front).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var min = ViewMin;
        var s = ViewSize;
        var sw = gameLoop.Screen.width;
        var sh = gameLoop.Screen.height;
        return new Vector3((world.X - min.X) / s.X * sw, (world.Y - min.Y) / s.Y * sh, world.Z - transform.position.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var min = ViewMin;
        var s = ViewSize;
        var sw = gameLoop.Screen.width;
        var sh = gameLoop.Screen.height;
        return new Vector3(min.X + screen.X / sw * s.X, min.Y + screen.Y / sh * s.Y, transform.position.Z + screen.Z);
    }

    /// <summary>World point to the viewport (0..1 across the view).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var min = ViewMin;
        var s = ViewSize;
        return new Vector3((world.X - min.X) / s.X, (world.Y - min.Y) / s.Y, world.Z - transform.position.Z);
    }

    internal override void OnRegister() => gameLoop.Rendering.AddCamera(this);
    internal override void OnUnregister() => gameLoop.Rendering.RemoveCamera(this);
}
