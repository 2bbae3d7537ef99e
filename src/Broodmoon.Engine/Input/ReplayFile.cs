using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Broodmoon.Engine;

/// <summary>Why a replay file was refused.</summary>
public enum ReplayProblem
{
    None,
    /// <summary>The file is missing or cannot be read.</summary>
    Unreadable,
    /// <summary>The file is larger than any replay can be.</summary>
    TooLarge,
    /// <summary>The file is not a replay at all.</summary>
    NotAReplay,
    /// <summary>A replay of another format version.</summary>
    OtherVersion,
    /// <summary>The file was cut short or changed after it was written.</summary>
    Damaged,
}

/// <summary>A replay file as read: the game's header (JSON) and the frames, or why it was refused.</summary>
public sealed record ReplayRead(ReplayProblem Problem, string Message, string Header, InputLog? Log)
{
    public bool Ok => Problem == ReplayProblem.None;

    public static ReplayRead Refused(ReplayProblem problem, string message) => new(problem, message, "", null);
}

/// <summary>
/// The replay file: a header the game writes (JSON of its own record: seed, mode, settings,
/// result) and the recorded frames, behind a magic word and a format version, closed by a
/// SHA-256 of everything before it.
///
/// A replay comes from outside, so reading trusts nothing: the size is checked before anything
/// is read, the checksum before anything is parsed, every count against the bytes that are left
/// before anything is allocated, and every value against what a recording can hold. A file that
/// fails any of it is refused with a message that says which, never half played.
/// </summary>
public static class ReplayFile
{
    public const int FormatVersion = 1;

    private static ReadOnlySpan<byte> Magic => "BMREPLAY"u8;

    /// <summary>No replay is larger: four hours of frames with a busy hand fit in a fraction of it.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public const int MaxHeaderBytes = 256 * 1024;

    /// <summary>Four hours at 240 frames a second.</summary>
    public const int MaxFrames = 4 * 3600 * 240;

    /// <summary>No frame is recorded longer than this (the loop clamps far below; a stalled window may report more).</summary>
    public const float MaxFrameSeconds = 3600f;

    /// <summary>No window side is believed beyond this.</summary>
    public const int MaxScreenSide = 16384;

    private const int ChecksumBytes = 32;

    // ------------------------------------------------------------------ writing

    public static byte[] Write(string header, InputLog log)
    {
        using var body = new MemoryStream();
        body.Write(Magic);
        WriteU16(body, FormatVersion);
        WriteU16(body, 0);
        var headerBytes = System.Text.Encoding.UTF8.GetBytes(header);
        if (headerBytes.Length > MaxHeaderBytes) throw new ArgumentException("The header is larger than a replay may carry.", nameof(header));
        WriteVar(body, (uint)headerBytes.Length);
        body.Write(headerBytes);

        WriteVar(body, (uint)log.FrameCount);
        WriteVar(body, (uint)log.EventCount);
        WriteVar(body, (uint)log.Checkpoints.Count);
        Span<byte> four = stackalloc byte[4];
        for (var f = 0; f < log.FrameCount; f++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(four, log.FrameSeconds(f));
            body.Write(four);
            var events = log.EventsOf(f);
            WriteVar(body, (uint)events.Length);
            foreach (var e in events) WriteEvent(body, e);
        }
        var last = -1;
        Span<byte> eight = stackalloc byte[8];
        foreach (var c in log.Checkpoints)
        {
            WriteVar(body, (uint)(c.Frame - last));
            last = c.Frame;
            BinaryPrimitives.WriteUInt64LittleEndian(eight, c.Digest);
            body.Write(eight);
        }
        var sum = SHA256.HashData(body.GetBuffer().AsSpan(0, (int)body.Length));
        body.Write(sum);
        return body.ToArray();
    }

