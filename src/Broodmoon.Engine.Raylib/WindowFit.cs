namespace Broodmoon.Engine.RaylibHost;

/// <summary>How big a window may be on a given monitor.</summary>
public static class WindowFit
{
    /// <summary>Share of the monitor a fitted window takes, so its frame and the taskbar still show.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>The largest 16:9 window inside 90 % of the monitor (at least 16×9).</summary>
    public static (int width, int height) FitToMonitor(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (1280, 720);
        var maxW = monitorWidth * MonitorShare;
        var maxH = monitorHeight * MonitorShare;
        var h = MathF.Min(maxH, maxW * 9f / 16f);
        var height = Math.Max(9, (int)MathF.Floor(h));
        var width = Math.Max(16, (int)MathF.Round(height * 16f / 9f));
        if (width > maxW) width = (int)MathF.Floor(maxW);
        return (width, height);
    }

    /// <summary>A window of the asked size, shrunk to fit the monitor when it would not (aspect kept).</summary>
    public static (int width, int height) Clamp(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || width <= 0 || height <= 0) return (Math.Max(1, width), Math.Max(1, height));
        var maxW = monitorWidth * MonitorShare;
        var maxH = monitorHeight * MonitorShare;
        if (width <= maxW && height <= maxH) return (width, height);
        var scale = MathF.Min(maxW / width, maxH / height);
        return (Math.Max(1, (int)MathF.Floor(width * scale + 1e-3f)), Math.Max(1, (int)MathF.Floor(height * scale + 1e-3f)));
    }

    /// <summary>
    /// What the window does when the game asks for a mode. Full screen is granted when the
    /// monitor shows the whole asked size and the window is not held windowed (--windowed, the
    /// screenshot mode); it then covers the monitor at its own mode, so the desktop never
    /// switches video modes and the picture is scaled rather than shrunk. Otherwise a window:
    /// a full-screen request turns into the biggest 16:9 window that fits, a windowed one keeps
    /// its size where it fits.
    /// </summary>
    public static (int width, int height, bool fullScreen) ModeFor(int width, int height, bool fullScreen, bool holdWindowed, int monitorWidth, int monitorHeight)
    {
        if (fullScreen && !holdWindowed && monitorWidth > 0 && monitorHeight > 0 && FullScreenFits(width, height, monitorWidth, monitorHeight))
            return (monitorWidth, monitorHeight, true);
        var (w, h) = fullScreen ? FitToMonitor(monitorWidth, monitorHeight) : Clamp(width, height, monitorWidth, monitorHeight);
        return (Math.Max(MinWidth, w), Math.Max(MinHeight, h), false);
    }

    /// <summary>The smallest window the player can drag it to (the interface still reads).</summary>
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>True when the monitor shows the whole asked mode, so full screen at that size makes sense.</summary>
    public static bool FullScreenFits(int width, int height, int monitorWidth, int monitorHeight) =>
        monitorWidth >= width && monitorHeight >= height;

    /// <summary>
    /// The modes to offer the game: the common 16:9 sizes that fit the monitor, then the monitor's
    /// own mode, smallest first (raylib only tells the current mode).
    /// </summary>
    public static IReadOnlyList<Resolution> Modes(int monitorWidth, int monitorHeight, int refreshRate)
    {
        var rate = refreshRate > 0 ? refreshRate : 60;
        var list = new List<Resolution>();
        foreach (var (w, h) in new[] { (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) })
            if (w <= monitorWidth && h <= monitorHeight && !(w == monitorWidth && h == monitorHeight)) list.Add(new Resolution(w, h, rate));
        if (monitorWidth > 0 && monitorHeight > 0) list.Add(new Resolution(monitorWidth, monitorHeight, rate));
        if (list.Count == 0) list.Add(new Resolution(1920, 1080, rate));
        return list;
    }

    /// <summary>Room of the window's top edge that must lie on a monitor for it to be grabbed and moved.</summary>
    public const int GrabMargin = 48;

    /// <summary>True when a window corner at (x, y) leaves its title bar on one of the monitors.</summary>
    public static bool PlaceIsOnAMonitor(int x, int y, IReadOnlyList<(int x, int y, int w, int h)> monitors)
    {
        foreach (var m in monitors)
        {
            if (m.w <= 0 || m.h <= 0) continue;
            if (x + GrabMargin > m.x && x < m.x + m.w - GrabMargin && y >= m.y && y < m.y + m.h - GrabMargin) return true;
        }
        return false;
    }
}
