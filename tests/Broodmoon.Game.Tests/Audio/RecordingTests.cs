using Broodmoon.Engine;
using Broodmoon.Game.Simulation;
using Broodmoon.Game.Tests.Support;

namespace Broodmoon.Game.Tests.Audio;

// Its battles run loops of their own, which keep their settings in the program's folder.
[Collection(ProcessWide.Collection)]
public sealed class RecordingTests
{
    private static (BattleRun.Result result, WavRecorder recording, byte[] file) RecordBattle(int seed, float seconds)
    {
        var path = Path.Combine(Path.GetTempPath(), "broodmoon-battle-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var recording = WavRecorder.Open(path, AudioSystem.DefaultOutputRate, out var error) ?? throw new InvalidOperationException(error);
            var result = BattleRun.Play(seed, maxGameSeconds: seconds, recording: recording);
            Assert.True(recording.Close(), recording.Failure);
            return (result, recording, File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_headless_battle_records_what_the_mixer_played_the_same_way_every_time()
    {
        var (result, recording, file) = RecordBattle(7, 25f);
        Assert.Equal(0, result.errors);
        // As long as the battle ran, at the mixer's rate, in one valid file.
        Assert.InRange(recording.Seconds, result.gameSeconds - 0.05, result.gameSeconds + 0.05);
        Assert.Equal(44 + recording.FramesWritten * 4, file.Length);
        Assert.Equal(AudioSystem.DefaultOutputRate, BitConverter.ToInt32(file, 24));
        // Loud enough to be a battle, never at full scale.
        Assert.InRange(recording.Peak, 0.2f, AudioSystem.Ceiling + 1e-4f);
        Assert.True(recording.Rms > 0.02, $"RMS {recording.Rms:F4}");
        // The level's music and the scene chime sound before any unit is out of its egg.
        var opening = Rms(file, 0.5, 2.5);
        Assert.True(opening > 0.01, $"the first seconds are near silence ({opening:F4})");

        var (_, again, second) = RecordBattle(7, 25f);
        Assert.Equal(recording.FramesWritten, again.FramesWritten);
        Assert.True(file.AsSpan().SequenceEqual(second), "the same battle sounded different the second time");
    }

    private static double Rms(byte[] wav, double from, double to)
    {
        var start = 44 + (int)(from * AudioSystem.DefaultOutputRate) * 4;
        var end = Math.Min(wav.Length, 44 + (int)(to * AudioSystem.DefaultOutputRate) * 4);
        double sum = 0;
        var n = 0;
        for (var i = start; i + 1 < end; i += 2, n++)
        {
            var s = BitConverter.ToInt16(wav, i) / 32768.0;
            sum += s * s;
        }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }
}
