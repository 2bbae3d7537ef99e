using System.Diagnostics;
using Broodmoon.Content.Sound;
using Broodmoon.Engine;
using Broodmoon.Game;
using Broodmoon.Game.Settings;

namespace Broodmoon.Bench;

/// <summary>
/// What the game's sound costs: making every effect and every music track from scratch (one
/// thread, no cache), and mixing N effects at once into one buffer of the desktop's sound stream.
/// "units" is the number of clips made, or of voices mixed.
/// </summary>
public sealed class SoundScenario : IBenchScenario
{
    /// <summary>Frames of one buffer of the desktop's 44.1 kHz stream.</summary>
    private const int BufferFrames = 2048;

    private static readonly int[] Voices = [8, 16, 32, 48];

    public string Name => "sound";

    public string Description => "making every effect and track from scratch, and mixing 8 to 48 effects into one stream buffer";

    public void Run(BenchOptions options, TextWriter output)
    {
        foreach (var (bench, names) in new[] { ("sound-effects", SoundNames.Effects), ("sound-music", SoundNames.Music) })
        {
            var report = new BenchReport();
            var all = Stopwatch.GetTimestamp();
            foreach (var name in names)
            {
                var start = Stopwatch.GetTimestamp();
                _ = SoundLibrary.Render(name);
                report.AddSince(start);
            }
            output.WriteLine(report.Line(bench, names.Count, ("totalMs", Stopwatch.GetElapsedTime(all).TotalMilliseconds)));
        }

        foreach (var n in Voices)
        {
            var report = MeasureMix(n, options);
            output.WriteLine(report.Line("sound-mix", n, ("bufferMs", BufferFrames * 1000.0 / 44100)));
            output.Flush();
        }
    }


    /// <summary>Mix time of one stream buffer with n effects sounding (long ones, restarted as they end).</summary>
    private static BenchReport MeasureMix(int voices, BenchOptions options)
    {
        var loop = new GameLoop(options.Seed);
        GameBootstrap.Install(loop);
        loop.Audio.HostMixes = true;
        var names = SoundNames.Effects.Where(n => SoundLibrary.MakeClip(n)!.length > 0.8f).ToArray();
        var sources = new List<AudioSource>();
        for (var i = 0; i < voices; i++)
        {
            var source = new SceneObject("2DSound_" + i, loop).AddComponent<AudioSource>();
            source.clip = UnitControl.LoadAudioClip(names[i % names.Length]);
            source.panStereo = (i % 7 - 3) / 3f;
            source.volume = 0.5f;
            source.clip!.Synthesise();
            source.Play();
            sources.Add(source);
        }
        var buffer = new float[BufferFrames * 2];
        var report = new BenchReport();
        for (var f = 0; f < options.WarmupFrames + options.Frames; f++)
        {
            foreach (var s in sources)
                if (!s.isPlaying) s.Play();
            var start = Stopwatch.GetTimestamp();
            loop.Audio.Mix(buffer, 44100);
            if (f >= options.WarmupFrames) report.AddSince(start);
        }
        return report;
    }
}
