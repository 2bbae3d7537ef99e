using System.Numerics;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Where things land in the window. The game's world and its screen pixels both count y
/// upwards from the bottom; the window counts pixels downwards from the top.
/// </summary>
public readonly struct ViewMapping
{
    public readonly Vector2 ViewMin;
    public readonly Vector2 ViewMax;
    public readonly float WindowWidth;
    public readonly float WindowHeight;

    public ViewMapping(Vector2 viewMin, Vector2 viewMax, float windowWidth, float windowHeight)
    {
        ViewMin = viewMin;
        ViewMax = viewMax;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
    }

    /// <summary>A world point in window pixels (origin top-left). An empty view maps to the window's centre.</summary>
    public Vector2 WorldToWindow(Vector2 world)
    {
        var w = ViewMax.X - ViewMin.X;
        var h = ViewMax.Y - ViewMin.Y;
        var x = w == 0 ? 0.5f : (world.X - ViewMin.X) / w;
        var y = h == 0 ? 0.5f : (ViewMax.Y - world.Y) / h;
        return new Vector2(x * WindowWidth, y * WindowHeight);
    }

    /// <summary>Window pixels for one world unit upwards (how tall a world-sized text is drawn).</summary>
    public float PixelsPerUnitY
    {
        get
        {
            var h = ViewMax.Y - ViewMin.Y;
            return h == 0 ? 0 : WindowHeight / h;
        }
    }

    /// <summary>The game's screen pixels (origin bottom-left) in window pixels (origin top-left).</summary>
    public static Vector2 ScreenToWindow(Vector2 screen, float windowHeight) => new(screen.X, windowHeight - screen.Y);

    /// <summary>The window's pointer (origin top-left) as the game reads it (origin bottom-left).</summary>
    public static Vector2 WindowToScreen(Vector2 window, float windowHeight) => new(window.X, windowHeight - window.Y);

    /// <summary>
    /// Texture coordinates of a quad's corners (bottom-left, bottom-right, top-right, top-left)
    /// for a source rect in pixels with y from the texture's top, flipped as asked.
    /// </summary>
    public static (Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl) QuadUvs(Rect source, int textureWidth, int textureHeight, bool flipX, bool flipY)
    {
        var u0 = source.x / textureWidth;
        var u1 = (source.x + source.width) / textureWidth;
        var vTop = source.y / textureHeight;
        var vBottom = (source.y + source.height) / textureHeight;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (vTop, vBottom) = (vBottom, vTop);
        return (new Vector2(u0, vBottom), new Vector2(u1, vBottom), new Vector2(u1, vTop), new Vector2(u0, vTop));
    }
}
