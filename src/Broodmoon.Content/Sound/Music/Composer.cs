/*
 * Turns a Style into finished samples. Render builds a Composer, Compose walks the sections bar by
 * bar, and the Play methods fetch rendered notes from Voice and write them onto one canvas, which
 * is mixed down at the end. Time is counted in sixteenths, 16 to a bar, until At converts it to a
 * sample position. The composing choices and the note makers share one generator seeded from the
 * style's name, so adding, removing or reordering draws can change everything that comes after
 * them.
 */
using Broodmoon.Content.Sound.Synth;

namespace Broodmoon.Content.Sound.Music;

[Flags]
internal enum Parts
{
    None = 0,
    Pad = 1,
    Bass = 2,
    Arp = 4,
    Lead = 8,
    Drums = 16,
    /// <summary>
    /// Ignored when Drums is set as well.
    /// </summary>
    LightDrums = 32,
    /// <summary>
    /// Acts in the last bar of the section, and only together with Drums or LightDrums.
    /// </summary>
    Fill = 64,
    /// <summary>
    /// Swaps the arpeggio's plucks for bells, so it does nothing without Arp; the melody's bells
    /// come from Style.BellLead.
    /// </summary>
    Bells = 128,
}

/// <summary>
/// Picks the bass and drum patterns, the arpeggio's speed and the melody's rhythms. A new value
/// needs its own cases: the bass switch would otherwise treat it as Syncopated and the drum switch
/// as Drive.
/// </summary>
internal enum Groove { Calm, Pulse, Drive, Heavy, Syncopated }

/// <summary>A stretch of a piece: how many bars, which chord progression and which instruments play.</summary>
internal sealed record Section(int Bars, int Progression, Parts Parts);

/// <summary>What a piece is: tempo, key, harmony, groove and form. The composer turns it into notes.</summary>
internal sealed record Style(
    string Name,
    double Bpm,
    int RootMidi,
    int[] Scale,
    int[][] Progressions,
    Groove Groove,
    Section[] Sections,
    float PadCutoff = 1400f,
    float Peak = 0.7f,
    bool Loop = true,
    float Reverb = 0.6f,
    bool BellLead = false,
    bool BrassLead = false)
{
    public int Bars => Sections.Sum(s => s.Bars);
    /// <summary>
    /// A bar is four beats: 2 seconds at 120 BPM.
    /// </summary>
    public double BarSeconds => 4 * 60.0 / Bpm;
    public int SampleCount => MusicCanvas.Samples(Bars * BarSeconds);

    /// <summary>
    /// Semitones above the root for each of the seven scale degrees. Composer.Midi counts seven
    /// degrees to the octave, so a scale needs seven entries.
    /// </summary>
    public static readonly int[] Aeolian = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
}

/// <summary>
/// A small sequencer and composer. Harmony comes from the style's progressions; the bass, pads,
/// arpeggios and drums follow fixed patterns of the groove; the melody is made of two-bar
/// phrases in an A A B A' form, its strong beats always on chord tones, so it wanders but never
/// clashes. Everything is drawn from a seed, so a piece is the same on every run.
/// </summary>
internal sealed class Composer
{
    private readonly Style _style;
    private readonly MusicCanvas _canvas;
    /// <summary>
    /// Seconds in one sixteenth: 0.125 at 120 BPM.
    /// </summary>
    private readonly double _step;
    /// <summary>
    /// Passed by ref to the note makers, so it cannot be readonly.
    /// </summary>
    private SoundRng _rng;

    // Rendered notes by what they are: a piece repeats its chords, drum hits and bass notes
    // many times, and making each once keeps a whole track to a fraction of a second.
    private readonly Dictionary<string, float[][]> _voices = new(StringComparer.Ordinal);

    private Composer(Style style)
    {
        _style = style;
        _rng = SoundRng.FromName(style.Name, 7);
        _canvas = new MusicCanvas(style.SampleCount, 4f, SoundRng.FromName(style.Name, 11));
        _step = style.BarSeconds / 16;
    }

