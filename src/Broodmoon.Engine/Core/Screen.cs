namespace Broodmoon.Engine;

public readonly record struct Resolution(int width, int height, int refreshRate = 60);

/// <summary>
/// The window as the game sees it. The host fills in the size and the monitor's modes and
/// carries out mode changes the game asks for.
/// </summary>
public sealed class Screen
{
    public int width { get; private set; } = 1920;
    public int height { get; private set; } = 1080;
    public bool fullScreen { get; private set; }

    /// <summary>Modes the monitor offers, as the host reports them (headless: one 1920×1080 mode).</summary>
    public IReadOnlyList<Resolution> resolutions { get; set; } = new[] { new Resolution(1920, 1080) };

    /// <summary>The host's way to carry out SetResolution; headless just records it.</summary>
    public Action<int, int, bool>? ModeChanger { get; set; }

    public void SetResolution(int w, int h, bool fullscreen)
    {
        if (w <= 0 || h <= 0) return;
        if (ModeChanger is { } change) change(w, h, fullscreen);
        else HostSetSize(w, h, fullscreen);
    }

    /// <summary>Called by the host when the window's real size or mode changed.</summary>
    public void HostSetSize(int w, int h, bool fullscreen)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        fullScreen = fullscreen;
    }

    public float aspect => (float)width / height;
}
