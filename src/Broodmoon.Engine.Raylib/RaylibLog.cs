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

    public static unsafe void Attach(Log log)
    {
        _target = log;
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
            if (kind == TraceLogLevel.Warning) log.Warning(line);
            else log.Error(line);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An exception must never cross back into raylib's C code.
        }
    }
}
