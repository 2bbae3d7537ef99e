namespace Broodmoon.Content.Art;

/// <summary>The three skies, the stars and the sun.</summary>
public static partial class SkyArt
{
    // Colours by height above the horizon, in world units. The battle sees up to about 11 units
    // of sky; the camera's opening glide and the menus see up to about 25.
    private static readonly (float, uint)[] MorningRamp =
    {
        (0f, 0xF1EEE6), (0.7f, 0xDCE8EE), (2.2f, 0xB9D8EF), (5f, 0x8DC0EC), (10f, 0x5E9DE2),
        (17f, 0x3C7ED4), (27f, 0x2461BC), (42f, 0x16448F), (76f, 0x0C2A5E),
    };

    private static readonly (float, uint)[] DuskRamp =
    {
        (0f, 0xFFCF7A), (0.6f, 0xFFB060), (1.8f, 0xFA8A55), (3.6f, 0xE86A5C), (6f, 0xC4566F),
        (9f, 0x92487A), (13f, 0x5F3D78), (19f, 0x3A2F66), (28f, 0x232150), (45f, 0x141436), (76f, 0x0A0A22),
    };

    // Clear above: the stars behind the dusk sky come out high up, where the opening glide starts.
    private static readonly (float, float)[] DuskAlpha = { (0f, 1f), (15f, 1f), (24f, 0.7f), (40f, 0.45f), (76f, 0.35f) };

    private static readonly (float, uint)[] NightRamp =
    {
        (0f, 0x24466E), (0.8f, 0x1A3558), (2.5f, 0x12264A), (5f, 0x0D1B3A), (9f, 0x0A1530), (16f, 0x080F24), (40f, 0x050A18), (76f, 0x03060F),
    };

    // The night sky lets the star layer through; nearest the rim it glows with the gas giant's light.
    private static readonly (float, float)[] NightAlpha = { (0f, 1f), (0.8f, 0.92f), (2.5f, 0.72f), (5f, 0.5f), (9f, 0.36f), (16f, 0.28f), (76f, 0.22f) };

    private static byte[] PaintDaySky(TimeOfDayLook look)
    {
        var c = new SkyCanvas(DayTileWidth, SkyHeight);
        var wisps = new WrapNoise(look == TimeOfDayLook.Morning ? 11 : 23);
        var warp = new WrapNoise(look == TimeOfDayLook.Morning ? 12 : 24);
        for (var row = 0; row < SkyHeight; row++)
        {
            var h = MathF.Max(0f, HeightAboveHorizon(row));
            var (r, g, b) = look == TimeOfDayLook.Morning ? SkyCanvas.Ramp(MorningRamp, h) : SkyCanvas.Ramp(DuskRamp, h);
            var a = look == TimeOfDayLook.Morning ? 1f : SkyCanvas.Ramp(DuskAlpha, h);
            for (var x = 0; x < DayTileWidth; x++) c.Set(x, row, r, g, b, a);
            if (look == TimeOfDayLook.Morning) MorningWisps(c, row, h, wisps, warp);
            else DuskStrata(c, row, h, wisps, warp);
        }
        return c.ToBytes(look == TimeOfDayLook.Morning ? 1 : 2);
    }

    /// <summary>High thin cirrus, combed sideways by the wind, faint near the rim where the haze is thick.</summary>
    private static void MorningWisps(SkyCanvas c, int row, float h, WrapNoise wisps, WrapNoise warp)
    {
        var band = SkyCanvas.Smooth(3.5f, 8f, h) * (1f - SkyCanvas.Smooth(24f, 36f, h));
        if (band <= 0f) return;
        for (var x = 0; x < DayTileWidth; x++)
        {
            var u = x / (float)DayTileWidth * 4f;
            var v = h * 0.9f;
            var bend = warp.Fbm(u * 1.5f, v * 0.5f, 6, 0, 3) - 0.5f;
            var n = wisps.Fbm(u + bend * 0.8f, v + bend * 1.6f, 4, 0, 5);
            var streak = SkyCanvas.Smooth(0.56f, 0.78f, n) * band * 0.32f;
            c.Over(x, row, 1f, 1f, 1f, streak);
        }
    }

