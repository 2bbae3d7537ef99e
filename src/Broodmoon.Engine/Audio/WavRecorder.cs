using System.Buffers.Binary;

namespace Broodmoon.Engine;

/// <summary>
/// Writes what the mixer played to a 16-bit stereo WAV file, for listening to a run and for
/// checks where no sound device exists. The header is written first with the sizes left open
/// and filled in when the recording is closed. Writing allocates nothing per call; a failed
/// write ends the recording and is kept as <see cref="Failure"/>, never passed off as success.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    private const int HeaderBytes = 44;
    private const int ChunkFrames = 4096;

    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[ChunkFrames * 4];
    private uint _dither = 0x9E3779B9u;
    private bool _closed;
    private double _sumSquares;

    private WavRecorder(string path, FileStream file, int sampleRate)
    {
        Path = path;
        _file = file;
        SampleRate = sampleRate;
    }

    public string Path { get; }
    public int SampleRate { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten { get; private set; }

    public double Seconds => (double)FramesWritten / SampleRate;

    /// <summary>The loudest sample written (1 is full scale).</summary>
    public float Peak { get; private set; }

    /// <summary>Root mean square of every sample written.</summary>
    public double Rms => FramesWritten == 0 ? 0 : Math.Sqrt(_sumSquares / (FramesWritten * 2));

    /// <summary>Why the recording stopped early, if it did.</summary>
    public string? Failure { get; private set; }

    /// <summary>Creates the file (and its folder); null, with the reason, when that cannot be done.</summary>
    public static WavRecorder? Open(string path, int sampleRate, out string? error)
    {
        error = null;
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            if (System.IO.Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            var file = new FileStream(full, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
            var recorder = new WavRecorder(full, file, sampleRate);
            recorder.WriteHeader();
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Appends interleaved stereo frames (values outside [-1, 1] are held at full scale).</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        if (_closed || Failure is not null) return;
        var peak = Peak;
        while (stereo.Length >= 2)
        {
            var frames = Math.Min(ChunkFrames, stereo.Length / 2);
            for (var i = 0; i < frames * 2; i++)
            {
                var x = stereo[i];
                if (!float.IsFinite(x)) x = 0f;
                x = Math.Clamp(x, -1f, 1f);
                var a = MathF.Abs(x);
                if (a > peak) peak = a;
                _sumSquares += (double)x * x;
                // Triangular dither of one step: quiet tails fade into a faint hiss, not a grainy buzz.
                var v = x * 32767f + (NextDither() - NextDither());
                var s = (short)Math.Clamp((int)MathF.Round(v), -32768, 32767);
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), s);
            }
            try
            {
                _file.Write(_bytes, 0, frames * 4);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Failure = e.Message;
                break;
            }
            FramesWritten += frames;
            stereo = stereo[(frames * 2)..];
        }
        Peak = peak;
    }

    private float NextDither()
    {
        // xorshift: the same run writes the same file.
        var x = _dither;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _dither = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        var dataBytes = (uint)Math.Min(uint.MaxValue - HeaderBytes, FramesWritten * 4);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], dataBytes + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)SampleRate * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], dataBytes);
        _file.Write(h);
    }

    /// <summary>Fills in the sizes and closes the file; false (with <see cref="Failure"/>) when that failed.</summary>
    public bool Close()
    {
        if (_closed) return Failure is null;
        _closed = true;
        try
        {
            _file.Position = 0;
            WriteHeader();
            _file.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure ??= e.Message;
        }
        finally
        {
            _file.Dispose();
        }
        return Failure is null;
    }

    public void Dispose() => Close();
}