    /// <summary>Writes the file through a temporary one beside it, so a failed write never leaves half a replay.</summary>
    public static bool TryWriteFile(string path, string header, InputLog log, out string? error)
    {
        var temp = path + ".tmp";
        try
        {
            var bytes = Write(header, log);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            error = e.Message;
            return false;
        }
    }

    private static void WriteEvent(Stream s, in InputEvent e)
    {
        s.WriteByte((byte)e.Kind);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                WriteVar(s, (uint)e.Code);
                break;
            case InputEventKind.Pointer or InputEventKind.Scroll:
                WriteF32(s, e.X);
                WriteF32(s, e.Y);
                break;
            case InputEventKind.Screen:
                WriteVar(s, (uint)e.Width);
                WriteVar(s, (uint)e.Height);
                s.WriteByte((byte)(e.Code == 1 ? 1 : 0));
                break;
        }
    }

    private static void WriteU16(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v);
        s.Write(b);
    }

    private static void WriteF32(Stream s, float v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, v);
        s.Write(b);
    }

    private static void WriteVar(Stream s, uint v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    // ------------------------------------------------------------------ reading

    /// <summary>Reads a replay file, refusing one that is missing, too large, not a replay, of another version or damaged.</summary>
    public static ReplayRead ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return ReplayRead.Refused(ReplayProblem.Unreadable, $"找不到录像文件“{path}”。");
            if (info.Length > MaxFileBytes) return ReplayRead.Refused(ReplayProblem.TooLarge, $"“{path}”有{info.Length / 1048576} MB，比任何录像都大，不是录像文件。");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Read what is there, never more than the cap, whatever the file's length said a moment ago.
            using var copy = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                copy.Write(buffer, 0, n);
                if (copy.Length > MaxFileBytes) return ReplayRead.Refused(ReplayProblem.TooLarge, $"“{path}”比任何录像都大，不是录像文件。");
            }
            bytes = copy.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ReplayRead.Refused(ReplayProblem.Unreadable, $"无法读取录像文件“{path}”：{e.Message}");
        }
        return Read(bytes);
    }

    /// <summary>Reads a replay from its bytes (see <see cref="ReadFile"/>).</summary>
    public static ReplayRead Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes) return ReplayRead.Refused(ReplayProblem.TooLarge, "文件比任何录像都大，不是录像文件。");
        if (bytes.Length < Magic.Length + 4 || !bytes[..Magic.Length].SequenceEqual(Magic))
            return ReplayRead.Refused(ReplayProblem.NotAReplay, "这不是虫巢之月的录像文件。");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(Magic.Length, 2));
        if (version != FormatVersion)
            return ReplayRead.Refused(ReplayProblem.OtherVersion, $"录像文件是第{version}版格式，本游戏只能播放第{FormatVersion}版：无法按原样重现这场战斗。");
        if (bytes.Length < Magic.Length + 4 + ChecksumBytes) return Damaged("文件不完整");
        var body = bytes[..^ChecksumBytes];
        Span<byte> sum = stackalloc byte[ChecksumBytes];
        SHA256.HashData(body, sum);
        if (!sum.SequenceEqual(bytes[^ChecksumBytes..])) return Damaged("校验和不符，文件被截断或改动过");

        var r = new Reader(body, Magic.Length + 4);
        try
        {
            var headerLength = r.Count(MaxHeaderBytes, 1);
            var header = System.Text.Encoding.UTF8.GetString(r.Bytes(headerLength));
            // Each frame takes at least five bytes, each event one, each checkpoint nine: counts
            // the rest of the file cannot hold are refused before anything is allocated for them.
            var frames = r.Count(MaxFrames, 5);
            var events = r.Count(int.MaxValue, 1);
            var checkpoints = r.Count(frames, 9);
            if ((long)frames * 5 + events + (long)checkpoints * 9 > r.Left) return Damaged("记录的帧数与文件长度不符");
            var log = new InputLog();
            log.Reserve(frames, events, checkpoints);
            var seen = 0;
            var scratch = new InputEvent[16];
            for (var f = 0; f < frames; f++)
            {
                var seconds = r.F32();
                if (!float.IsFinite(seconds) || seconds < 0f || seconds > MaxFrameSeconds) return Damaged($"第{f}帧的时长无效");
                var n = r.Count(events - seen, 1);
                if (n > scratch.Length) scratch = new InputEvent[Math.Max(n, scratch.Length * 2)];
                for (var i = 0; i < n; i++)
                {
                    if (!ReadEvent(ref r, out scratch[i])) return Damaged($"第{f}帧的输入无效");
                }
                seen += n;
                log.AddFrame(seconds, scratch.AsSpan(0, n));
            }
            if (seen != events) return Damaged("输入事件的数目不符");
            var last = -1;
            for (var i = 0; i < checkpoints; i++)
            {
                var step = r.Count(frames, 0);
                if (step < 1 || last + step >= frames) return Damaged("校验点不在录像的帧内");
                last += step;
                log.AddCheckpoint(last, r.U64());
            }
            if (r.Left != 0) return Damaged("文件末尾有多余的数据");
            return new ReplayRead(ReplayProblem.None, "", header, log);
        }
        catch (FormatException e)
        {
            return Damaged(e.Message);
        }
    }

    private static ReplayRead Damaged(string why) => ReplayRead.Refused(ReplayProblem.Damaged, $"录像文件已损坏（{why}），无法播放。");

    private static bool ReadEvent(ref Reader r, out InputEvent e)
    {
        e = default;
        var kind = (InputEventKind)r.Byte();
        switch (kind)
        {
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                {
                    var code = r.Count(int.MaxValue, 0);
                    if (!Enum.IsDefined((Key)code) || code == (int)Key.None) return false;
                    e = new InputEvent(kind, code);
                    return true;
                }
            case InputEventKind.Pointer or InputEventKind.Scroll:
                {
                    var x = r.F32();
                    var y = r.F32();
                    // A pointer far off any screen is no pointer a window ever reported.
                    if (!float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(x) > 1e6f || MathF.Abs(y) > 1e6f) return false;
                    e = new InputEvent(kind, 0, x, y);
                    return true;
                }
            case InputEventKind.ButtonDown or InputEventKind.ButtonUp:
                e = new InputEvent(kind, 0);
                return true;
            case InputEventKind.Screen:
                {
                    var w = r.Count(int.MaxValue, 0);
                    var h = r.Count(int.MaxValue, 0);
                    var full = r.Byte();
                    if (w < 1 || h < 1 || w > MaxScreenSide || h > MaxScreenSide || full > 1) return false;
                    e = InputEvent.ScreenSize(w, h, full == 1);
                    return true;
                }
            default:
                return false;
        }
    }

    /// <summary>Reads the body front to back; running past its end is a damaged file, not a crash.</summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _b;
        private int _at;

        public Reader(ReadOnlySpan<byte> bytes, int at)
        {
            _b = bytes;
            _at = at;
        }

        public readonly long Left => _b.Length - _at;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || n > _b.Length - _at) throw new FormatException("文件在记录中途结束");
            var s = _b.Slice(_at, n);
            _at += n;
            return s;
        }

        public ReadOnlySpan<byte> Bytes(int n) => Take(n);

        public byte Byte() => Take(1)[0];

        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

        /// <summary>A count of at most <paramref name="max"/> things of at least <paramref name="minBytesEach"/> bytes each, that the rest of the file can hold.</summary>
        public int Count(int max, int minBytesEach)
        {
            uint v = 0;
            for (var shift = 0; ; shift += 7)
            {
                if (shift > 28) throw new FormatException("数目的编码过长");
                var b = Byte();
                v |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            if (v > (uint)max) throw new FormatException("数目超出范围");
            if (minBytesEach > 0 && (long)v * minBytesEach > Left) throw new FormatException("数目超出文件的长度");
            return (int)v;
        }
    }
}