    /// <summary>Long thin layers of cloud near the rim, lit gold from below by the sun that has gone down.</summary>
    private static void DuskStrata(SkyCanvas c, int row, float h, WrapNoise strata, WrapNoise warp)
    {
        var band = SkyCanvas.Smooth(0.8f, 2.2f, h) * (1f - SkyCanvas.Smooth(9f, 13f, h));
        if (band <= 0f) return;
        var lit = SkyCanvas.Ramp(stackalloc (float, uint)[] { (1f, 0xFFE2A0), (4f, 0xFFB79A), (9f, 0xF49AB0) }, h);
        for (var x = 0; x < DayTileWidth; x++)
        {
            var u = x / (float)DayTileWidth * 3f;
            var bend = warp.Fbm(u * 2f, h * 0.4f, 6, 0, 3) - 0.5f;
            var n = strata.Fbm(u + bend, h * 1.7f + bend * 0.9f, 3, 0, 5);
            var layer = SkyCanvas.Smooth(0.52f, 0.74f, n) * band;
            c.Over(x, row, lit.r, lit.g, lit.b, layer * 0.5f);
        }
    }

    /// <summary>
    /// The night: a deep blue that lets the stars through, bright nearest the rim, with the Milky
    /// Way rising across it from low on the left to high on the right, split by dark lanes of dust.
    /// The camera sees mostly the left half (the sky drifts along with it), so the band's brightest
    /// stretch is there.
    /// </summary>
    private static byte[] PaintNightSky()
    {
        // Painted at half size: it is all soft glow, and the picture is the biggest of the game.
        var c = new SkyCanvas(NightWidth / 2, SkyHeight / 2);
        var dust = new WrapNoise(31);
        var glow = new WrapNoise(32);
        var bend = new WrapNoise(33);
        for (var half = 0; half < c.Height; half++)
        {
            var row = half * 2 + 1;
            var h = MathF.Max(0f, HeightAboveHorizon(row));
            var (r, g, b) = SkyCanvas.Ramp(NightRamp, h);
            var a = SkyCanvas.Ramp(NightAlpha, h);
            for (var hx = 0; hx < c.Width; hx++)
            {
                var x = hx * 2 + 1;
                c.Set(hx, half, r, g, b, a);
                // The band's centre line and half width, in world units of height above the rim.
                var wx = x / 100f * FrameScale;
                var centre = 2.2f + wx * 0.1f + 1.1f * MathF.Sin(wx * 0.05f);
                var width = 1.7f + wx * 0.01f;
                var across = (h - centre) / width;
                if (MathF.Abs(across) > 3.4f) continue;
                var core = MathF.Exp(-across * across * 1.8f);
                var halo = MathF.Exp(-across * across * 0.45f);
                // Dark rifts of dust run along the band; the glow itself is patchy, in star clouds.
                var wave = (bend.Fbm(wx / 9f, across, 0, 0, 2) - 0.5f) * 0.9f;
                var lanes = SkyCanvas.Smooth(0.52f, 0.68f, dust.Fbm(wx / 14f, (across + wave) * 2.6f, 0, 0, 4));
                var clouds = 0.45f + 1.1f * glow.Fbm(wx / 7f, across * 1.3f, 0, 0, 3);
                var grain = 0.88f + 0.24f * Ink.Hash(x, row, 34);
                // Strongest over the left half the battle sees, fading into the rim's glow.
                var reach = 0.6f + 0.4f * (1f - SkyCanvas.Smooth(900f, 1700f, x));
                var strength = (core * 0.22f * (1f - 0.85f * lanes) + halo * 0.07f * (1f - 0.5f * lanes)) * clouds * grain * reach;
                strength *= SkyCanvas.Smooth(0.4f, 3f, h);
                // Pale in the heart, lilac about it, a cold blue-green at the fringe.
                var heart = Math.Clamp(core * 1.2f, 0f, 1f);
                var br = SkyCanvas.Lerp(SkyCanvas.Lerp(0.30f, 0.58f, halo), 0.86f, heart);
                var bg = SkyCanvas.Lerp(SkyCanvas.Lerp(0.55f, 0.50f, halo), 0.84f, heart);
                var bb = SkyCanvas.Lerp(SkyCanvas.Lerp(0.70f, 0.80f, halo), 0.92f, heart);
                c.Over(hx, half, br, bg, bb, Math.Clamp(strength, 0f, 0.45f));
            }
        }
        return c.ToBytesDoubled(3);
    }

