using System.Numerics;

namespace Broodmoon.Content.Art;

/// <summary>
/// The gas giant, one face per hour. Its bands, storms and swirls are the same at every hour;
/// the light differs. In the morning it hangs pale in the blue, nearly full, lit from the sun
/// on the right, its dark side lost in the daylight. At dusk it is half lit from above and warm.
/// At night only a thin crescent catches the sun; the rest is a dark disc that hides the stars,
/// with the faint glow of its poles' auroras and a few flickers of lightning in its night side.
/// </summary>
public static partial class SkyArt
{
    // Latitude bands from the south pole (-1) to the north pole (1): zones pale, belts dark.
    private static readonly (float, uint)[] GiantBands =
    {
        (-1f, 0x6E6258), (-0.82f, 0x8C7864), (-0.66f, 0xB89E80), (-0.52f, 0xE6D6BC), (-0.42f, 0xC48E62),
        (-0.3f, 0xA8613E), (-0.2f, 0xD9A77A), (-0.1f, 0xF2E6D0), (0.04f, 0xF6EAD4), (0.12f, 0xB57450),
        (0.22f, 0x9A5636), (0.3f, 0xD39C72), (0.42f, 0xEFE0C6), (0.54f, 0xC49A76), (0.66f, 0xA88A70),
        (0.8f, 0x8A7664), (1f, 0x6A5E56),
    };

    private static byte[] PaintGiant(TimeOfDayLook look)
    {
        var c = new SkyCanvas(GiantSize, GiantSize);
        var swirl = new WrapNoise(41);
        var fine = new WrapNoise(42);
        var tilt = -8f * MathF.PI / 180f;
        var (st, ct) = MathF.SinCos(tilt);
        var light = look switch
        {
            TimeOfDayLook.Morning => Vector3.Normalize(new Vector3(0.62f, 0.22f, 0.75f)),
            TimeOfDayLook.Dusk => Vector3.Normalize(new Vector3(-0.32f, 0.78f, 0.3f)),
            _ => Vector3.Normalize(new Vector3(0.7f, 0.48f, -0.78f)),
        };
        var sunColour = look switch
        {
            TimeOfDayLook.Morning => new Vector3(1f, 0.98f, 0.95f),
            TimeOfDayLook.Dusk => new Vector3(1f, 0.78f, 0.58f),
            _ => new Vector3(0.95f, 0.92f, 1f),
        };
        // The sky a daylight planet is seen through, and how much of it veils the planet.
        var veil = look switch
        {
            TimeOfDayLook.Morning => (colour: new Vector3(0.62f, 0.78f, 0.94f), amount: 0.22f),
            TimeOfDayLook.Dusk => (colour: new Vector3(0.62f, 0.36f, 0.5f), amount: 0.12f),
            _ => (colour: Vector3.Zero, amount: 0f),
        };
        var centre = GiantSize / 2f;
        for (var y = 0; y < GiantSize; y++)
            for (var x = 0; x < GiantSize; x++)
            {
                var dx = (x + 0.5f - centre) / GiantRadiusPx;
                var dy = (centre - (y + 0.5f)) / GiantRadiusPx;
                var r2 = dx * dx + dy * dy;
                var r = MathF.Sqrt(r2);
                if (r > 1.06f) continue;
                if (r >= 1f)
                {
                    // A thin glow of lit haze around the limb, brightest where the light grazes it.
                    var rim = Vector2.Normalize(new Vector2(dx, dy));
                    var facing = Math.Max(0f, rim.X * light.X + rim.Y * light.Y);
                    var glow = MathF.Pow(1f - (r - 1f) / 0.06f, 2f) * (0.06f + 0.94f * facing) * (look == TimeOfDayLook.Evening ? 0.75f : 0.35f);
                    c.Set(x, y, sunColour.X * 0.9f, sunColour.Y * 0.92f, sunColour.Z, glow);
                    continue;
                }
                var z = MathF.Sqrt(1f - r2);
                var normal = new Vector3(dx, dy, z);
                // Rotate into the planet's own frame (its axis leans a little).
                var px = dx * ct - dy * st;
                var py = dx * st + dy * ct;
                var lat = MathF.Asin(Math.Clamp(py, -1f, 1f));
                var lon = MathF.Atan2(px, z);
                var latN = lat / (MathF.PI / 2f);
                var u = lon / MathF.PI * 2f + 4f;
                // Bands wander where they meet: broad waves along the latitude, finer curls on top.
                var wander = (swirl.Fbm(u * 1.6f, latN * 7f, 0, 0, 5) - 0.5f) * 0.075f;
                var curl = (fine.Fbm(u * 6f + wander * 20f, latN * 26f, 0, 0, 3) - 0.5f) * 0.03f;
                var band = latN + wander + curl;
                var (br, bg, bb) = SkyCanvas.Ramp(GiantBands, band);
                // Streaks drawn out by the winds, and a grain of small eddies.
                var streak = fine.Fbm(u * 2.5f, band * 140f, 0, 0, 3) - 0.5f;
                var grain = fine.Fbm(u * 18f, latN * 60f, 0, 0, 2) - 0.5f;
                var colour = new Vector3(br, bg, bb) * (1f + streak * 0.22f + grain * 0.08f);
                // The polar hoods are duller and bluer.
                var hood = SkyCanvas.Smooth(0.62f, 0.95f, MathF.Abs(latN));
                colour = Vector3.Lerp(colour, new Vector3(0.42f, 0.42f, 0.46f), hood * 0.45f);
                colour = Storms(colour, lon, lat);
                // Light: a soft terminator, limb darkening and the sky's veil.
                var sun = Vector3.Dot(normal, light);
                var lit = look == TimeOfDayLook.Evening ? SkyCanvas.Smooth(-0.04f, 0.24f, sun) : SkyCanvas.Smooth(-0.12f, 0.4f, sun);
                var limb = 0.55f + 0.45f * MathF.Pow(z, 0.6f);
                var shaded = colour * sunColour * (lit * limb);
                var alpha = 1f;
                if (look == TimeOfDayLook.Evening)
                {
                    // The night side: bands just made out in the moon's reflected light, the poles' auroras, lightning.
                    var night = colour * new Vector3(0.07f, 0.08f, 0.12f) * limb;
                    var aurora = SkyCanvas.Smooth(0.72f, 0.86f, MathF.Abs(latN)) * (1f - SkyCanvas.Smooth(0.9f, 0.98f, MathF.Abs(latN)));
                    aurora *= 0.5f + 0.5f * swirl.At(u * 3f, latN * 4f, 0, 0);
                    night += new Vector3(0.2f, 0.75f, 0.62f) * aurora * 0.35f * (1f - lit);
                    // A few soft flickers of lightning deep in the night side's belts.
                    var flash = SkyCanvas.Smooth(0.9f, 0.97f, swirl.At(u * 5f + 40f, latN * 16f, 0, 0)) * SkyCanvas.Smooth(0.15f, 0.35f, MathF.Abs(latN)) * (1f - SkyCanvas.Smooth(0.5f, 0.6f, MathF.Abs(latN)));
                    night += new Vector3(0.45f, 0.55f, 0.9f) * flash * 0.3f * (1f - lit);
                    shaded += night * (1f - lit);
                }
                else
                {
                    // In daylight the unlit side fades into the sky behind it.
                    alpha = look == TimeOfDayLook.Morning ? 0.38f + 0.62f * lit : 0.62f + 0.38f * lit;
                    shaded += colour * 0.12f * (1f - lit);
                    shaded = Vector3.Lerp(shaded, veil.colour, veil.amount);
                }
                // Soften the very edge over a pixel or so.
                alpha *= SkyCanvas.Smooth(1f, 1f - 2.2f / GiantRadiusPx, r);
                c.Set(x, y, shaded.X, shaded.Y, shaded.Z, alpha);
            }
        return c.ToBytes(6 + (int)look);
    }

