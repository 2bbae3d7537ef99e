using System.Collections.Concurrent;
using Broodmoon.Content.Sound;

namespace Broodmoon.Content.Tests.Sound;

public class MusicTests
{
    private static readonly Lazy<IReadOnlyDictionary<string, float[]>> Fresh = new(() =>
    {
        var result = new ConcurrentDictionary<string, float[]>(StringComparer.Ordinal);
        Parallel.ForEach(SoundNames.Music, name => result[name] = SoundLibrary.Render(name));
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
        Assert.Equal(clip.samplesPerChannel, fresh.Length);
        Assert.True(ClipChecks.Samples(name).AsSpan().SequenceEqual(fresh), $"{name} came out different the second time");
    }

    [Fact]
    public void Every_track_is_a_different_piece()
    {
        var tracks = SoundNames.Music.Select(ClipChecks.Samples).ToArray();
        for (var i = 0; i < tracks.Length; i++)
            for (var j = i + 1; j < tracks.Length; j++)
            {
                var n = Math.Min(tracks[i].Length, tracks[j].Length);
                Assert.False(tracks[i].AsSpan(0, n).SequenceEqual(tracks[j].AsSpan(0, n)), $"{SoundNames.Music[i]} and {SoundNames.Music[j]}");
            }
    }

    [Theory]
    [InlineData(SoundNames.LevelTrack)]
    [InlineData(SoundNames.BattleFirst)]
    [InlineData(SoundNames.VictoryLoop)]
    public void A_looping_track_is_as_loud_across_its_seam_as_inside(string name)
    {
        // The ringing of the last bar is folded onto the first: without it the loop would drop
        // to a dry, thin start every time round.
        var s = ClipChecks.Samples(name);
        var window = SoundLibrary.MusicRate / 4;
        double Rms(int from)
        {
            double sum = 0;
            for (var i = 0; i < window; i++) sum += s[(from + i) % s.Length] * (double)s[(from + i) % s.Length];
            return Math.Sqrt(sum / window);
        }
        var seam = Rms(s.Length - window / 2);
        var inside = Enumerable.Range(1, 16).Select(k => Rms(k * (s.Length / 17))).Average();
        Assert.True(seam > inside * 0.25, $"{name}: {seam:F3} at the seam against {inside:F3} inside");
    }
}