    /// <summary>
    /// One tile of stars, wrapping at every edge: many faint ones, fewer bright, and a handful
    /// with a small glint. Tinted white, ice blue and pale gold.
    /// </summary>
    private static byte[] PaintStars()
    {
        var c = new SkyCanvas(StarsWidth, StarsHeight);
        var tints = new[] { (1f, 1f, 1f), (0.78f, 0.87f, 1f), (1f, 0.9f, 0.74f), (0.9f, 0.94f, 1f) };
        const int count = 260;
        for (var i = 0; i < count; i++)
        {
            var sx = Ink.Hash(i, 1, 77) * StarsWidth;
            var sy = Ink.Hash(i, 2, 77) * StarsHeight;
            var k = Ink.Hash(i, 3, 77);
            var bright = k > 0.985f ? 1f : k > 0.9f ? 0.75f : 0.25f + 0.4f * Ink.Hash(i, 4, 77);
            var radius = k > 0.985f ? 1.6f : k > 0.9f ? 1.1f : 0.75f;
            var (tr, tg, tb) = tints[(int)(Ink.Hash(i, 5, 77) * tints.Length) % tints.Length];
            var reach = (int)MathF.Ceiling(radius * 4f);
            for (var dy = -reach; dy <= reach; dy++)
                for (var dx = -reach; dx <= reach; dx++)
                {
                    var px = (int)MathF.Floor(sx) + dx;
                    var py = (int)MathF.Floor(sy) + dy;
                    var fx = px + 0.5f - sx;
                    var fy = py + 0.5f - sy;
                    var d2 = fx * fx + fy * fy;
                    var a = bright * MathF.Exp(-d2 / (radius * radius));
                    // The brightest wear a faint four-pointed glint.
                    if (k > 0.985f) a += 0.35f * bright * (MathF.Exp(-fy * fy * 2f) * MathF.Exp(-MathF.Abs(fx) / 3f) + MathF.Exp(-fx * fx * 2f) * MathF.Exp(-MathF.Abs(fy) / 3f));
                    if (a < 0.004f) continue;
                    var wx = ((px % StarsWidth) + StarsWidth) % StarsWidth;
                    var wy = ((py % StarsHeight) + StarsHeight) % StarsHeight;
                    c.Over(wx, wy, tr, tg, tb, Math.Min(1f, a));
                }
        }
        return c.ToBytes(4);
    }

    /// <summary>
    /// The sun: a small white-hot disc in a warm corona and a wide soft halo that fills a good
    /// part of the sky. Drawn adding its light, so its halo warms whatever lies behind it.
    /// </summary>
    private static byte[] PaintSun()
    {
        const int n = 512;
        var c = new SkyCanvas(n, n);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var dx = (x + 0.5f) / n * 2f - 1f;
                var dy = (y + 0.5f) / n * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var disc = SkyCanvas.Smooth(0.085f, 0.07f, d);
                var corona = MathF.Exp(-d * 14f) * 0.9f;
                var halo = MathF.Pow(Math.Max(0f, 1f - d), 2.6f) * 0.42f;
                var edge = 1f - SkyCanvas.Smooth(0.9f, 1f, d);
                var light = Math.Min(1f, disc + corona + halo) * edge;
                // White at the heart, warm towards the rim of the halo.
                var warm = SkyCanvas.Smooth(0.05f, 0.6f, d);
                c.Set(x, y, 1f, SkyCanvas.Lerp(0.98f, 0.86f, warm), SkyCanvas.Lerp(0.92f, 0.62f, warm), light);
            }
        return c.ToBytes(5);
    }
}
