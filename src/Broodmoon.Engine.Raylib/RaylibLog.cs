using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Raylib's own warnings and errors (a texture the GPU refused, a shader that did not build)
/// go into the game's log, with its time and into its file, instead of only to the console, so
/// a player's log tells the whole story.
/// </summary>
internal static class RaylibLog
{
    private static Log? _target;
    private static readonly Dictionary<string, int> Seen = new(StringComparer.Ordinal);

    /// <summary>Times one raylib line is logged; a line raylib repeats every frame then stops.</summary>
    public const int TimesLogged = 3;

    /// <summary>
    /// Whether this occurrence of a line goes into the log: the first few do; the last of them
    /// says the rest are left out.
    /// </summary>
    public static bool ShouldLog(Dictionary<string, int> seen, string line, out bool last)
    {
        seen.TryGetValue(line, out var n);
        seen[line] = ++n;
        last = n == TimesLogged;
        return n <= TimesLogged;
    }

    public static unsafe void Attach(Log log)
    {
        _target = log;
        Seen.Clear();
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    public static unsafe void Detach()
    {
        _target = null;
        Raylib.SetTraceLogCallback(null);
    }

    /// <summary>The game's words for a raylib line: null for chatter the log does not keep.</summary>
    public static string? Describe(TraceLogLevel level, string message) => level switch
    {
        TraceLogLevel.Warning or TraceLogLevel.Error or TraceLogLevel.Fatal => "raylib: " + message.Trim(),
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var log = _target;
            if (log is null) return;
            var kind = (TraceLogLevel)level;
            if (Describe(kind, Logging.GetLogMessage((nint)text, (nint)args)) is not { } line) return;
            if (!ShouldLog(Seen, line, out var last)) return;
            if (last) line += "（重复出现，不再记录）";
            if (kind == TraceLogLevel.Warning) log.Warning(line);
            else log.Error(line);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An exception must never cross back into raylib's C code.
        }
    }
}
