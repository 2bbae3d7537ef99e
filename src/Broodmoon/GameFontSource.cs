using Broodmoon.Content.Fonts;
using Broodmoon.Engine;
using Broodmoon.Engine.RaylibHost;
using Broodmoon.Game;

namespace Broodmoon;

/// <summary>Where the window's font and its character set come from.</summary>
internal static class GameFontSource
{
    /// <summary>The embedded game font; null (after an error line) if the build lost it.</summary>
    public static byte[]? Bytes(Log log)
    {
        try
        {
            return GameFont.Bytes;
        }
        catch (InvalidOperationException e)
        {
            log.Error($"无法读取游戏字体：{e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The characters of every game text (and of this program's own check scene) that the font can
    /// draw. A character the font lacks is left out (it would only draw as an empty box) and found
    /// by the font coverage test instead.
    /// </summary>
    public static int[] Codepoints()
    {
        var wanted = GameTexts.CollectCodepoints(GameBootstrap.AllTexts().Concat(GameTexts.Literals(typeof(GameFontSource).Assembly)));
        try
        {
            var covered = GameFont.Covered;
            return wanted.Where(covered.Contains).ToArray();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            return wanted.Where(c => c < 0x80).ToArray();
        }
    }

    /// <summary>Lets the interface lay texts out with the window's real font widths.</summary>
    public static void HookMeasuring(GameLoop loop, RaylibHost host) => loop.Interface.MeasureText = host.MeasureText;
}