    /// <summary>The piece, made; the caller gives its samples back when done with them.</summary>
    public static ScratchSamples Render(Style style)
    {
        var c = new Composer(style);
        using var canvas = c._canvas;
        c.Compose();
        // The first argument follows the tempo: three sixteenths, or 0.375 s at 120 BPM.
        return canvas.MixDown((float)(c._step * 3), 0.38f, style.Reverb, style.Loop, style.Peak);
    }

    private void Compose()
    {
        // The first bar of the current section, counted from the start of the piece.
        var bar = 0;
        Theme? theme = null;
        foreach (var section in _style.Sections)
        {
            // The index wraps, so a section may name a number beyond the style's list.
            var prog = _style.Progressions[section.Progression % _style.Progressions.Length];
            // The whole section's melody is drawn before any of its bars is played; moving this
            // would change the order of random draws.
            var melody = section.Parts.HasFlag(Parts.Lead) ? ComposeMelody(section, prog, ref theme) : null;
            for (var b = 0; b < section.Bars; b++)
            {
                var chord = prog[b % prog.Length];
                // Looks ahead within this section's own progression, even in its last bar.
                var nextChord = prog[(b + 1) % prog.Length];
                var last = b == section.Bars - 1;
                if (section.Parts.HasFlag(Parts.Pad)) PlayPad(bar + b, chord);
                if (section.Parts.HasFlag(Parts.Bass)) PlayBass(bar + b, chord, nextChord);
                if (section.Parts.HasFlag(Parts.Arp)) PlayArp(bar + b, chord, section.Parts.HasFlag(Parts.Bells), underLead: section.Parts.HasFlag(Parts.Lead));
                if (section.Parts.HasFlag(Parts.Drums)) PlayDrums(bar + b, last && section.Parts.HasFlag(Parts.Fill), heavy: true);
                else if (section.Parts.HasFlag(Parts.LightDrums)) PlayDrums(bar + b, last && section.Parts.HasFlag(Parts.Fill), heavy: false);
            }
            // Melody positions count from the start of the section, so bar may only advance after
            // this loop.
            if (melody is not null)
                foreach (var (pos, len, degree) in melody) PlayLead(bar * 16 + pos, len, degree);
            bar += section.Bars;
        }
    }

    private delegate float[] Make(ref SoundRng rng);

    /// <summary>The note rendered under this key, one of a few takes so repeats are not all alike.</summary>
    private float[] Voice(string key, int takes, Make make)
    {
        // On a hit the stored buffer comes back without calling make, so the key must name
        // everything that can change the sound within a piece. The first call for a key fixes its
        // number of takes.
        if (!_voices.TryGetValue(key, out var list))
        {
            list = new float[Math.Max(1, takes)][];
            _voices[key] = list;
        }
        // A take is picked on every call but rendered only when first picked, so a key with 4
        // takes costs at most 4 renderings.
        var take = _rng.Int(list.Length);
        return list[take] ??= make(ref _rng);
    }

    /// <summary>
    /// Where a light note really falls, in sixteenths: the calm pieces swing their off-beat
    /// eighths, and every light note drifts by a millisecond or two, as a player's would.
    /// </summary>
    private double Feel(int step16)
    {
        // Steps 2, 6, 10 and 14 are the off-beat eighths; in calm pieces they fall a third of a
        // sixteenth late.
        var swing = _style.Groove == Groove.Calm && step16 % 4 == 2 ? 0.33 : 0.0;
        // The 0.002 is in seconds; dividing by _step turns it into sixteenths, 0.016 at 120 BPM.
        var drift = _rng.Signed() * 0.002 / _step;
        return swing + drift;
    }

    private int At(double step16) => MusicCanvas.Samples(step16 * _step);

    private int Midi(int degree, int baseMidi)
    {
        var scale = _style.Scale;
        // Floor rather than integer division, so degrees below the root work: degree -1 gives
        // octave -1 and d = 6, which in Aeolian is two semitones under baseMidi.
        var oct = (int)Math.Floor(degree / 7.0);
        var d = degree - oct * 7;
        return baseMidi + 12 * oct + scale[d];
    }

