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

    /// <summary>
    /// The bar over the top of the game's picture (<paramref name="picture"/>: where the recorded
    /// screen lands in the window), or the notice that the replay is over.
    /// </summary>
    public void Draw(FontAtlases fonts, InputPlayer? player, float realSeconds, (float X, float Y, float Width, float Height) picture)
    {
        if (player is { Finished: false })
        {
            DrawBar(fonts, player, picture.X + picture.Width / 2f);
            return;
        }
        if (!(_notice > 0f) || _noticeText is null) return;
        _notice -= realSeconds;
        var (box, size) = NoticePlace(picture);
        var width = fonts.Measure(_noticeText, size, forInterface: true);
        var wide = width + size * 1.7f;
        var centre = picture.X + picture.Width / 2f;
        Raylib.DrawRectangleRounded(new Rectangle(centre - wide / 2f, box.Y, wide, box.Height), 0.3f, 8, Backing);
        fonts.Draw(_noticeText, new Vector2(MathF.Round(centre - width / 2f), MathF.Round(box.Y + (box.Height - size) / 2f)), size,
            Headline, true, forInterface: true);
    }

    // The bar and the notice are one kind of label: a dark rounded box with a gold line.
    private static readonly Raylib_cs.Color Backing = new(12, 8, 18, 210);
    private static readonly Raylib_cs.Color Headline = new(255, 220, 110, 255);

    /// <summary>The playing replay's bar: its speed and times, and the viewer's keys.</summary>
    private void DrawBar(FontAtlases fonts, InputPlayer player, float centre)
    {
        var log = player.Log;
        var at = 0.0;
        for (var f = 0; f < player.NextFrame && f < log.FrameCount; f++) at += log.FrameSeconds(f);
        var speed = Speed.ToString(Speed < 1f ? "0.##" : "0", CultureInfo.InvariantCulture);
        var line = string.Format(CultureInfo.InvariantCulture, Paused ? _texts.Paused : _texts.Playing, "×" + speed, Clock(at), Clock(log.TotalSeconds));
        const float Size = 28f;
        var width = fonts.Measure(line, Size, forInterface: true);
        var keysWidth = fonts.Measure(_texts.Keys, 22f, forInterface: true);
        var boxWidth = MathF.Max(width, keysWidth) + 48f;
        Raylib.DrawRectangleRounded(new Rectangle(centre - boxWidth / 2f, 10f, boxWidth, 86f), 0.3f, 8, Backing);
        fonts.Draw(line, new Vector2(MathF.Round(centre - width / 2f), 20f), Size, Headline, true, forInterface: true);
        fonts.Draw(_texts.Keys, new Vector2(MathF.Round(centre - keysWidth / 2f), 58f), 22f, new Raylib_cs.Color(220, 210, 230, 255), false, forInterface: true);
    }

    /// <summary>
    /// Share of the picture's height at its top that the game's screens keep clear of their
    /// panels: the battle report, the fullest of them, lays its card 40 of 1080 rows below the
    /// top (further on a screen narrower than 16:9, where the card is drawn smaller).
    /// </summary>
    public const float ClearTopShare = 40f / 1080f;

    /// <summary>
    /// Where the notice that the replay is over goes: in the strip the game keeps clear at the
    /// top of its picture, or in the black bar above the picture where that is roomier, so it
    /// never lies on the battle report's border (the report is often open at the end: a replay
    /// saved from it ends there). Its letters grow with the strip, as the game's own do with the
    /// picture. Returns the box (its top and height; it is centred across the picture) and the
    /// letters' size in pixels.
    /// </summary>
    public static ((float Y, float Height) box, float size) NoticePlace((float X, float Y, float Width, float Height) picture)
    {
        var strip = picture.Height * ClearTopShare;
        // The bar above a picture narrower than the window's shape: the notice's own full size where it fits.
        const float Full = 52f;
        if (picture.Y >= Full + 12f) return ((picture.Y - Full - 6f, Full), 28f);
        var (top, room) = picture.Y > strip ? (0f, picture.Y) : (picture.Y, strip);
        var height = room * 0.84f;
        return ((top + room * 0.06f, height), MathF.Round(height * 0.64f));
    }

    private static string Clock(double seconds)
    {
        var s = Math.Max(0, (int)Math.Round(seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);
    }
}
