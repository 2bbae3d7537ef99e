using Broodmoon.Engine;

namespace Broodmoon.Game.Settings;

/// <summary>
/// What the game remembers of the window between runs, and the interface scale: the player's
/// full-screen choice, the last window's size and place, and how large the menus are drawn.
/// The settings holder reads them with the other settings and saves them at quit; the first
/// scene puts the window back where the player left it.
/// </summary>
public static class DisplaySettings
{
    public const float MinUiScale = 0.8f;
    public const float MaxUiScale = 1.2f;

    /// <summary>No window side or desktop coordinate is believed beyond this (a hand-edited file).</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>The smallest window worth restoring; anything smaller was a mistake, not a choice.</summary>
    public const int MinRestoredWidth = 480;
    public const int MinRestoredHeight = 270;

    /// <summary>A window asked for when none is remembered yet (the host fits it to the monitor).</summary>
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;

    private static readonly LoopLocal<bool> FullScreenSlot = new(true);
    /// <summary>The player's choice: full screen (true) or a window.</summary>
    public static bool FullScreen { get => FullScreenSlot.Value; set => FullScreenSlot.Value = value; }

    private static readonly LoopLocal<int> WindowWidthSlot = new();
    public static int WindowWidth { get => WindowWidthSlot.Value; set => WindowWidthSlot.Value = value; }

    private static readonly LoopLocal<int> WindowHeightSlot = new();
    public static int WindowHeight { get => WindowHeightSlot.Value; set => WindowHeightSlot.Value = value; }

    private static readonly LoopLocal<int> WindowXSlot = new();
    public static int WindowX { get => WindowXSlot.Value; set => WindowXSlot.Value = value; }

    private static readonly LoopLocal<int> WindowYSlot = new();
    public static int WindowY { get => WindowYSlot.Value; set => WindowYSlot.Value = value; }

    private static readonly LoopLocal<float> UiScaleSlot = new(1f);
    /// <summary>How large the interface is drawn, 1 as designed; always within <see cref="MinUiScale"/>–<see cref="MaxUiScale"/>.</summary>
    public static float UiScale
    {
        get => UiScaleSlot.Value;
        set => UiScaleSlot.Value = float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f;
    }

    private static readonly LoopLocal<bool> RestoredSlot = new();
    /// <summary>Set once the window was put back this run (the first scene does it once).</summary>
    public static bool Restored { get => RestoredSlot.Value; set => RestoredSlot.Value = value; }

    /// <summary>True when a remembered window size is one worth asking for.</summary>
    public static bool HasWindowSize => WindowWidth >= MinRestoredWidth && WindowHeight >= MinRestoredHeight;

    internal static void Apply(PlayerData data)
    {
        FullScreen = data.fullScreen;
        WindowWidth = data.windowWidth;
        WindowHeight = data.windowHeight;
        WindowX = data.windowX;
        WindowY = data.windowY;
        UiScale = data.uiScale;
        Restored = false;
    }

    internal static void Fill(PlayerData data)
    {
        data.fullScreen = FullScreen;
        data.windowWidth = WindowWidth;
        data.windowHeight = WindowHeight;
        data.windowX = WindowX;
        data.windowY = WindowY;
        data.uiScale = UiScale;
    }

    /// <summary>
    /// Follows the window as the player leaves it: its mode, and while it is a window its size
    /// and place (a full-screen spell keeps the window to come back to). Nothing is taken from a
    /// window the host holds for itself (a screenshot run, a window asked for on the command line).
    /// </summary>
    public static void Observe(Screen screen)
    {
        if (screen.holdsWindow || !Restored) return;
        FullScreen = screen.fullScreen;
        if (screen.fullScreen) return;
        WindowWidth = screen.width;
        WindowHeight = screen.height;
        WindowX = screen.windowX;
        WindowY = screen.windowY;
    }

    /// <summary>Puts the window back as it was left: full screen, or the remembered window at its place.</summary>
    public static void Restore(Screen screen)
    {
        if (Restored) return;
        Restored = true;
        if (screen.holdsWindow) return;
        if (FullScreen)
        {
            screen.SetResolution(ResSetterWidth, ResSetterHeight, true);
            return;
        }
        if (HasWindowSize) screen.SetResolution(WindowWidth, WindowHeight, false);
        else screen.SetResolution(DefaultWindowWidth, DefaultWindowHeight, false);
        if (HasWindowSize) screen.SetWindowPosition(WindowX, WindowY);
    }

    /// <summary>The settings screen's switch: full screen, or back to the remembered window.</summary>
    public static void SetFullScreen(Screen screen, bool fullScreen)
    {
        FullScreen = fullScreen;
        if (fullScreen)
        {
            screen.SetResolution(ResSetterWidth, ResSetterHeight, true);
            return;
        }
        var remembered = HasWindowSize;
        screen.SetResolution(remembered ? WindowWidth : DefaultWindowWidth, remembered ? WindowHeight : DefaultWindowHeight, false);
        if (remembered) screen.SetWindowPosition(WindowX, WindowY);
    }

    private const int ResSetterWidth = 1920;
    private const int ResSetterHeight = 1080;
}