    /// <summary>
    /// Stacks every other scale degree on the chord's root, then moves each tone by octaves to lie
    /// near center, so that successive chords stay in one register.
    /// </summary>
    private float[] ChordTones(int chordDegree, int center, int count = 3)
    {
        var notes = new float[count];
        for (var i = 0; i < count; i++)
        {
            // The loops below bring m into the range from center - 6 up to, but not including,
            // center + 6. With root and center 57 in Aeolian, chord 0 gives 57, 60, 64, and the 64
            // drops to 52, so the result need not be in rising order.
            var m = Midi(chordDegree + 2 * i, _style.RootMidi);
            while (m < center - 6) m += 12;
            while (m >= center + 6) m -= 12;
            notes[i] = m;
        }
        return notes;
    }

    private void PlayPad(int bar, int chord)
    {
        // Even chord degrees get a fourth tone, the seventh; odd ones stay triads.
        var notes = ChordTones(chord, _style.RootMidi, chord % 2 == 0 ? 4 : 3);
        // Bar length and cutoff are the same for the whole piece, so the notes alone are enough of
        // a key.
        var voice = Voice("pad" + string.Join(",", notes), 1, (ref SoundRng r) => Instruments.Pad(notes, (float)_style.BarSeconds, _style.PadCutoff, ref r));
        _canvas.Write(At(bar * 16), voice, 0.2f, 0.6f, 0f);
    }

    private void PlayBass(int bar, int chord, int nextChord)
    {
        // Starts two octaves under the key's root and drops high chord roots by an octave. With
        // RootMidi 57 the limit is 40, so chord 5 in Aeolian goes from 41 to 29.
        var root = Midi(chord, _style.RootMidi - 24);
        while (root > _style.RootMidi - 17) root -= 12;
        // Four scale degrees above the chord's root; the loop keeps it from lying under the bass
        // root.
        var fifth = Midi(chord + 4, _style.RootMidi - 24);
        while (fifth < root) fifth += 12;
        // The next chord's root, played at the end of the bar in the busier grooves to lead into
        // the change. It is held to at most 7 semitones above the current root, to avoid a large
        // leap upward.
        var approach = Midi(nextChord, _style.RootMidi - 24);
        while (approach > root + 7) approach -= 12;
        (int pos, int len, int note)[] pattern = _style.Groove switch
        {
            Groove.Calm => [(0, 12, root), (12, 4, fifth)],
            Groove.Pulse => [(0, 3, root), (4, 3, root), (8, 3, fifth), (12, 3, root + 12)],
            Groove.Drive => [(0, 2, root), (2, 2, root), (4, 2, root + 12), (6, 2, root), (8, 2, root), (10, 2, fifth), (12, 2, root), (14, 2, approach)],
            Groove.Heavy => [(0, 3, root), (3, 3, root), (6, 2, root + 12), (8, 2, root), (10, 3, fifth), (13, 3, approach)],
            _ => [(0, 3, root), (3, 3, root), (6, 4, fifth), (10, 2, root + 12), (12, 2, root), (14, 2, approach)],
        };
        var bright = _style.Groove == Groove.Calm ? 0.25f : 0.6f;
        foreach (var (pos, len, note) in pattern)
        {
            // Brightness is left out of the key because it depends only on the groove, which is
            // fixed for a piece. The 0.9 leaves a small gap before the next note.
            var voice = Voice($"bass{note}/{len}", 1, (ref SoundRng r) => Instruments.Bass(note, (float)(len * _step * 0.9), bright, ref r));
            var accent = pos % 8 == 0 ? 1f : 0.82f;
            _canvas.Write(At(bar * 16 + pos), voice, (_style.Groove == Groove.Calm ? 0.5f : 0.62f) * accent, 0.05f, 0f);
        }
    }

