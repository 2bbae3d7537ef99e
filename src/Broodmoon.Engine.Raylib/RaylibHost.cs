using System.Numerics;
using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// The desktop host: a resizable window around one game loop. Each frame it hands the loop the
/// keys, the pointer and the real frame time, draws what the loop's renderer collected, feeds
/// the sound device from the loop's mix, and carries out the screen modes the game asks for.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    /// <summary>Times one failure is logged before its repeats are only counted.</summary>
    private const int RepeatsLogged = 5;

    private readonly GameLoop _loop;
    private readonly HostOptions _options;
    private GpuTextures? _textures;
    private FontAtlases? _fonts;
    private FrameDrawer? _drawer;
    private AudioOutput? _audio;
    private readonly InputFeed _input = new();
    private ReplayViewer? _viewer;
    private InputPlayer? _watched;
    private bool _holdDraw;
    private bool _windowOpen;
    private bool _drewThisFrame;
    private bool _quitNotified;
    private string? _lastFailure;
    private int _failureRepeats;
    private readonly MemoryReport _memory;
    private readonly long _clockStart = System.Diagnostics.Stopwatch.GetTimestamp();

    public RaylibHost(GameLoop loop, HostOptions options)
    {
        _loop = loop;
        _options = options;
        _memory = new MemoryReport(options.ReportMemory ? options.Report ?? Console.Out : null, SinceProcessStart());
    }

    /// <summary>Milliseconds since the process started (the time to a first frame counts runtime start-up too).</summary>
    private static double SinceProcessStart()
    {
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    /// <summary>True while the sound device plays the loop's mix.</summary>
    public bool HasSound => _audio is not null;

    /// <summary>Width in pixels of a text in the game font (valid once the window is open).</summary>
    public float MeasureText(string text, float pixelSize) => _fonts?.Measure(text, pixelSize, forInterface: true) ?? text.Length * pixelSize * 0.55f;

    /// <summary>Opens the window and the sound device and hooks the host onto the loop.</summary>
    public void Open()
    {
        if (_windowOpen) return;
        // Raylib asked for a window without a display to put it on does not fail: it crashes.
        // The display that answered is held until the window has its own connection to it.
        using var display = DisplayProbe.WhyNoWindow(out var held) is { } noDisplay ? throw new InvalidOperationException(noDisplay) : held;
        // Before the GL driver makes its first texture.
        NativeHeap.KeepBigBlocksApart();
        AudioOutput.SetTraceLevel(TraceLogLevel.Warning);
        RaylibLog.Attach(_loop.Log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, _options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("无法打开窗口（是否有显示器？）。");
        _windowOpen = true;
        // Escape belongs to the game (menus), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
        _input.Open(_loop.Log);

        var (mw, mh) = MonitorSize();
        var monitor = Raylib.GetCurrentMonitor();
        var refresh = Raylib.GetMonitorRefreshRate(monitor);
        _loop.Screen.resolutions = WindowFit.Modes(mw, mh, refresh);
        // Vsync paces a normal window; the screenshot mode runs as fast as it can.
        Raylib.SetTargetFPS(_options.ScreenshotPath is null ? (refresh > 0 ? refresh : 60) : 0);

        var (w, h) = _options.WindowSize is { } asked ? WindowFit.Clamp(asked.Width, asked.Height, mw, mh) : WindowFit.FitToMonitor(mw, mh);
        PlaceWindow(w, h, mw, mh);
        _loop.Screen.HostSetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        _loop.Screen.ModeChanger = ChangeMode;
        _loop.Screen.PlaceChanger = MoveWindow;
        _loop.Screen.holdsWindow = _options.Windowed || _options.ScreenshotPath is not null;
        ReportPlace();

        _textures = new GpuTextures { Log = _loop.Log };
        _fonts = new FontAtlases(_options.FontBytes, _options.FontCodepoints);
        _drawer = new FrameDrawer(_textures, _fonts);
        _memory.Textures = TexturesNote;
        if (_fonts.CheckNotFallback() is { } fontProblem) _loop.Log.Error(fontProblem);

        _audio = AudioOutput.TryOpen(_loop.Log);
        _loop.Audio.HostMixes = _audio is not null;
        _loop.DrawHook = DrawLoopFrame;
    }

    /// <summary>
    /// Runs frames until the window closes or the game quits (or, in the screenshot mode, until
    /// the picture is written). Returns the program's exit code.
    /// </summary>
    public int Run()
    {
        Open();
        using var signals = QuitSignals.Listen();
        var frames = 0;
        var exitCode = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose() || _loop.QuitRequested || signals.Requested) break;
            var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
            var bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            _drawBytes = 0;
            if (Raylib.IsWindowResized())
                _loop.Screen.HostSetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), FullScreen);
            HandleFullScreenKeys();
            ReportPlace();
            // A replay plays the recorded input; the viewer's own keys only steer the replay.
            var player = _loop.Player is { Finished: false } p ? p : null;
            if (player is not null)
            {
                _viewer ??= new ReplayViewer(_options.ReplayTexts);
                _watched = player;
                _viewer.HandleKeys(player);
            }
            else
            {
                if (_watched is not null) _viewer?.EndedOrStopped(_watched);
                _watched = null;
                FeedInput();
            }
            // The device is fed at both ends of a frame, so one slow frame does not run it dry.
            _audio?.Pump(_loop.Audio);

            // The screenshot takes a fixed step so the same frame count always shows the same moment.
            var dt = _options.ScreenshotPath is null ? Raylib.GetFrameTime() : 1f / 60f;
            Raylib.BeginDrawing();
            _drewThisFrame = false;
            var bytesBeforeLoop = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                if (player is not null && _loop.Player == player) RunReplay(player, dt);
                else _loop.Frame(dt);
            }
            catch (Exception e) { Report($"一帧运行失败：{e.Message}\n{e.StackTrace}"); }
            // The game's own part of the frame, its drawing left to the window's count.
            var gameBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBeforeLoop - _drawBytes;
            if (!_drewThisFrame) Raylib.ClearBackground(Raylib_cs.Color.Black);
            if (_viewer is not null && _fonts is not null)
            {
                var fit = FrameDrawer.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _loop.Screen.width, _loop.Screen.height);
                _viewer.Draw(_fonts, _loop.Player, Raylib.GetFrameTime(), (fit.X, fit.Y, fit.Width, fit.Height));
            }
            frames++;

            if (_options.ScreenshotPath is { } shot && frames >= _options.ScreenshotFrames)
            {
                // Only a picture that is really on disk is announced: the checks read this line as the pass.
                exitCode = 1;
                if (WriteScreenshot(shot))
                {
                    exitCode = 0;
                    var sound = _audio is { } a ? FormattableString.Invariant($"; sound: {a.BuffersMixed} buffers mixed, peak {a.Peak:0.00}") : "; no sound device";
                    var textures = _textures is { } t ? FormattableString.Invariant($"; textures: {t.PageCount} atlas pages ({t.PageSizes}; {t.PageFill:P0} full), {t.OwnCount} on their own, {t.PixelsHeld * 4 / 1048576.0:0} MB, {t.Released} CPU copies let go, {t.LetGo} idle ones off the GPU ({t.LetGoPixels * 4 / 1048576.0:0} MB)") : "";
                    Console.WriteLine($"Screenshot {shot}: {Stats.Summary()}{textures}{sound}; memory: {MemoryFigures.Now()}{_memory.FirstFrameNote()}");
                }
                Raylib.EndDrawing();
                break;
            }
            Raylib.EndDrawing();
            _audio?.Pump(_loop.Audio);
            CollectLetGoPictures();
            var frameMs = System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            Stats.AddWholeFrame(frameMs);
            var scene = _loop.Scenes.activeScene.name;
            _memory.AfterFrame(scene, _loop.Time.timeAsDouble, System.Diagnostics.Stopwatch.GetElapsedTime(_clockStart).TotalMilliseconds, frameMs);
            GiveBackAtSceneChange(scene);
            Stats.AddAllocation(GC.GetAllocatedBytesForCurrentThread() - bytesAtStart - gameBytes, gameBytes);
        }
        _memory.AtEnd();
        NotifyQuit();
        return exitCode;
    }

    /// <summary>"; GPU textures 68 MB (41 MB of pictures drawn in the last second), font atlases 10 MB" for the memory report.</summary>
    private string TexturesNote()
    {
        if (_textures is not { } t || _fonts is not { } f) return "";
        const double mb = 1048576.0;
        return FormattableString.Invariant($"; GPU textures {t.PixelsHeld * 4 / mb:0} MB ({t.PixelsDrawnWithin(60) * 4 / mb:0} MB of pictures drawn in the last second), font atlases {f.AtlasBytes / mb:0} MB");
    }

    /// <summary>Bytes of pictures' CPU copies let go that a collection may take back.</summary>
    private const long CollectAfterBytes = 24L << 20;

    private long _collectedUpTo;

    /// <summary>
    /// A scene's first frames put many pictures up at once and let their CPU copies go: big
    /// arrays the collector would only take back at its next full collection, which a steady
    /// battle makes seldom, holding their room till then. Once enough of them lie about, a
    /// background collection takes them back while the game runs on.
    /// </summary>
    private void CollectLetGoPictures()
    {
        if (_textures is not { } t || t.ReleasedBytes - _collectedUpTo < CollectAfterBytes) return;
        _collectedUpTo = t.ReleasedBytes;
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }

    private string? _shownScene;
    private bool _madeAll;

    /// <summary>
    /// Once a scene other than the first has been put up, the heap gives back all the room it
    /// holds beyond what lives in it (the painting ahead and the pictures let go leave it
    /// holding two or three times that): a full collection that stops the game for some tens of
    /// milliseconds, taken while the scene change's fade still covers the screen, and never in
    /// the middle of a scene. The first scene has no change to hide behind but makes the most
    /// (every picture painted ahead, the run's music, on worker threads in its first seconds):
    /// the heap gives back once more when that making is over, or a battle opened from the
    /// command line would hold the room (some 50 MB) to its end, and the title until it is left.
    /// </summary>
    private void GiveBackAtSceneChange(string scene)
    {
        var gave = false;
        if (scene != _shownScene)
        {
            var first = _shownScene is null;
            _shownScene = scene;
            if (!first)
            {
                GiveBack(scene);
                gave = true;
            }
        }
        if (_madeAll || _options.MakingInBackground is not { } making || making()) return;
        _madeAll = true;
        if (!gave) GiveBack(scene);
    }

    private void GiveBack(string scene)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.GiveBackFreePages();
        _memory.GaveBack(scene, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    private void NotifyQuit()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        try { _loop.NotifyQuit(); }
        catch (Exception e) { _loop.Log.Error($"退出时出错：{e.Message}"); }
    }

    /// <summary>
    /// The recorded frames due by the replay's clock (one a window frame for a screenshot, so a
    /// count of frames shows the same moment); only the last of them is drawn. A paused replay
    /// draws the battle as it stands.
    /// </summary>
    private void RunReplay(InputPlayer player, float realSeconds)
    {
        var due = _options.ScreenshotPath is null ? _viewer!.FramesDue(realSeconds, player) : 1;
        if (due == 0)
        {
            DrawLoopFrame(_loop);
            return;
        }
        for (var i = 0; i < due && _loop.Player == player && !player.Finished; i++)
        {
            _holdDraw = i < due - 1;
            _loop.Frame(realSeconds);
        }
        _holdDraw = false;
        if (!_drewThisFrame) DrawLoopFrame(_loop);
    }

    private void DrawLoopFrame(GameLoop loop)
    {
        if (_holdDraw) return;
        _drewThisFrame = true;
        var bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var frame = loop.Rendering.BuildFrame();
        var built = System.Diagnostics.Stopwatch.GetTimestamp();
        _drawer!.Draw(frame, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), loop.Screen.width, loop.Screen.height);
        // The batch goes to the GPU here rather than at the buffer swap, so its cost counts as drawing.
        Rlgl.DrawRenderBatchActive();
        var drawn = System.Diagnostics.Stopwatch.GetTimestamp();
        Stats.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start, built).TotalMilliseconds,
            System.Diagnostics.Stopwatch.GetElapsedTime(built, drawn).TotalMilliseconds, frame.World.Count + frame.Interface.Count, _drawer.LastRunCount);
        _drawBytes += GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
    }

    /// <summary>Bytes the drawing allocated in this window frame (inside the game loop's frame, but the window's work).</summary>
    private long _drawBytes;

    /// <summary>How long building and drawing the frames took.</summary>
    public DrawStats Stats { get; } = new();

    private void FeedInput() => _input.Feed(_loop.Input);

    private void HandleFullScreenKeys()
    {
        if (_options.ScreenshotPath is not null) return;
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (!Raylib.IsKeyPressed(KeyboardKey.F11) && !(alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) return;
        var (mw, mh) = MonitorSize();
        // The player's own toggle wins over --windowed: it is what they asked for just now.
        var (w, h, full) = WindowFit.ModeFor(mw, mh, !FullScreen, holdWindowed: false, mw, mh);
        ApplyMode(w, h, full);
    }

    /// <summary>What <see cref="Screen.SetResolution"/> does in the window.</summary>
    private void ChangeMode(int width, int height, bool fullScreen)
    {
        var (mw, mh) = MonitorSize();
        var hold = _options.Windowed || _options.ScreenshotPath is not null;
        var (w, h, full) = WindowFit.ModeFor(width, height, fullScreen, hold, mw, mh);
        ApplyMode(w, h, full);
    }

    /// <summary>True while the window covers the monitor.</summary>
    public static bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private void ApplyMode(int width, int height, bool fullScreen)
    {
        var (mw, mh) = MonitorSize();
        // Full screen is a borderless window over the whole monitor: no video mode switch, so
        // the desktop does not flicker or rearrange, and switching back is instant.
        if (fullScreen)
        {
            if (!FullScreen) Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            if (FullScreen) Raylib.ToggleBorderlessWindowed();
            PlaceWindow(width, height, mw, mh);
        }
        _loop.Screen.HostSetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), FullScreen);
    }

    /// <summary>Tells the game where the window stands (a full-screen window stands nowhere of its own).</summary>
    private void ReportPlace()
    {
        if (FullScreen) return;
        var p = Raylib.GetWindowPosition();
        _loop.Screen.HostSetPlace((int)p.X, (int)p.Y);
    }

    /// <summary>
    /// What <see cref="Screen.SetWindowPosition"/> does: the window goes there when its corner lands
    /// on a monitor that is still there (the player may have unplugged the one it was on), and
    /// stays centred where it is otherwise.
    /// </summary>
    private void MoveWindow(int x, int y)
    {
        if (FullScreen || _options.ScreenshotPath is not null) return;
        var monitors = new List<(int x, int y, int w, int h)>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var o = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)o.X, (int)o.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        if (!WindowFit.PlaceIsOnAMonitor(x, y, monitors)) return;
        Raylib.SetWindowPosition(x, y);
        ReportPlace();
    }

    private static void PlaceWindow(int w, int h, int mw, int mh)
    {
        Raylib.SetWindowSize(w, h);
        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - w) / 2), (int)origin.Y + Math.Max(0, (mh - h) / 2));
    }

    private static (int width, int height) MonitorSize()
    {
        var m = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
    }

    private bool WriteScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _loop.Log.Error($"无法创建截图“{path}”所在的文件夹：{e.Message}");
            return false;
        }
        // Read the picture before the buffers swap: afterwards the back buffer holds nothing defined.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                _loop.Log.Error($"无法写入截图“{path}”。");
                return false;
            }
        }
        finally { Raylib.UnloadImage(image); }
        return true;
    }

    /// <summary>Logs a failure, counting rather than repeating one that happens every frame.</summary>
    private void Report(string message)
    {
        if (message == _lastFailure)
        {
            _failureRepeats++;
            if (_failureRepeats == RepeatsLogged) _loop.Log.Error("同一错误每帧重复出现，不再记录。");
            if (_failureRepeats >= RepeatsLogged) return;
        }
        else
        {
            _lastFailure = message;
            _failureRepeats = 0;
        }
        _loop.Log.Error(message);
    }

    public void Dispose()
    {
        if (_loop.DrawHook == DrawLoopFrame) _loop.DrawHook = null;
        if (_loop.Screen.ModeChanger == ChangeMode) _loop.Screen.ModeChanger = null;
        if (_loop.Screen.PlaceChanger == MoveWindow) _loop.Screen.PlaceChanger = null;
        _audio?.Dispose();
        _audio = null;
        _loop.Audio.HostMixes = false;
        _fonts?.Dispose();
        _textures?.Dispose();
        _input.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
        RaylibLog.Detach();
    }
}
