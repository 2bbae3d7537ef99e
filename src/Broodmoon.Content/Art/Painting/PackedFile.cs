using Microsoft.Win32.SafeHandles;

namespace Broodmoon.Content.Art;

/// <summary>
/// Where pictures painted ahead of need wait, packed: a scratch file of the process's own in the
/// temporary folder, gone when the process ends (on Linux and macOS it has no name from the
/// start). What waits there costs the game no memory; reading a picture back comes from the
/// system's file cache. When no such file can be had, the packed pictures stay in memory.
/// </summary>
public sealed class PackedFile
{
    private readonly object _gate = new();
    private SafeFileHandle? _handle;
    private bool _failed;
    private long _end;

    /// <summary>Bytes written so far.</summary>
    public long Length => Interlocked.Read(ref _end);

    /// <summary>True when the file can be had (made now if it was not yet).</summary>
    public bool Usable => Handle() is not null;

    /// <summary>Writes the bytes at the end of the file; where they went, or none when the file cannot be had.</summary>
    public long? Put(ReadOnlySpan<byte> bytes)
    {
        if (Handle() is not { } handle) return null;
        var at = Interlocked.Add(ref _end, bytes.Length) - bytes.Length;
        try
        {
            RandomAccess.Write(handle, bytes, at);
            return at;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk: what is written stays readable, the rest is kept in memory.
            return null;
        }
    }

    /// <summary>Reads back bytes written by <see cref="Put"/>.</summary>
    public void Read(long at, Span<byte> into)
    {
        var handle = _handle ?? throw new InvalidOperationException("Nothing was written.");
        var done = 0;
        while (done < into.Length)
        {
            var read = RandomAccess.Read(handle, into[done..], at + done);
            if (read <= 0) throw new EndOfStreamException("A packed picture is missing from its file.");
            done += read;
        }
    }

    private SafeFileHandle? Handle()
    {
        if (_handle is { } open) return open;
        lock (_gate)
        {
            if (_handle is not null || _failed) return _handle;
            try
            {
                var path = Path.Combine(Path.GetTempPath(), $"broodmoon-pictures-{Environment.ProcessId}-{Guid.NewGuid():N}.bin");
                var handle = File.OpenHandle(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, FileOptions.DeleteOnClose);
                // Where an open file can lose its name, it does so now: nothing is left behind even if the process is killed.
                if (!OperatingSystem.IsWindows()) File.Delete(path);
                _handle = handle;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                _failed = true;
            }
            return _handle;
        }
    }
}
