/*
 * Checks the music tracks for length, repeatability, distinctness and a clean loop seam, and the
 * scene names that share a track. Two sets of samples are compared: the clips that ClipChecks and
 * MakeClip give, and a second render that goes straight through Render16 and is kept in Fresh.
 * Fresh is filled in parallel on first use and shared by the cases of the theory, so each track is
 * rendered again only once. Which tracks count as loops is asked of SoundLibrary.IsLoop.
 */
using System.Collections.Concurrent;
using Broodmoon.Content.Sound;

namespace Broodmoon.Content.Tests.Sound;

public class MusicTests
{
    private static readonly Lazy<IReadOnlyDictionary<string, short[]>> Fresh = new(() =>
    {
        // Written from several threads at once by Parallel.ForEach, which a plain Dictionary does
        // not allow.
        var result = new ConcurrentDictionary<string, short[]>(StringComparer.Ordinal);
        Parallel.ForEach(SoundNames.Music, name => result[name] = SoundLibrary.Render16(name));
        return result;
    });

    public static TheoryData<string, float, float> Tracks => new()
    {
        { SoundNames.LevelTrack, 60, 120 },
        { SoundNames.LevelMenuTrack, 60, 120 },
        { SoundNames.EncyclopediaTrack, 60, 120 },
        { SoundNames.TitleTrack, 60, 120 },
        { SoundNames.BattleFirst, 60, 120 },
        { SoundNames.Battle2, 60, 120 },
        { SoundNames.Battle3, 60, 120 },
        { SoundNames.VictoryLoop, 8, 30 },
        { SoundNames.VictoryFirst, 2, 8 },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Tracks_have_their_length_and_compose_the_same_every_time(string name, float minSeconds, float maxSeconds)
    {
        var clip = SoundLibrary.MakeClip(name)!;
        Assert.InRange(clip.length, minSeconds, maxSeconds);
        var fresh = Fresh.Value[name];
        // Lengths are compared first, so a wrong length is reported as such and not as a
        // difference in the samples.
        Assert.Equal(clip.samplesPerChannel, fresh.Length);
        Assert.True(ClipChecks.Steps(name).AsSpan().SequenceEqual(fresh), $"{name} came out different the second time");
    }

    [Fact]
    public void Every_track_is_a_different_piece()
    {
        var tracks = SoundNames.Music.Select(ClipChecks.Samples).ToArray();
        for (var i = 0; i < tracks.Length; i++)
            for (var j = i + 1; j < tracks.Length; j++)
            {
                // Only the common length is compared: spans of unequal length are never equal, so
                // a track that is merely a cut copy of another would otherwise pass as different.
                var n = Math.Min(tracks[i].Length, tracks[j].Length);
                Assert.False(tracks[i].AsSpan(0, n).SequenceEqual(tracks[j].AsSpan(0, n)), $"{SoundNames.Music[i]} and {SoundNames.Music[j]}");
            }
    }

    public static TheoryData<string> Loops()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundNames.Music.Where(SoundLibrary.IsLoop)) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_looping_track_runs_across_its_seam_without_a_gap(string name)
    {
        // The ringing of the last bar is folded onto the first and the notes pulled ahead of the
        // first beat onto the last: the seam is as full as the music around it. A fade at the
        // edges would be a gap of a few milliseconds every time round, heard as a tick.
        var s = ClipChecks.Samples(name);
        // A two-hundredth of a second, 5 ms of samples.
        var window = SoundLibrary.MusicRate / 200;
        double Rms(int from)
        {
            double sum = 0;
            for (var i = 0; i < window; i++)
            {
                // Wraps any index into the clip, also a negative one, for which % gives a negative
                // result: with 1000 samples, -110 becomes -110, then 890.
                var x = s[((from + i) % s.Length + s.Length) % s.Length];
                sum += x * (double)x;
            }
            return Math.Sqrt(sum / window);
        }
        // Starts half a window before sample 0, so the window takes in the end of the clip and its
        // start.
        var seam = Rms(-window / 2);
        // Six windows centred 20, 30 and 40 ms to either side of the seam; their average is the
        // local loudness, so a quiet passage is not mistaken for a gap.
        var around = new[] { -8, -6, -4, 4, 6, 8 }.Select(k => Rms(k * window - window / 2)).Average();
        Assert.True(seam > around * 0.5, $"{name}: {seam:F4} at the seam against {around:F4} around it");
        Assert.True(SoundLibrary.MakeClip(name)!.length > 8f, $"{name} is too short to loop without tiring");
    }

    [Fact]
    public void Only_the_fanfare_is_not_a_loop()
    {
        Assert.Equal([SoundNames.VictoryFirst], SoundNames.Music.Where(n => !SoundLibrary.IsLoop(n)));
    }

    [Fact]
    public void A_scene_that_shares_a_track_hears_the_same_music_under_its_own_name()
    {
        foreach (var (scene, track) in SoundNames.SharedTracks)
        {
            var clip = SoundLibrary.MakeClip(scene)!;
            Assert.Equal(scene, clip.name);
            Assert.Equal(SoundLibrary.MakeClip(track)!.samplesPerChannel, clip.samplesPerChannel);
            Assert.True(clip.samples.AsSpan().SequenceEqual(ClipChecks.Samples(track)), scene);
            Assert.True(SoundLibrary.IsLoop(scene));
        }
    }
}
