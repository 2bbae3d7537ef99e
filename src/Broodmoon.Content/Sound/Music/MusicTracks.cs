using Broodmoon.Engine;
using Broodmoon.Content.Sound.Synth;
using static Broodmoon.Content.Sound.Music.Parts;

namespace Broodmoon.Content.Sound.Music;

/// <summary>
/// The game's music. A track takes a noticeable fraction of a second to compose, so a track is
/// rendered on a background thread as soon as a scene loads its clip (at low priority); a track
/// played before it is ready is rendered at once by whoever plays it. Only
/// the tracks something loaded are made: a battle started from the command line never pays for
/// the menus' music.
/// </summary>
internal static class MusicTracks
{
    private static readonly int[] MinorI = [0, 5, 2, 6];

    private static readonly Style[] Styles =
    [
        new(SoundNames.LevelTrack, 100, 64, Style.Aeolian, [[0, 0, 5, 6], [0, 3, 5, 4], [5, 3, 0, 6]], Groove.Pulse,
        [
            new(4, 0, Pad | Bass),
            new(8, 0, Pad | Bass | Arp | LightDrums | Fill),
            new(8, 1, Pad | Bass | Arp | LightDrums | Lead | Fill),
            new(4, 2, Pad | Arp),
            new(8, 1, Pad | Bass | Arp | LightDrums | Lead),
        ], PadCutoff: 1100, Peak: 0.5f),
        new(SoundNames.LevelMenuTrack, 90, 62, Style.Dorian, [[0, 3, 0, 6], [5, 6, 0, 0], [3, 4, 0, 6]], Groove.Calm,
        [
            new(4, 0, Pad),
            new(8, 0, Pad | Bass | Arp | LightDrums),
            new(8, 1, Pad | Bass | Arp | LightDrums | Lead),
            new(8, 2, Pad | Bass | Arp | Lead),
            new(4, 0, Pad | Arp),
        ], PadCutoff: 1300, Peak: 0.38f, Reverb: 0.75f),
        new(SoundNames.TitleTrack, 76, 57, Style.Aeolian, [MinorI, [3, 0, 4, 0]], Groove.Calm,
        [
            new(4, 0, Pad | Arp | Bells),
            new(8, 0, Pad | Bass | Arp | Bells | Lead),
            new(8, 1, Pad | Bass | Arp | LightDrums | Lead),
            new(4, 0, Pad | Arp | Bells),
        ], PadCutoff: 1000, Peak: 0.39f, Reverb: 0.85f),
        new(SoundNames.EncyclopediaTrack, 96, 60, Style.Major, [[0, 5, 3, 4], [3, 4, 2, 5], [0, 3, 4, 0]], Groove.Calm,
        [
            new(4, 0, Arp | Bells | Bass),
            new(8, 0, Arp | Bells | Bass | LightDrums | Lead),
            new(8, 1, Pad | Arp | Bells | Bass | LightDrums | Lead),
            new(8, 2, Pad | Arp | Bells | Bass | Lead),
            new(4, 0, Arp | Bells | Pad),
        ], PadCutoff: 1500, Peak: 0.34f, Reverb: 0.7f, BellLead: true),
        new(SoundNames.BattleFirst, 136, 57, Style.Aeolian, [MinorI, [3, 4, 0, 0], [5, 6, 3, 4]], Groove.Drive,
        [
            new(4, 0, Bass | Drums | Fill),
            new(8, 0, Pad | Bass | Drums | Lead | Fill),
            new(8, 1, Pad | Bass | Arp | Drums | Fill),
            new(8, 0, Pad | Bass | Arp | Drums | Lead | Fill),
            new(4, 2, Pad | Arp | LightDrums | Fill),
            new(8, 2, Pad | Bass | Arp | Drums | Lead | Fill),
            new(8, 0, Pad | Bass | Arp | Drums | Lead | Fill),
        ], PadCutoff: 1600, Peak: 0.42f, Reverb: 0.5f),
        new(SoundNames.Battle2, 144, 60, Style.Aeolian, [[0, 6, 5, 6], [0, 3, 6, 2], [5, 3, 4, 4]], Groove.Heavy,
        [
            new(4, 0, Bass | Drums | Fill),
            new(8, 0, Pad | Bass | Drums | Arp | Fill),
            new(8, 1, Pad | Bass | Drums | Lead | Fill),
            new(8, 2, Pad | Bass | Arp | Drums | Lead | Fill),
            new(8, 0, Pad | Arp | LightDrums | Lead | Fill),
            new(8, 1, Pad | Bass | Arp | Drums | Lead | Fill),
            new(8, 2, Pad | Bass | Arp | Drums | Fill),
        ], PadCutoff: 1800, Peak: 0.42f, Reverb: 0.45f, BrassLead: true),
        new(SoundNames.Battle3, 126, 62, Style.Dorian, [[0, 2, 6, 3], [5, 3, 0, 4], [0, 6, 5, 4]], Groove.Syncopated,
        [
            new(4, 0, Pad | Bass | LightDrums | Fill),
            new(8, 0, Pad | Bass | Drums | Arp | Fill),
            new(8, 1, Pad | Bass | Drums | Lead | Fill),
            new(8, 2, Pad | Arp | LightDrums | Lead | Fill),
            new(8, 0, Pad | Bass | Arp | Drums | Lead | Fill),
            new(8, 1, Pad | Bass | Arp | Drums | Fill),
        ], PadCutoff: 1500, Peak: 0.445f, Reverb: 0.55f),
        new(SoundNames.VictoryLoop, 112, 60, Style.Major, [[0, 3, 4, 0], [5, 3, 4, 4]], Groove.Pulse,
        [
            new(4, 0, Pad | Bass | Arp | LightDrums | Lead),
            new(4, 1, Pad | Bass | Arp | LightDrums | Lead | Fill),
        ], PadCutoff: 1900, Peak: 0.41f, Reverb: 0.65f, BrassLead: true),
    ];

