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
        // A replay keeps the window as it is: the game asked this of the recorded window, and
        // the recorded size that followed comes with the next frame.
        if (IsPinned) SetSize(w, h, fullscreen);
        else if (ModeChanger is { } change) change(w, h, fullscreen);
        else HostSetSize(w, h, fullscreen);
    }

    /// <summary>Called by the host when the window's real size or mode changed.</summary>
    public void HostSetSize(int w, int h, bool fullscreen)
    {
        _host = (Math.Max(1, w), Math.Max(1, h), fullscreen);
        if (!IsPinned) SetSize(w, h, fullscreen);
    }

    private (int w, int h, bool full) _host = (1920, 1080, false);

    private void SetSize(int w, int h, bool fullscreen)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        fullScreen = fullscreen;
    }

    /// <summary>
    /// True while a replay holds the screen at its recorded size: the window's own size (which
    /// the host still reports) is then only the frame the picture is scaled into.
    /// </summary>
    public bool IsPinned { get; private set; }

    /// <summary>The size the window really has, as the host last reported it (the same as the screen's, unless pinned).</summary>
    public (int width, int height, bool fullScreen) HostSize => _host;

    /// <summary>Holds the screen at a size whatever the host reports (a replay).</summary>
    public void Pin(int w, int h, bool fullscreen)
    {
        IsPinned = true;
        SetSize(w, h, fullscreen);
    }

    /// <summary>Lets the host's size count again.</summary>
    public void Unpin()
    {
        if (!IsPinned) return;
        IsPinned = false;
        SetSize(_host.w, _host.h, _host.full);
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
        if (IsPinned) return;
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
