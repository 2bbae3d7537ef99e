using System.Globalization;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Follows a window run scene by scene: how long after the start each scene was first on screen
/// and how long that first frame took (a picture painted on the spot shows there), and, when
/// asked, what the process holds then and after every minute of game time in the scene.
/// </summary>
internal sealed class MemoryReport
{
    private readonly TextWriter? _say;
    private readonly double _startedMs;
    private string? _scene;
    private double _sceneStart;
    private int _minutesSaid;

    /// <param name="say">Where the lines go; none only keeps the figures for the screenshot line.</param>
    /// <param name="startedMs">Milliseconds the process had run when the clock below was read as 0.</param>
    public MemoryReport(TextWriter? say, double startedMs)
    {
        _say = say;
        _startedMs = startedMs;
    }

    /// <summary>
    /// What the window's textures hold, for the end of each line ("; GPU textures ..."): the
    /// part of the resident figure a software GL driver keeps for them.
    /// </summary>
    public Func<string>? Textures { get; set; }

    private string TexturesNote => Textures?.Invoke() ?? "";

    /// <summary>The scene the last frame showed, when it was first drawn (ms after the start) and how long that frame took.</summary>
    public (string scene, double atMs, double frameMs)? FirstFrame { get; private set; }

    /// <summary>Called after each whole frame with the scene it showed, the loop's game time and the frame's milliseconds.</summary>
    public void AfterFrame(string scene, double gameTime, double nowMs, double frameMs)
    {
        if (scene != _scene)
        {
            _scene = scene;
            _sceneStart = gameTime;
            _minutesSaid = 0;
            FirstFrame = (scene, _startedMs + nowMs, frameMs);
            if (_say is not null)
                Say(string.Format(CultureInfo.InvariantCulture, "Scene '{0}' first drawn {1:0} ms after the start (that frame {2:0} ms); memory: {3}{4}",
                    scene, _startedMs + nowMs, frameMs, MemoryFigures.Now(), TexturesNote));
            return;
        }
        if (_say is null) return;
        var minutes = (int)((gameTime - _sceneStart) / 60.0);
        if (minutes <= _minutesSaid) return;
        _minutesSaid = minutes;
        Say(string.Format(CultureInfo.InvariantCulture, "Memory after {0} min of '{1}': {2}{3}", minutes, scene, MemoryFigures.Now(), TexturesNote));
    }

    /// <summary>After the heap gave back its spare room: how long that stopped the game, and what is held now.</summary>
    public void GaveBack(string scene, double ms)
    {
        if (_say is null) return;
        Say(string.Format(CultureInfo.InvariantCulture, "Gave back spare memory in '{0}' ({1:0} ms); memory: {2}", scene, ms, MemoryFigures.Now()));
    }

    /// <summary>The last line, as the run ends.</summary>
    public void AtEnd()
    {
        if (_say is null) return;
        var now = MemoryFigures.Now();
        // What the heap really needs, garbage gone: the run is over, a full collection costs it nothing.
        var live = GC.GetTotalMemory(forceFullCollection: true);
        Say(string.Format(CultureInfo.InvariantCulture, "Memory at the end: {0}; live after a full collection {1:0} MB{2}", now, live / 1048576.0, TexturesNote));
    }

    /// <summary>"; first frame of 'Level' 456 ms, 1234 ms after the start" for the screenshot line.</summary>
    public string FirstFrameNote() => FirstFrame is { } f
        ? string.Format(CultureInfo.InvariantCulture, "; first frame of '{0}' {1:0} ms, {2:0} ms after the start", f.scene, f.frameMs, f.atMs)
        : "";

    private void Say(string line)
    {
        if (_say is null) return;
        _say.WriteLine(line);
        _say.Flush();
    }
}