    /// <summary>The victory fanfare: not a loop, so not made by the composer's sections.</summary>
    private const float FanfareSeconds = 4.6f;

    private static readonly Dictionary<string, Style> ByName = Styles.ToDictionary(s => s.Name, StringComparer.Ordinal);

    /// <summary>One track's samples, made once per process, and whether it was sent to be made ahead.</summary>
    private sealed class Track(string name)
    {
        public readonly Lazy<short[]> Steps = new(() => Render16(name), LazyThreadSafetyMode.ExecutionAndPublication);
        public int Queued;
    }

    private static readonly Dictionary<string, Track> Cache =
        Styles.Select(s => s.Name).Append(SoundNames.VictoryFirst).ToDictionary(n => n, n => new Track(n), StringComparer.Ordinal);

    public static IReadOnlyList<string> Names { get; } = [.. Styles.Select(s => s.Name), SoundNames.VictoryFirst];

    public static bool Contains(string name) => Cache.ContainsKey(name);

    /// <summary>Length in samples, known without composing anything.</summary>
    public static int SampleCount(string name) =>
        ByName.TryGetValue(name, out var style) ? style.SampleCount : MusicCanvas.Samples(FanfareSeconds);

    /// <summary>The track's samples as 16-bit steps, made once per process.</summary>
    public static short[] Steps(string name) => Cache[name].Steps.Value;

    /// <summary>True for a track made to play round and round (every one but the fanfare).</summary>
    public static bool Loops(string name) => ByName.TryGetValue(name, out var style) && style.Loop;

    /// <summary>True once the track's samples are made (asking for them then costs nothing).</summary>
    public static bool IsReady(string name) => Cache.TryGetValue(name, out var track) && track.Steps.IsValueCreated;

    /// <summary>Composes a track afresh (no cache), as floats.</summary>
    public static float[] Render(string name)
    {
        using var made = Make(name);
        return made.ToArray();
    }

    /// <summary>Composes a track afresh (no cache), as the 16-bit steps a clip keeps, dithered from its name.</summary>
    public static short[] Render16(string name)
    {
        using var made = Make(name);
        return AudioClip.ToPcm16(made.Span, SoundLibrary.DitherSeed(name));
    }

    private static ScratchSamples Make(string name) => ByName.TryGetValue(name, out var style) ? Composer.Render(style) : Fanfare();

    /// <summary>True while a track sent to be made ahead is not made yet.</summary>
    public static bool RenderingAhead
    {
        get
        {
            foreach (var track in Cache.Values)
                if (Volatile.Read(ref track.Queued) != 0 && !track.Steps.IsValueCreated) return true;
            return false;
        }
    }

    /// <summary>Renders a track off the main thread ahead of its first play, once per process.</summary>
    public static void RenderAhead(string name)
    {
        if (!Cache.TryGetValue(name, out var track) || track.Steps.IsValueCreated || Interlocked.Exchange(ref track.Queued, 1) != 0) return;
        // Each on its own thread at once, not one after another: a track that waited its turn behind
        // the others would still be unmade when its scene starts it, and its first player would make
        // it then, on the game's own thread.
        new Thread(() => _ = track.Steps.Value)
        {
            IsBackground = true,
            Name = "Music rendering",
            Priority = ThreadPriority.BelowNormal,
        }.Start();
    }

    private static ScratchSamples Fanfare()
    {
        var rng = SoundRng.FromName(SoundNames.VictoryFirst);
        using var canvas = new MusicCanvas(MusicCanvas.Samples(FanfareSeconds), 0.5f, rng);
        var beat = 60f / 120f;
        // Rising call, a held major chord, a timpani roll under it.
        (float at, float len, int midi)[] call = [(0, 0.5f, 60), (0.5f, 0.25f, 64), (0.75f, 0.25f, 67), (1f, 0.75f, 72), (1.75f, 0.25f, 67), (2f, 4f, 72)];
        foreach (var (at, len, midi) in call)
            canvas.Write(MusicCanvas.Samples(at * beat), Instruments.Brass(midi, len * beat * 0.95f, ref rng), 0.35f, 0.4f, 0.2f);
        foreach (var midi in new[] { 52, 55, 60, 64 })
            canvas.Write(MusicCanvas.Samples(2 * beat), Instruments.Brass(midi, 4 * beat, ref rng), 0.18f, 0.5f, 0f);
        canvas.Write(MusicCanvas.Samples(2 * beat), Instruments.Pad([48, 55, 60, 64], 4.2f * beat, 1800, ref rng), 0.3f, 0.6f, 0f);
        for (var i = 0; i < 12; i++)
            canvas.Write(MusicCanvas.Samples((0.5f + i * 0.125f) * beat), Instruments.Tom(43, ref rng), 0.25f + 0.04f * i, 0.2f, 0f);
        canvas.Write(MusicCanvas.Samples(2 * beat), Instruments.Kick(1f, ref rng), 0.8f, 0.1f, 0f);
        canvas.Write(MusicCanvas.Samples(2 * beat), Instruments.Hat(1f, ref rng), 0.35f, 0.5f, 0f);
        for (var i = 0; i < 8; i++)
            canvas.Write(MusicCanvas.Samples((2 + i * 0.25f) * beat), Instruments.Bell(84 + (i % 4) * 3 + (i / 4) * 5, 0.3f, ref rng), 0.1f, 0.5f, 0.2f);
        return canvas.MixDown(beat * 0.75f, 0.3f, 0.7f, loop: false, peak: 0.52f);
    }
}
