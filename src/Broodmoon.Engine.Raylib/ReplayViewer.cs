using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>What the replay bar says; the program passes texts the game's font carries.</summary>
public sealed record ReplayTexts(
    string Playing = "REPLAY {0}  {1} / {2}",
    string Paused = "PAUSED {0}  {1} / {2}",
    string Ended = "REPLAY OVER",
    string Diverged = "REPLAY STOPPED: NO LONGER THE RECORDED BATTLE",
    string Keys = "Space pause   Left/Right speed   Esc end");

/// <summary>
/// The window's side of a replay: a clock that plays the recorded frames at their own lengths,
/// slowed or sped up (a quarter to eight times) or paused, with Space, the arrow keys and Esc,
/// and a bar at the top of the window that says where the replay is. The viewer's keys never
/// reach the game: the replay's input is the recorded one.
/// </summary>
internal sealed class ReplayViewer
{
    public static readonly IReadOnlyList<float> Speeds = new[] { 0.25f, 0.5f, 1f, 2f, 4f, 8f };

    /// <summary>At most this many recorded frames per window frame; past it the replay falls behind rather than stall.</summary>
    public const int MostFramesAtOnce = 16;

    private readonly ReplayTexts _texts;
    private int _speed = 2;
    private double _owed;
    private float _notice;
    private string? _noticeText;

    public ReplayViewer(ReplayTexts texts) => _texts = texts;

    public float Speed => Speeds[_speed];
    public bool Paused { get; private set; }

    /// <summary>Reads the viewer's keys (Space, Left, Right, Esc).</summary>
    public void HandleKeys(InputPlayer player)
    {
        // From raylib's queue of struck keys: a key tapped faster than a frame is still a tap.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) Press((KeyboardKey)k, player);
    }

    public void Press(KeyboardKey key, InputPlayer player)
    {
        switch (key)
        {
            case KeyboardKey.Space: Paused = !Paused; break;
            case KeyboardKey.Right: _speed = Math.Min(Speeds.Count - 1, _speed + 1); break;
            case KeyboardKey.Left: _speed = Math.Max(0, _speed - 1); break;
            case KeyboardKey.Escape:
                player.Stop();
                Notice(_texts.Ended);
                break;
        }
    }

    /// <summary>How many recorded frames are due after a window frame of <paramref name="realSeconds"/>.</summary>
    public int FramesDue(float realSeconds, InputPlayer player)
    {
        if (Paused || player.Finished) return 0;
        _owed += realSeconds * Speed;
        var log = player.Log;
        var n = 0;
        for (var f = player.NextFrame; f < log.FrameCount && n < MostFramesAtOnce; f++)
        {
            var need = log.FrameSeconds(f);
            if (_owed + 1e-9 < need) break;
            _owed -= need;
            n++;
        }
        if (n == MostFramesAtOnce) _owed = 0;
        return n;
    }

    /// <summary>Shows a line for a few seconds (the replay ended or stopped).</summary>
    public void Notice(string text)
    {
        _noticeText = text;
        _notice = 6f;
    }

    public void EndedOrStopped(InputPlayer player) => Notice(player.DivergedAt is null ? _texts.Ended : _texts.Diverged);

    /// <summary>The bar over the top of the window.</summary>
    public void Draw(FontAtlases fonts, InputPlayer? player, float realSeconds, int windowWidth)
    {
        string line;
        string? keys = null;
        if (player is { Finished: false })
        {
            var log = player.Log;
            var at = 0.0;
            for (var f = 0; f < player.NextFrame && f < log.FrameCount; f++) at += log.FrameSeconds(f);
            var speed = Speed.ToString(Speed < 1f ? "0.##" : "0", CultureInfo.InvariantCulture);
            line = string.Format(CultureInfo.InvariantCulture, Paused ? _texts.Paused : _texts.Playing, "×" + speed, Clock(at), Clock(log.TotalSeconds));
            keys = _texts.Keys;
        }
        else if (_notice > 0f && _noticeText is not null)
        {
            _notice -= realSeconds;
            line = _noticeText;
        }
        else
        {
            return;
        }
        const float Size = 28f;
        var width = fonts.Measure(line, Size, forInterface: true);
        var keysWidth = keys is null ? 0f : fonts.Measure(keys, 22f, forInterface: true);
        var boxWidth = MathF.Max(width, keysWidth) + 48f;
        var x = (windowWidth - boxWidth) / 2f;
        var height = keys is null ? 52f : 86f;
        Raylib.DrawRectangleRounded(new Rectangle(x, 10f, boxWidth, height), 0.3f, 8, new Raylib_cs.Color(12, 8, 18, 210));
        fonts.Draw(line, new Vector2(MathF.Round((windowWidth - width) / 2f), 20f), Size, new Raylib_cs.Color(255, 220, 110, 255), true, forInterface: true);
        if (keys is not null)
            fonts.Draw(keys, new Vector2(MathF.Round((windowWidth - keysWidth) / 2f), 58f), 22f, new Raylib_cs.Color(220, 210, 230, 255), false, forInterface: true);
    }

    private static string Clock(double seconds)
    {
        var s = Math.Max(0, (int)Math.Round(seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);
    }
}
