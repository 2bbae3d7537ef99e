using System.Globalization;
using System.Text;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Writes the game's warnings and errors, with their time, into a log file in the player's data
/// folder, so a player can send it. The last few runs are kept (broodmoon.log, broodmoon.1.log,
/// broodmoon.2.log). A file that cannot be written never stops the game: the log then only
/// reaches the console.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "broodmoon.log";

    /// <summary>How many runs' logs are kept, this one included.</summary>
    public const int KeptRuns = 3;

    /// <summary>The most one run writes into its file: a warning repeated every frame must not fill the disk.</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private StreamWriter? _writer;
    private readonly long _maxBytes;
    private long _written;

    /// <summary>The file being written, or null when none could be opened.</summary>
    public string? Path { get; }

    /// <summary>Why the file could not be opened (null when it is open).</summary>
    public string? Failure { get; }

    private LogFile(string? path, StreamWriter? writer, string? failure, long maxBytes)
    {
        Path = path;
        _writer = writer;
        Failure = failure;
        _maxBytes = maxBytes;
    }

    /// <summary>Rotates the older logs and opens a fresh one in the folder (never throws).</summary>
    public static LogFile Open(string directory, long maxBytes = DefaultMaxBytes)
    {
        string? path = null;
        try
        {
            Directory.CreateDirectory(directory);
            path = System.IO.Path.Combine(directory, FileName);
            Rotate(directory);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            return new LogFile(path, writer, null, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new LogFile(path, null, e.Message, maxBytes);
        }
    }

    /// <summary>broodmoon.1.log → broodmoon.2.log, broodmoon.log → broodmoon.1.log; the oldest goes.</summary>
    public static void Rotate(string directory)
    {
        for (var i = KeptRuns - 1; i >= 1; i--)
        {
            var from = System.IO.Path.Combine(directory, NameOf(i - 1));
            var to = System.IO.Path.Combine(directory, NameOf(i));
            if (!File.Exists(from)) continue;
            try { File.Move(from, to, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* an old log that will not move is not worth stopping for */ }
        }
    }

    /// <summary>The file name of the log that many runs ago (0 = this run).</summary>
    public static string NameOf(int runsAgo) => runsAgo == 0 ? FileName : $"broodmoon.{runsAgo}.log";

    /// <summary>One line as it is written: UTC time, the level in brackets, the message.</summary>
    public static string Format(LogEntry entry) =>
        $"{entry.Stamp.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)}Z [{entry.Level}] {entry.Message}";

    /// <summary>Hooks the console and this file onto a log: warnings and errors only.</summary>
    public void Attach(Log log)
    {
        log.AddSink(Write);
    }

    public void Write(LogEntry entry)
    {
        if (entry.Level == LogLevel.Info) return;
        var line = Format(entry);
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
        var w = _writer;
        if (w is null) return;
        try
        {
            _written += Encoding.UTF8.GetByteCount(line) + 1;
            if (_written > _maxBytes)
            {
                // Full: say so once and leave the rest of the run to the console.
                w.WriteLine(Format(entry with { Level = LogLevel.Warning, Message = "日志文件已满，之后的日志只输出到控制台。" }));
                _writer = null;
                w.Dispose();
                return;
            }
            w.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk or a vanished folder: keep playing, keep the console.
            _writer = null;
            try { w.Dispose(); } catch (IOException) { }
        }
    }

    public void Dispose()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }
}
