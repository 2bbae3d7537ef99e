/*
 * Checks that a recorded session plays back exactly, and that its log survives being written to a
 * file and read again. RecordSession drives a Tally game while an InputRecorder listens; Replay
 * builds a second loop, restores the state the recorder found at its start and lets an InputPlayer
 * feed the log into it. Score is the digest on both sides, so a checkpoint compares the course of
 * the two games. The file tests write small logs, damage the bytes and expect a refusal with a
 * matching problem and message. The last test covers the pinned screen that playback relies on.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class ReplayTests
{
    /// <summary>
    /// A tiny game whose course hangs on everything a replay must bring back: keys and clicks
    /// with their frames, the pointer, the wheel, the screen size, the frame lengths (a timer on
    /// game time), and random draws that follow from all of them.
    /// </summary>
    private sealed class Tally : Behaviour
    {
        public readonly List<string> Seen = new();
        public float score;
        /// <summary>
        /// Game time of the next tick. Update handles at most one tick per frame, so if a long
        /// frame passes two of them, the second comes in the following frame.
        /// </summary>
        private float _next = 0.5f;

        public override void Update()
        {
            var f = Time.frameCount;
            if (Input.GetKeyDown(Key.A)) Seen.Add($"{f} A down");
            if (Input.GetKeyUp(Key.A)) Seen.Add($"{f} A up");
            // The draw happens only on a press, so an input that is missing or a frame late shifts
            // the random numbers of all that follows.
            if (Input.GetMouseButtonDown()) { Seen.Add($"{f} press {Input.mousePosition}"); score += Rand.Range(0f, 10f); }
            if (Input.GetMouseButtonUp()) Seen.Add($"{f} release");
            if (Input.mouseScrollDelta != Vector2.Zero) Seen.Add($"{f} wheel {Input.mouseScrollDelta}");
            if (Input.GetKey(Key.Space)) score += Time.deltaTime * Rand.value;
            if (Time.time >= _next)
            {
                _next += 0.5f;
                score += gameLoop.Screen.width / 1000f + Rand.value;
                Seen.Add($"{f} tick at {Time.time:0.000} on {gameLoop.Screen.width}x{gameLoop.Screen.height}");
            }
        }
    }

    /// <summary>
    /// Uses the raw bits of the score, so a difference in the last bit already counts as another
    /// game.
    /// </summary>
    private static ulong Score(GameLoop loop) =>
        (ulong)BitConverter.SingleToUInt32Bits(loop.Scenes.FindObjectOfType<Tally>()!.score);

    /// <summary>A session: a few idle frames, then recording starts mid-run, then input of every kind at uneven frame lengths.</summary>
    private static (InputRecorder rec, Tally tally, GameLoop loop) RecordSession(int seed = 11)
    {
        var host = new HeadlessHost(seed);
        var tally = new SceneObject("tally", host.Loop).AddComponent<Tally>();
        host.RunFrames(17);
        // With 7, the first checkpoint falls after frame 6, the next after frame 13, and so on.
        // Recording and playback must use the same digest function.
        var rec = new InputRecorder { CheckpointEvery = 7, Digest = Score };
        // The clock, input and screen state that Replay hands back later belong to this moment, 17
        // frames into the run.
        rec.Start(host.Loop);
        var lengths = new[] { 1f / 60f, 1f / 144f, 0.05f, 1f / 30f, 0.5f };
        // Frames are counted from the host's current index because the idle frames have already
        // used up the first ones. The last input lies 40 frames ahead, well within the 80 that are
        // run.
        host.PressKey(Key.A, host.FrameIndex + 3)
            .ReleaseKey(Key.A, host.FrameIndex + 9)
            .Click(new Vector2(400, 300), host.FrameIndex + 12)
            .InstantClick(new Vector2(410.5f, 299.25f), host.FrameIndex + 20)
            .PressKey(Key.Space, host.FrameIndex + 25)
            .At(host.FrameIndex + 30, i => i.AddScroll(new Vector2(0, -2)))
            .At(host.FrameIndex + 33, i => i.ReleaseAll())
            .MovePointer(new Vector2(12, 34), host.FrameIndex + 40);
        for (var f = 0; f < 80; f++)
        {
            host.FrameSeconds = lengths[f % lengths.Length];
            // Set before the step, so frame 45 itself already sees the new size.
            if (f == 45) host.Loop.Screen.HostSetSize(1280, 720, false);
            host.Step();
        }
        // Eighty frames are not a multiple of seven: the regular checkpoints end at frame 76, and
        // the closing one covers the last three. It has to come before Stop.
        rec.CloseWithCheckpoint();
        rec.Stop();
        return (rec, tally, host.Loop);
    }

    /// <summary>A fresh loop set up as the recording found its own, with the log playing into it.</summary>
    private static (InputPlayer player, Tally tally, GameLoop loop) Replay(InputRecorder rec, InputLog log, int seed = 11, Action<Tally>? tamper = null)
    {
        var host = new HeadlessHost(seed);
        var tally = new SceneObject("tally", host.Loop).AddComponent<Tally>();
        // The recording began 17 frames into its run: the replay takes over the state it found.
        host.RunFrames(17);
        // Runs before the clock and input are restored, yet its effect remains: the random state
        // is not among the things restored. It matches only through the same seed and the same
        // idle frames.
        tamper?.Invoke(tally);
        host.Loop.RestoreClock(rec.StartClock);
        host.Loop.Input.Restore(rec.StartInput);
        var player = new InputPlayer(log) { Digest = Score };
        // Start pins the screen to the recorded size, so the host's size set below is held back
        // until playback ends.
        player.Start(host.Loop, rec.StartScreen);
        // The host keeps handing over its own frame length and a window of its own; neither counts.
        host.FrameSeconds = 1f / 240f;
        host.Loop.Screen.HostSetSize(800, 600, true);
        while (!player.Finished) host.Step();
        return (player, tally, host.Loop);
    }

    [Fact]
    public void AReplayedSessionSeesEveryInputInItsFrameAndEndsInTheSameState()
    {
        var (rec, recorded, recLoop) = RecordSession();
        var (player, replayed, loop) = Replay(rec, rec.Log);

        Assert.Null(player.DivergedAt);
        Assert.Equal(80, player.NextFrame);
        // These two checks make sure the session really held a click at fractional coordinates and
        // a tick after the resize; otherwise two poorer lists could match and prove little.
        Assert.Contains(recorded.Seen, s => s.Contains("press <410.5, 299.25>", StringComparison.Ordinal));
        Assert.Contains(recorded.Seen, s => s.Contains("on 1280x720", StringComparison.Ordinal));
        Assert.Equal(recorded.Seen, replayed.Seen);
        Assert.Equal(recorded.score, replayed.score);
        Assert.Equal(recLoop.Time.timeAsDouble, loop.Time.timeAsDouble);
        // Equal states mean that both games ended at the same place in the random sequence, which
        // an equal score alone would not show.
        Assert.Equal(recLoop.Rand.State, loop.Rand.State);
        // The replay let go of the screen: the window's own size counts again.
        Assert.False(loop.Screen.IsPinned);
        Assert.Equal((800, 600), (loop.Screen.width, loop.Screen.height));
    }

    [Fact]
    public void AReplayThatDriftsFromTheRecordingStopsAtTheFirstCheckpointAfterIt()
    {
        var (rec, _, _) = RecordSession();
        // The same game with one random draw more before the replay: a different battle from the start.
        var (player, _, loop) = Replay(rec, rec.Log, tamper: t => t.Rand.NextUInt());
        // The extra draw first reaches the score with the tick that the 0.5 s frame, number 4,
        // sets off. The checkpoint after frame 6 is the first to see it, and playback stops with 7
        // as the next frame.
        Assert.Equal(6, player.DivergedAt);
        Assert.Equal(7, player.NextFrame);
        Assert.Null(loop.Player);
        Assert.False(loop.Screen.IsPinned);
    }

    [Fact]
    public void AFileHoldsTheLogAsRecorded()
    {
        var (rec, _, _) = RecordSession();
        // The header holds characters beyond ASCII, so its length in bytes differs from its length
        // in characters.
        var bytes = ReplayFile.Write("{\"seed\":11,\"名\":\"虫\"}", rec.Log);
        var read = ReplayFile.Read(bytes);
        Assert.True(read.Ok, read.Message);
        Assert.Equal("{\"seed\":11,\"名\":\"虫\"}", read.Header);
        var log = read.Log!;
        Assert.Equal(rec.Log.FrameCount, log.FrameCount);
        Assert.Equal(rec.Log.Events, log.Events);
        Assert.Equal(rec.Log.Checkpoints, log.Checkpoints);
        for (var f = 0; f < log.FrameCount; f++)
        {
            Assert.Equal(rec.Log.FrameSeconds(f), log.FrameSeconds(f));
            Assert.Equal(rec.Log.EventsOf(f).ToArray(), log.EventsOf(f).ToArray());
        }
        // What was read plays the same game as what was recorded.
        var (player, _, _) = Replay(rec, log);
        Assert.Null(player.DivergedAt);
        Assert.True(player.Finished);
    }

    [Fact]
    public void ALongQuietStretchBetweenCheckpointsReadsBack()
    {
        // Five thousand frames without input and one digest at the end: the file is short, the step is long.
        var log = new InputLog();
        for (var f = 0; f < 5000; f++) log.AddFrame(1f / 60f, ReadOnlySpan<InputEvent>.Empty);
        // Frames count from zero, so 4999 is the last of the five thousand. The digest fills all
        // 64 bits, which would expose a narrower encoding.
        log.AddCheckpoint(4999, ulong.MaxValue);
        var read = ReplayFile.Read(ReplayFile.Write("{}", log));
        Assert.True(read.Ok, read.Message);
        Assert.Equal(new[] { new InputLog.Checkpoint(4999, ulong.MaxValue) }, read.Log!.Checkpoints);
    }

    /// <summary>Bytes after a change, with the checksum made right again, as a hand that knows the format would.</summary>
    private static byte[] Resealed(byte[] bytes, Action<byte[]> change)
    {
        var copy = (byte[])bytes.Clone();
        change(copy);
        // The last 32 bytes are the SHA-256 of everything before them. The change has to come
        // first; with a stale checksum the reader would refuse the file there and never reach the
        // check the case is about.
        SHA256.HashData(copy.AsSpan(0, copy.Length - 32), copy.AsSpan(copy.Length - 32));
        return copy;
    }

    /// <summary>Where the frames begin: after the magic, version, header length and header.</summary>
    private static int FramesAt(byte[] bytes)
    {
        // Eight bytes of magic and four of version come first. The header length follows in groups
        // of seven bits, lowest first, with the high bit set while more bytes come: AC 02 is 44 +
        // 2 × 128 = 300. For the header "{}" the length takes one byte and the frames begin at 15.
        var at = 12;
        var len = 0;
        for (var shift = 0; ; shift += 7)
        {
            var b = bytes[at++];
            len |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        return at + len;
    }

    /// <summary>
    /// Each case turns a good file into a bad one and names the problem and a piece of the message
    /// it must give. The bytes FF FF 7F encode a frame count of 2,097,151, far more than such a
    /// short file can hold. Six bytes of FF run past the five that a 32-bit number can take. The
    /// offsets after FramesAt fit the small log written in the test below.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, ReplayProblem, string> DamagedFiles => new()
    {
        { "cut short", b => b[..(b.Length / 2)], ReplayProblem.Damaged, "损坏" },
        { "the checksum cut off", b => b[..^1], ReplayProblem.Damaged, "校验和不符" },
        { "one byte changed", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; }, ReplayProblem.Damaged, "校验和不符" },
        { "nothing but the magic", b => b[..8], ReplayProblem.NotAReplay, "不是" },
        { "another game's file", b => "PNG\r\n\x1a\n and more"u8.ToArray(), ReplayProblem.NotAReplay, "不是" },
        { "empty", b => Array.Empty<byte>(), ReplayProblem.NotAReplay, "不是" },
        { "a later format", b => Resealed(b, c => c[8] = 2), ReplayProblem.OtherVersion, "第2版" },
        { "a frame count the file cannot hold", b => Resealed(b, c => { var at = FramesAt(c); c[at] = 0xFF; c[at + 1] = 0xFF; c[at + 2] = 0x7F; }), ReplayProblem.Damaged, "损坏" },
        { "a count encoded past 32 bits", b => Resealed(b, c => { var at = FramesAt(c); for (var i = 0; i < 6; i++) c[at + i] = 0xFF; }), ReplayProblem.Damaged, "损坏" },
        { "a frame of no finite length", b => Resealed(b, c => BinaryPrimitives.WriteSingleLittleEndian(c.AsSpan(FramesAt(c) + 3), float.NaN)), ReplayProblem.Damaged, "时长" },
        { "bytes left over", b => Resealed([.. b[..^32], 0, .. b[^32..]], _ => { }), ReplayProblem.Damaged, "多余" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedOrForeignFileIsRefusedWithItsReason(string what, Func<byte[], byte[]> damage, ReplayProblem problem, string said)
    {
        var log = new InputLog();
        log.AddFrame(1f / 60f, new[] { new InputEvent(InputEventKind.KeyDown, (int)Key.Q) });
        log.AddFrame(1f / 60f, ReadOnlySpan<InputEvent>.Empty);
        log.AddCheckpoint(1, 42);
        var read = ReplayFile.Read(damage(ReplayFile.Write("{}", log)));
        // The case's name is used only as the message shown when the assertion fails.
        Assert.False(read.Ok, what);
        Assert.Null(read.Log);
        Assert.Equal(problem, read.Problem);
        Assert.Contains(said, read.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEventNoWindowCouldHaveSentIsRefused()
    {
        InputEvent[] bad =
        {
            new(InputEventKind.KeyDown, 9999),
            new(InputEventKind.Pointer, 0, float.PositiveInfinity, 3f),
            new((InputEventKind)99, 0),
            InputEvent.ScreenSize(ReplayFile.MaxScreenSide + 1, 600, false),
        };
        // Each event gets a log of its own, so one refusal can't hide that another event was let
        // through. Writing accepts them; it is the reader that refuses.
        foreach (var e in bad)
        {
            var log = new InputLog();
            log.AddFrame(0.016f, new[] { e });
            var read = ReplayFile.Read(ReplayFile.Write("{}", log));
            Assert.Equal(ReplayProblem.Damaged, read.Problem);
            Assert.Contains("输入无效", read.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AMissingFileAndAnOversizedOneAreRefusedBeforeTheyAreRead()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bm-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var missing = ReplayFile.ReadFile(Path.Combine(dir, "none.bmreplay"));
            Assert.Equal(ReplayProblem.Unreadable, missing.Problem);
            Assert.Contains("找不到", missing.Message, StringComparison.Ordinal);

            var huge = Path.Combine(dir, "huge.bmreplay");
            // Setting the length gives the file its size without writing that many bytes from
            // here. The stream must be closed before ReadFile opens the same path.
            using (var f = File.Create(huge)) f.SetLength(ReplayFile.MaxFileBytes + 1);
            Assert.Equal(ReplayProblem.TooLarge, ReplayFile.ReadFile(huge).Problem);

            var good = Path.Combine(dir, "good.bmreplay");
            var log = new InputLog();
            log.AddFrame(0.02f, ReadOnlySpan<InputEvent>.Empty);
            Assert.True(ReplayFile.TryWriteFile(good, "{\"x\":1}", log, out var error), error);
            // After a successful write no temporary neighbour may be left beside the file.
            Assert.False(File.Exists(good + ".tmp"));
            Assert.True(ReplayFile.ReadFile(good).Ok);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void APinnedScreenIgnoresTheHostAndTheGameUntilLetGo()
    {
        var loop = new GameLoop();
        var asked = new List<(int, int, bool)>();
        loop.Screen.ModeChanger = (w, h, f) => asked.Add((w, h, f));
        loop.Screen.HostSetSize(1920, 1080, true);
        loop.Screen.Pin(1280, 720, false);
        // Held back while pinned but remembered: this size, not the earlier 1920×1080 or the
        // game's 1600×900, is what Unpin brings out at the end.
        loop.Screen.HostSetSize(1000, 500, false);
        Assert.Equal((1280, 720, false), (loop.Screen.width, loop.Screen.height, loop.Screen.fullScreen));
        // The game's own mode change (a replayed settings click) takes effect without moving the real window.
        loop.Screen.SetResolution(1600, 900, true);
        Assert.Empty(asked);
        Assert.Equal((1600, 900, true), (loop.Screen.width, loop.Screen.height, loop.Screen.fullScreen));
        loop.Screen.Unpin();
        Assert.Equal((1000, 500, false), (loop.Screen.width, loop.Screen.height, loop.Screen.fullScreen));
    }
}