    /// <summary>The great red storm in the southern belt and a string of small white ovals.</summary>
    private static Vector3 Storms(Vector3 colour, float lon, float lat)
    {
        static float Oval(float lon, float lat, float clon, float clat, float rlon, float rlat)
        {
            var a = (lon - clon) / rlon;
            var b = (lat - clat) / rlat;
            return a * a + b * b;
        }

        var big = Oval(lon, lat, 0.35f, -0.34f, 0.3f, 0.12f);
        if (big < 1.6f)
        {
            // A pale collar of cloud round a deep red eye, banded itself as it turns.
            var ring = SkyCanvas.Smooth(1.6f, 1.05f, big) * (1f - SkyCanvas.Smooth(1.05f, 0.75f, big));
            colour = Vector3.Lerp(colour, new Vector3(0.93f, 0.86f, 0.76f), ring * 0.45f);
            var eye = SkyCanvas.Smooth(1f, 0.15f, big);
            var whorl = 0.85f + 0.15f * MathF.Sin(big * 14f);
            colour = Vector3.Lerp(colour, new Vector3(0.76f, 0.34f, 0.24f) * whorl, eye * 0.8f);
        }
        for (var i = 0; i < 4; i++)
        {
            var o = Oval(lon, lat, -0.9f + i * 0.5f, -0.58f, 0.07f, 0.035f);
            if (o < 1f) colour = Vector3.Lerp(colour, new Vector3(0.95f, 0.92f, 0.86f), SkyCanvas.Smooth(1f, 0f, o) * 0.55f);
        }
        return colour;
    }
}
