using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// Where an element's local space sits on its canvas: the canvas position of its local origin
/// (the pivot), the scale of its units, and its own rectangle around that origin.
/// </summary>
internal readonly record struct LayoutFrame(Vector2 Origin, Vector2 Scale, Rect Local, float CanvasScale)
{
    public Vector2 ToCanvas(Vector2 local) => Origin + Scale * local;

    /// <summary>The element's rectangle in screen pixels (always with a positive size).</summary>
    public Rect ScreenRect
    {
        get
        {
            var a = ToCanvas(new Vector2(Local.xMin, Local.yMin)) * CanvasScale;
            var b = ToCanvas(new Vector2(Local.xMax, Local.yMax)) * CanvasScale;
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }
}

/// <summary>Rect layout: canvas frames, child frames, and the walk from any element up to its canvas.</summary>
internal static class Layout
{
    public static LayoutFrame CanvasFrame(Canvas canvas) => ScreenFrame(canvas.gameLoop.Screen, canvas.referenceResolution, canvas.matchWidthOrHeight);

    public static LayoutFrame ScreenFrame(Screen screen, Vector2 reference, float match)
    {
        var s = Canvas.ScaleFor(screen.width, screen.height, reference, match);
        var w = screen.width / s;
        var h = screen.height / s;
        return new LayoutFrame(new Vector2(w / 2, h / 2), Vector2.One, new Rect(-w / 2, -h / 2, w, h), s);
    }

    public static LayoutFrame Child(in LayoutFrame parent, RectTransform rt)
    {
        var pl = parent.Local;
        var amin = new Vector2(pl.xMin + rt.anchorMin.X * pl.width, pl.yMin + rt.anchorMin.Y * pl.height);
        var amax = new Vector2(pl.xMin + rt.anchorMax.X * pl.width, pl.yMin + rt.anchorMax.Y * pl.height);
        var size = amax - amin + rt.sizeDelta;
        var pivotPos = amin + (amax - amin) * rt.pivot + rt.anchoredPosition;
        var ls = rt.transform.localScale;
        return new LayoutFrame(parent.ToCanvas(pivotPos), parent.Scale * new Vector2(ls.X, ls.Y),
            new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y), parent.CanvasScale);
    }

    /// <summary>An object without a rectangle covers its parent's, moved by its local position.</summary>
    public static LayoutFrame Plain(in LayoutFrame parent, Transform t)
    {
        var lp = new Vector2(t.localPosition.X, t.localPosition.Y);
        var ls = new Vector2(t.localScale.X, t.localScale.Y);
        var min = (new Vector2(parent.Local.xMin, parent.Local.yMin) - lp) / Safe(ls);
        var max = (new Vector2(parent.Local.xMax, parent.Local.yMax) - lp) / Safe(ls);
        return new LayoutFrame(parent.ToCanvas(lp), parent.Scale * ls, new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y), parent.CanvasScale);
    }

    private static Vector2 Safe(Vector2 v) => new(v.X == 0 ? 1 : v.X, v.Y == 0 ? 1 : v.Y);

    /// <summary>The frame of an object's own space (walks up to the nearest canvas).</summary>
    public static LayoutFrame FrameOfObject(SceneObject o)
    {
        var canvas = o.GetComponent<Canvas>();
        if (canvas is not null && (canvas.isRootCanvas || o.transform.parent is null)) return CanvasFrame(canvas);
        var parent = o.transform.parent is { } p ? FrameOfObject(p.sceneObject) : ScreenFrame(o.loop.Screen, new Vector2(1920, 1080), 1f);
        if (o.transform.parent is null) return parent;
        var rt = o.GetComponent<RectTransform>();
        return rt is not null ? Child(parent, rt) : Plain(parent, o.transform);
    }

    public static LayoutFrame ParentFrameOf(RectTransform rt)
    {
        var o = rt.sceneObject;
        return o.transform.parent is { } p ? FrameOfObject(p.sceneObject) : ScreenFrame(o.loop.Screen, new Vector2(1920, 1080), 1f);
    }

    public static LayoutFrame FrameOf(RectTransform rt) => FrameOfObject(rt.sceneObject);

    public static LayoutFrame FrameOf(RectTransform rt, in LayoutFrame parent)
    {
        var canvas = rt.sceneObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.isRootCanvas) return CanvasFrame(canvas);
        return Child(parent, rt);
    }
}
