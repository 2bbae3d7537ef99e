using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>Conversions between world points, screen pixels and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>A world point in screen pixels through a camera (the main camera when none is given).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        var cam = camera ?? GameLoop.Current?.Rendering.MainCamera;
        if (cam is null) return new Vector2(world.X, world.Y);
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A screen point in the local space of a rectangle (relative to its pivot, in its units).
    /// Overlay canvases need no camera; the argument is taken for symmetry with world canvases.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        _ = camera;
        var f = Layout.FrameOf(rect);
        var canvasPoint = screenPoint / f.CanvasScale;
        var sx = f.Scale.X == 0 ? 1 : f.Scale.X;
        var sy = f.Scale.Y == 0 ? 1 : f.Scale.Y;
        localPoint = new Vector2((canvasPoint.X - f.Origin.X) / sx, (canvasPoint.Y - f.Origin.Y) / sy);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        _ = camera;
        return rect.GetScreenRect().Contains(screenPoint);
    }
}