    private void PlayArp(int bar, int chord, bool bells, bool underLead)
    {
        var tones = ChordTones(chord, _style.RootMidi + 12, 3);
        // ChordTones may return the tones out of order, and the cycle below relies on low to high.
        Array.Sort(tones);
        float[] cycle = [tones[0], tones[1], tones[2], tones[0] + 12, tones[2], tones[1]];
        // Calm and Pulse play eighths, 8 notes a bar; the other grooves play sixteenths. The
        // six-note cycle starts afresh in every bar.
        var every = _style.Groove is Groove.Calm or Groove.Pulse ? 2 : 1;
        var count = 16 / every;
        for (var i = 0; i < count; i++)
        {
            var note = cycle[i % cycle.Length];
            // Arpeggios share the tune's register: under a melody they step back.
            var accent = (i % 4 == 0 ? 1f : 0.7f) * (underLead ? 0.7f : 1f);
            // Bells sound an octave above the note in their key. The slash also keeps these
            // entries apart from PlayLead's bells, whose keys use a colon and whose lengths are
            // worked out differently.
            var voice = bells
                ? Voice($"bell{note}/{every}", 1, (ref SoundRng r) => Instruments.Bell(note + 12, (float)(every * _step), ref r))
                : Voice($"pluck{note}/{every}", 2, (ref SoundRng r) => Instruments.Pluck(note, (float)(every * _step * 1.5), 0.5f, ref r));
            _canvas.Write(At(bar * 16 + i * every + Feel(i * every)), voice, (bells ? 0.2f : 0.3f) * accent, 0.4f, 0.25f);
        }
    }

    private void PlayDrums(int bar, bool fill, bool heavy)
    {
        var b = bar * 16;
        string kick, snare, hat;
        // Each string is one bar with a character per sixteenth, x for a hit. The loop below reads
        // positions 0 to 15, so a pattern must be 16 long.
        switch (_style.Groove)
        {
            case Groove.Calm: kick = "x.......x......."; snare = "................"; hat = "..x...x...x...x."; break;
            case Groove.Pulse: kick = "x.......x.x....."; snare = "....x.......x..."; hat = "x.x.x.x.x.x.x.x."; break;
            case Groove.Heavy: kick = "x..x..x...x..x.."; snare = "....x.......x..x"; hat = "xxxxxxxxxxxxxxxx"; break;
            case Groove.Syncopated: kick = "x..x......x..x.."; snare = "....x.......x..."; hat = "x.xxx.x.x.xxx.x."; break;
            default: kick = "x.....x.x......."; snare = "....x.......x..."; hat = "x.x.x.x.x.x.x.x."; break;
        }
        // Light drums keep the groove's hat but thin out the rest: kicks on 0 and 8, one snare on
        // 12, and still no snare in Calm.
        if (!heavy) { snare = _style.Groove == Groove.Calm ? snare : "............x..."; kick = "x.......x......."; }
        for (var s = 0; s < 16; s++)
        {
            // In a fill bar the kick and snare patterns stop for the last four sixteenths, leaving
            // room for the roll below; the hat plays on.
            var inFill = fill && s >= 12;
            // The strength differs between heavy and light, so heavy is part of the key. The snare
            // is rendered alike for both and differs only in gain.
            if (kick[s] == 'x' && !inFill) _canvas.Write(At(b + s), Voice("kick" + heavy, 2, (ref SoundRng r) => Instruments.Kick(heavy ? 1f : 0.5f, ref r)), heavy ? 0.6f : 0.42f, 0.02f, 0f);
            if (snare[s] == 'x' && !inFill) _canvas.Write(At(b + s), Voice("snare", 3, (ref SoundRng r) => Instruments.Snare(1f, ref r)), heavy ? 0.42f : 0.25f, 0.25f, 0f);
            if (hat[s] == 'x')
            {
                // Beats are loudest, the eighths between them get 0.75 and the odd sixteenths 0.5,
                // before a random variation.
                var vel = (s % 4 == 0 ? 1f : s % 2 == 0 ? 0.75f : 0.5f) * (0.85f + 0.15f * _rng.Next());
                // Only heavy drums open the hat, on the last eighth of the bar. The value goes
                // into the key, so open and closed hats are stored apart.
                var open = s == 14 && heavy ? 0.6f : 0f;
                var voice = _style.Groove == Groove.Calm
                    ? Voice("shaker", 4, (ref SoundRng r) => Instruments.Shaker(ref r))
                    : Voice("hat" + open, 4, (ref SoundRng r) => Instruments.Hat(open, ref r));
                _canvas.Write(At(b + s + Feel(s)), voice, (heavy ? 0.16f : 0.11f) * vel, 0.1f, 0f);
            }
        }
        if (!fill) return;
        // The last beat of a section rolls into the next: snare sixteenths rising, toms falling.
        for (var s = 12; s < 16; s++)
        {
            // Over steps 12 to 15 the snare factor climbs 0.25, 0.5, 0.75, 1 while the tom falls
            // through 50, 47, 44, 41.
            var up = (s - 11) / 4f;
            var tom = 50 - 3 * (s - 12);
            _canvas.Write(At(b + s), Voice("snare", 3, (ref SoundRng r) => Instruments.Snare(1f, ref r)), 0.3f * up, 0.25f, 0f);
            _canvas.Write(At(b + s), Voice("tom" + tom, 1, (ref SoundRng r) => Instruments.Tom(tom, ref r)), 0.35f, 0.2f, 0f);
        }
        // Step 16 is the downbeat of the bar after the fill; the crash is a fully open hat.
        if (heavy) _canvas.Write(At(b + 16), Voice("crash", 1, (ref SoundRng r) => Instruments.Hat(1f, ref r)), 0.2f, 0.3f, 0f);
    }

