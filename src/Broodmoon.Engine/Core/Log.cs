namespace Broodmoon.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime, DateTimeOffset Stamp);

/// <summary>
/// The loop's log. Every failure the game survives ends up here as a warning or an error;
/// sinks (console, file, a test's collector) see each line as it is written.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogEntry>> _sinks = new();
    private readonly List<LogEntry> _recent = new();
    private readonly Func<double> _clock;

    /// <summary>How many lines the log keeps in memory for inspection.</summary>
    public int KeepRecent { get; set; } = 4096;

    public Log(Func<double>? realClock = null) => _clock = realClock ?? (() => 0d);

    public IReadOnlyList<LogEntry> Recent => _recent;

    public void AddSink(Action<LogEntry> sink) => _sinks.Add(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _clock(), DateTimeOffset.UtcNow);
        if (_recent.Count >= KeepRecent) _recent.RemoveRange(0, KeepRecent / 4);
        _recent.Add(entry);
        foreach (var sink in _sinks)
        {
            // A sink that fails (a full disk, a closed console) must not take down the code that
            // only wanted to say something: logging happens inside every failure handler.
            try { sink(entry); }
            catch (Exception) { }
        }
    }

    public void Clear() => _recent.Clear();

    public bool Contains(LogLevel level, string text) => _recent.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
}
