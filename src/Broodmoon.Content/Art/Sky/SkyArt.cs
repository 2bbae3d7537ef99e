using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Content.Art;

/// <summary>
/// The backdrop's pictures: the three skies, the stars, the sun, the gas giant's three faces,
/// the clouds, the steam puff, the far hills, the crater rim and the hot spring. Painted the
/// first time a window draws them; a headless run never paints.
///
/// The skies are painted for one frame: a picture 16 units tall at 100 pixels a unit, laid on the
/// world <see cref="FrameScale"/> times larger with its bottom at <see cref="FrameBottomY"/>, so
/// the horizon of the battle (<see cref="HorizonY"/>) falls on a known row and the colours of
/// each hour sit where the camera sees them.
/// </summary>
public static partial class SkyArt
{
    public const string MorningSky = "Sky/Morning";
    public const string DuskSky = "Sky/Dusk";
    public const string EveningSky = "Sky/Evening";
    public const string Stars = "Sky/Stars";
    public const string SunPicture = "Sky/Sun";
    public const string JupiterMorning = "Sky/JupiterMask_Morning";
    public const string JupiterDusk = "Sky/JupiterMask_Dusk";
    public const string JupiterEvening = "Sky/JupiterMask_Evening";
    public const string FogPuff = "Sky/FogPuff";
    public const string FarHills = "Sky/FarHills";
    public const string CraterRim = "Sky/CraterRim";
    public const string HotSpring = "Sky/HotSpring";
    public const int CloudCount = 4;
    public static string Cloud(int i) => "Sky/Cloud" + i;

    /// <summary>The sky picture's height and the width of the night sky, in pixels (100 a unit).</summary>
    public const int SkyHeight = 1600;
    public const int NightWidth = 1880;

    /// <summary>Width of one tile of the morning and dusk skies, which repeat sideways.</summary>
    public const int DayTileWidth = 470;

    /// <summary>How many world units one unit of the sky picture spans, and where its bottom lies.</summary>
    public const float FrameScale = 8f;
    public const float FrameBottomY = -36f;

    /// <summary>The far edge of the field, where the crust meets the sky.</summary>
    public const float HorizonY = 7.6f;

    /// <summary>The gas giant's diameter in world units, and the pixels its picture spends on it.</summary>
    public const float GiantDiameter = 12f;
    public const int GiantSize = 512;
    private const float GiantRadiusPx = 240f;

    /// <summary>Star picture: repeated over the sky, at the star layer's 200 pixels a unit.</summary>
    public const int StarsWidth = 512;
    public const int StarsHeight = 192;

    internal static void Build(ArtCatalog cat)
    {
        Whole(cat, MorningSky, DayTileWidth, SkyHeight, () => PaintDaySky(TimeOfDayLook.Morning), Vector2.Zero, 100f);
        Whole(cat, DuskSky, DayTileWidth, SkyHeight, () => PaintDaySky(TimeOfDayLook.Dusk), Vector2.Zero, 100f);
        Whole(cat, EveningSky, NightWidth, SkyHeight, PaintNightSky, Vector2.Zero, 100f);
        Whole(cat, Stars, StarsWidth, StarsHeight, PaintStars, new Vector2(0.5f, 0.5f), 200f);
        Whole(cat, SunPicture, 512, 512, PaintSun, new Vector2(0.5f, 0.5f), 16f);
        var giantPpu = GiantRadiusPx * 2f / GiantDiameter;
        Whole(cat, JupiterMorning, GiantSize, GiantSize, () => PaintGiant(TimeOfDayLook.Morning), new Vector2(0.5f, 0.5f), giantPpu);
        Whole(cat, JupiterDusk, GiantSize, GiantSize, () => PaintGiant(TimeOfDayLook.Dusk), new Vector2(0.5f, 0.5f), giantPpu);
        Whole(cat, JupiterEvening, GiantSize, GiantSize, () => PaintGiant(TimeOfDayLook.Evening), new Vector2(0.5f, 0.5f), giantPpu);
        for (var i = 0; i < CloudCount; i++)
        {
            var k = i;
            Whole(cat, Cloud(i), CloudWidth, CloudHeight, () => PaintCloud(k), new Vector2(0.5f, 0.3f), CloudPixelsPerUnit);
        }
        Whole(cat, FogPuff, 128, 128, PaintFogPuff, new Vector2(0.5f, 0.5f), 128f);
        Whole(cat, FarHills, HillsWidth, HillsHeight, PaintFarHills, new Vector2(0.5f, 0f), HillsPixelsPerUnit);
        Whole(cat, CraterRim, RimWidth, RimHeight, PaintRim, new Vector2(0.5f, RimBaseFraction), RimPixelsPerUnit);
        Whole(cat, HotSpring, SpringWidth, SpringHeight, PaintHotSpring, new Vector2(0.5f, 0.5f), SpringPixelsPerUnit);
    }

    /// <summary>A lazily painted texture and the sprite of all of it, pivot given as a fraction of its size from the bottom-left.</summary>
    private static void Whole(ArtCatalog cat, string name, int width, int height, Func<byte[]> paint, Vector2 pivot, float pixelsPerUnit)
    {
        // The first picture a window asks for sets the painting of all the others going in the background.
        var pixels = new PaintedPixels(paint);
        var texture = new Texture(width, height, () =>
        {
            cat.StartPaintingOnce();
            return pixels.Take();
        }, name, canRepaint: true);
        cat.AddPicture(name, new Sprite(texture, new Rect(0, 0, width, height), new Vector2(pivot.X * width, pivot.Y * height), pixelsPerUnit, name), pixels);
    }

    /// <summary>World height above the horizon of a sky picture row (rows from the top).</summary>
    private static float HeightAboveHorizon(int row) =>
        FrameBottomY + (SkyHeight - 0.5f - row) / 100f * FrameScale - HorizonY;

    /// <summary>The hours, as the pictures know them (the content does not see the game's own names).</summary>
    internal enum TimeOfDayLook { Morning, Dusk, Evening }
}
