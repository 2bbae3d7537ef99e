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

    /// <summary>Where the window's top-left corner is on the desktop, as the host reports it (0, 0 headless).</summary>
    public int windowX { get; private set; }
    public int windowY { get; private set; }

    /// <summary>
    /// True when the host keeps a window of its own choosing whatever the game asks (a screenshot
    /// run, a window asked for on the command line): the game then neither restores nor
    /// remembers the window's mode, size and place.
    /// </summary>
    public bool holdsWindow { get; set; }

    /// <summary>The host's way to carry out SetWindowPosition; headless just records it.</summary>
    public Action<int, int>? PlaceChanger { get; set; }

    /// <summary>Moves the window's top-left corner to a desktop point (the host keeps it on a monitor).</summary>
    public void SetWindowPosition(int x, int y)
    {
        if (PlaceChanger is { } move) move(x, y);
        else HostSetPlace(x, y);
    }

    /// <summary>Called by the host when the window moved.</summary>
    public void HostSetPlace(int x, int y)
    {
        windowX = x;
        windowY = y;
    }
}