    /// <summary>
    /// Here step16 counts from the start of the piece, not of the bar or section.
    /// </summary>
    private void PlayLead(int step16, int len16, int degree)
    {
        var midi = Midi(degree, _style.RootMidi + 12);
        var seconds = (float)(len16 * _step * 0.92);
        float[] voice;
        float gain;
        // BellLead wins if both lead flags are set. The key includes the length because the note
        // is rendered to last 0.92 of it.
        if (_style.BellLead) { voice = Voice($"bell{midi + 12}:{len16}", 1, (ref SoundRng r) => Instruments.Bell(midi + 12, seconds, ref r)); gain = 0.26f; }
        else if (_style.BrassLead) { voice = Voice($"brass{midi}:{len16}", 1, (ref SoundRng r) => Instruments.Brass(midi, seconds, ref r)); gain = 0.29f; }
        else { voice = Voice($"lead{midi}:{len16}", 1, (ref SoundRng r) => Instruments.Lead(midi, seconds, 0.5f, ref r)); gain = 0.27f; }
        _canvas.Write(At(step16), voice, gain, 0.35f, 0.3f);
    }

    // Rhythms of one bar of melody in sixteenths: (onset, length).
    private static readonly (int pos, int len)[][] BusyRhythms =
    [
        [(0, 4), (4, 2), (6, 2), (8, 6), (14, 2)],
        [(0, 6), (6, 2), (8, 4), (12, 4)],
        [(0, 2), (2, 2), (4, 4), (8, 2), (10, 2), (12, 4)],
        [(0, 3), (3, 3), (6, 2), (8, 8)],
        [(0, 4), (4, 4), (8, 4), (12, 2), (14, 2)],
    ];

    /// <summary>
    /// In each of these rhythm tables a bar's lengths add up to 16 without gaps, so the melody has
    /// no written rests.
    /// </summary>
    private static readonly (int pos, int len)[][] CalmRhythms =
    [
        [(0, 8), (8, 8)],
        [(0, 12), (12, 4)],
        [(0, 4), (4, 4), (8, 8)],
        [(0, 6), (6, 2), (8, 8)],
    ];

    /// <summary>
    /// Bars that close a phrase; their last note is at least 8 sixteenths long, so the tune comes
    /// to rest.
    /// </summary>
    private static readonly (int pos, int len)[][] Endings = [[(0, 16)], [(0, 4), (4, 12)], [(0, 8), (8, 8)]];

