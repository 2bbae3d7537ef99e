using Broodmoon.Engine;

namespace Broodmoon.Game.Settings;

/// <summary>
/// Switches between full screen and a window, and tells whoever listens (the interface lays
/// itself out again) through <see cref="ResolutionChanged"/>.
/// </summary>
public sealed class ResolutionManager : Behaviour
{
    public const int WindowedWidth = 711;
    public const int WindowedHeight = 400;

    /// <summary>Raised after a change with (width / height, width, height, fullscreen).</summary>
    private static readonly LoopLocal<Action<float, int, int, bool>?> ResolutionChangedSlot = new();
    public static event Action<float, int, int, bool>? ResolutionChanged { add => ResolutionChangedSlot.Value += value; remove => ResolutionChangedSlot.Value -= value; }

    public static void SetResolution(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0) return;
        var loop = GameLoop.Current;
        loop?.Screen.SetResolution(width, height, fullscreen);

        if (ResolutionChangedSlot.Value is not { } handlers) return;
        var aspect = (float)width / height;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<float, int, int, bool>>())
        {
            // One listener failing must not keep the others from laying themselves out.
            try { handler(aspect, width, height, fullscreen); }
            catch (Exception e) { loop?.Log.Error($"分辨率变更的监听者出错：{e.Message}\n{e.StackTrace}"); }
        }
    }

    /// <summary>Full screen → a 711 × 400 window; window → full screen at the mode with the greatest height (the first of equals).</summary>
    public static void ToggleFullscreen()
    {
        if (GameLoop.Current is not { } loop) return;
        var screen = loop.Screen;
        if (screen.fullScreen)
        {
            SetResolution(WindowedWidth, WindowedHeight, false);
            return;
        }
        Resolution? best = null;
        foreach (var r in screen.resolutions)
            if (r.width > 0 && r.height > 0 && (best is null || r.height > best.Value.height)) best = r;
        // A host that reports no modes still gets full screen, at the size the window has now.
        var (w, h) = best is { } b ? (b.width, b.height) : (screen.width, screen.height);
        SetResolution(w, h, true);
    }
}
