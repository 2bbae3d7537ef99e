using Broodmoon.Engine;
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon;

/// <summary>Where the window's font and its character set come from.</summary>
internal static class GameFontSource
{
    public static byte[]? Bytes(Log log)
    {
        _ = log;
        return null;
    }

    public static int[] Codepoints() => Enumerable.Range(32, 95).ToArray();

    /// <summary>Lets the interface lay texts out with the window's real font widths.</summary>
    public static void HookMeasuring(GameLoop loop, RaylibHost host)
    {
        _ = loop;
        _ = host;
    }
}