    /// <summary>The melody of a section as (sixteenth in the section, length, scale degree above the lead's root).</summary>
    private List<(int pos, int len, int degree)> ComposeMelody(Section section, int[] prog, ref Theme? theme)
    {
        var calm = _style.Groove is Groove.Calm;
        var rhythms = calm ? CalmRhythms : BusyRhythms;
        var notes = new List<(int, int, int)>();
        // Phrases are two bars long, so a section of 5 bars gets two phrases and no melody in its
        // last bar. A one-bar section still gets one phrase, cut short by the break below.
        var phrases = Math.Max(1, section.Bars / 2);
        var current = 4;

        // Phrase A: chosen once per piece and carried into later sections, so the tune returns;
        // phrase B is new in every section.
        theme ??= new Theme([_rng.Int(rhythms.Length), _rng.Int(rhythms.Length)], _rng.NextULong());
        var a = theme.Rhythm;
        var contourSeed = theme.Contour;
        // Drawn even when the section is too short to reach a B phrase, so the number of draws
        // here does not depend on its length.
        int[] b = [_rng.Int(rhythms.Length), _rng.Int(rhythms.Length)];
        var bSeed = _rng.NextULong();
        for (var p = 0; p < phrases; p++)
        {
            // Phrases run A, A, B, E and then repeat; E starts out as A does and closes with an
            // ending.
            var role = (p % 4) switch { 2 => 'B', 3 => 'E', _ => 'A' };
            // A and E restart from the same seed and so repeat the same draws; their notes still
            // differ where the chords or the starting degree do.
            var phraseRng = new SoundRng(role == 'B' ? bSeed : contourSeed);
            // A phrases set out from degree 4 each time, while B and E carry on from the last note
            // played.
            if (role == 'A') current = 4;
            for (var half = 0; half < 2; half++)
            {
                var barInSection = p * 2 + half;
                if (barInSection >= section.Bars) break;
                var chord = prog[barInSection % prog.Length];
                // The section's last phrase closes with an ending whatever its role.
                var isEnd = (role == 'E' || p == phrases - 1) && half == 1;
                var rhythm = isEnd ? Endings[phraseRng.Int(Endings.Length)]
                    : rhythms[(role == 'B' ? b : a)[half]];
                for (var k = 0; k < rhythm.Length; k++)
                {
                    var (pos, len) = rhythm[k];
                    var strong = pos % 8 == 0;
                    // Never 0: one step up or down comes up twice as often as two.
                    var step = phraseRng.Int(6) switch { 0 => -2, 1 or 2 => -1, 3 or 4 => 1, _ => 2 };
                    // Turns the line back once it has passed degree 8, or degree 1 on the way
                    // down. It is a pull rather than a hard limit: from 8 a step of 2 still
                    // reaches 10.
                    if (current > 8) step = -Math.Abs(step);
                    if (current < 1) step = Math.Abs(step);
                    var next = current + step;
                    // Positions 0 and 8 land on chord tones, as does every note of an ending bar,
                    // whose last note must be the chord's root.
                    if (strong || isEnd) next = NearestChordTone(next, chord, isEnd && k == rhythm.Length - 1);
                    current = next;
                    notes.Add((barInSection * 16 + pos, len, current));
                }
            }
        }
        return notes;
    }

    /// <summary>The piece's recurring phrase: its two bars of rhythm and the seed of its contour.</summary>
    private sealed record Theme(int[] Rhythm, ulong Contour);

    private static int NearestChordTone(int degree, int chord, bool rootOnly)
    {
        var best = degree;
        var bestDistance = int.MaxValue;
        // Seven neighbouring degrees hold each scale position once, so a match always exists, even
        // for the root alone: degree 4 over chord 0 goes up to 7.
        for (var candidate = degree - 3; candidate <= degree + 3; candidate++)
        {
            // The second modulo keeps rel between 0 and 6 when the candidate lies below the chord.
            var rel = ((candidate - chord) % 7 + 7) % 7;
            var ok = rootOnly ? rel == 0 : rel is 0 or 2 or 4;
            if (!ok) continue;
            var d = Math.Abs(candidate - degree);
            // The strict comparison keeps the lower of two equally near tones: over chord 0,
            // degree 1 goes to 0 and not 2.
            if (d < bestDistance) { best = candidate; bestDistance = d; }
        }
        return best;
    }
}
