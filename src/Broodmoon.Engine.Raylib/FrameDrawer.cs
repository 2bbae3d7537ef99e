using System.Numerics;
using Raylib_cs;
using EColor = Broodmoon.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Draws one <see cref="RenderFrame"/>: the world back to front through the camera's view, then
/// the interface on top. Neighbouring commands that share a texture and a blend go out as one
/// list of quads under one texture bind (<see cref="DrawBatcher"/>).
/// </summary>
internal sealed class FrameDrawer : IRunKeys
{
    private readonly GpuTextures _textures;
    private readonly FontAtlases _fonts;
    private readonly List<DrawRun> _runs = new();
    private BlendKind _blend;

    public FrameDrawer(GpuTextures textures, FontAtlases fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>Commands drawn in the last frame (a cheap check for the screenshot mode).</summary>
    public int LastCommandCount { get; private set; }

    /// <summary>Texture binds (runs) in the last frame: how well the frame batched.</summary>
    public int LastRunCount { get; private set; }

    public void Draw(RenderFrame frame, int windowWidth, int windowHeight) => Draw(frame, windowWidth, windowHeight, windowWidth, windowHeight);

    /// <summary>
    /// Draws a frame made for a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>
    /// (a replay keeps the recorded one) into the window, scaled to fit and centred, with black
    /// bars where the shapes differ.
    /// </summary>
    public void Draw(RenderFrame frame, int windowWidth, int windowHeight, int screenWidth, int screenHeight)
    {
        _fonts.BeginFrame();
        _textures.BeginFrame();
        _textures.Warm(frame.World, frame.Interface);
        var fit = Fit(windowWidth, windowHeight, screenWidth, screenHeight);
        var letterboxed = !(fit.Scale == 1f && fit.X == 0f && fit.Y == 0f);
        if (!letterboxed)
        {
            Raylib.ClearBackground(ToRaylib(frame.Background));
        }
        else
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawRectangle((int)MathF.Round(fit.X), (int)MathF.Round(fit.Y), (int)MathF.Round(fit.Width), (int)MathF.Round(fit.Height), ToRaylib(frame.Background));
            // The world reaches past the recorded view (the sky above it, what lies under the
            // crust): the bars stay black, as the recorded screen showed none of that.
            Raylib.BeginScissorMode((int)MathF.Round(fit.X), (int)MathF.Round(fit.Y), (int)MathF.Round(fit.Width), (int)MathF.Round(fit.Height));
        }
        // Mirrored sprites turn their corners round; nothing 2D wants faces culled.
        Rlgl.DisableBackfaceCulling();
        _blend = BlendKind.Alpha;

        var view = new ViewMapping(frame.ViewMin, frame.ViewMax, fit.Width, fit.Height);
        var world = WindowMap.World(view);
        world = world with { Ox = world.Ox + fit.X, Oy = world.Oy + fit.Y };
        DrawList(frame.World, frame.WorldVertices, world, view.PixelsPerUnitY, worldTexts: true);
        var runs = _runs.Count;
        DrawList(frame.Interface, frame.InterfaceVertices, new WindowMap(fit.Scale, fit.X, -fit.Scale, fit.Y + fit.Height), fit.Scale, worldTexts: false);
        SetBlend(BlendKind.Alpha);
        if (letterboxed) Raylib.EndScissorMode();

        LastCommandCount = frame.World.Count + frame.Interface.Count;
        LastRunCount = runs + _runs.Count;
    }

    /// <summary>Where a screen of one size lands in a window of another: scaled to fit, centred.</summary>
    public static (float X, float Y, float Width, float Height, float Scale) Fit(int windowWidth, int windowHeight, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (screenWidth == windowWidth && screenHeight == windowHeight))
            return (0f, 0f, windowWidth, windowHeight, 1f);
        var scale = MathF.Min((float)windowWidth / screenWidth, (float)windowHeight / screenHeight);
        var w = screenWidth * scale;
        var h = screenHeight * scale;
        return ((windowWidth - w) / 2f, (windowHeight - h) / 2f, w, h, scale);
    }

    uint IRunKeys.KeyOf(Texture texture) => _textures.Get(texture).Key;

    bool IRunKeys.HasWhite(uint key) => _textures.IsPage(key);

    private void DrawList(List<DrawCommand> commands, List<DrawVertex> vertices, WindowMap map, float textScale, bool worldTexts)
    {
        DrawBatcher.Plan(commands, _runs, this);
        foreach (var run in _runs)
        {
            SetBlend(run.Blend);
            if (run.Kind == DrawKind.Text)
            {
                var c = commands[run.Start];
                Text(c, map.Apply(c.P0), c.TextSize * textScale, worldTexts);
                continue;
            }
            var id = run.Key == 0 ? Rlgl.GetTextureIdDefault() : _textures.IdOf(run.Key);
            // Flat colour inside a page's run samples the page's white block.
            var white = run.Key != 0 && run.Texture is not null ? _textures.Get(run.Texture).WhiteUv : (0f, 0f);
            // Quads only: starting another primitive kind makes raylib forget the texture just bound.
            // A triangle goes out as a quad with its last corner twice.
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = run.Start; i < run.Start + run.Count; i++)
            {
                var c = commands[i];
                if (DrawBatcher.IsInvisible(c)) continue;
                var place = c.Texture is null ? (GpuRef?)null : _textures.Get(c.Texture);
                if (c.Kind == DrawKind.Quad) Quad(c, place!.Value, map);
                else Triangles(c, vertices, place, white, map);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void SetBlend(BlendKind blend)
    {
        if (blend == _blend) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(blend == BlendKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
        _blend = blend;
    }

    private static void Quad(in DrawCommand c, GpuRef place, WindowMap map)
    {
        var t = c.Texture!;
        var (uvBl, uvBr, uvTr, uvTl) = ViewMapping.QuadUvs(c.Source, t.width, t.height, c.FlipX, c.FlipY);
        uvBl = OnPage(place, uvBl);
        uvBr = OnPage(place, uvBr);
        uvTr = OnPage(place, uvTr);
        uvTl = OnPage(place, uvTl);
        var bl = map.Apply(c.P0);
        var br = map.Apply(c.P1);
        var tr = map.Apply(c.P2);
        var tl = map.Apply(c.P3);
        var col = ToRaylib(c.Color);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vertex(uvTl, tl); Vertex(uvBl, bl); Vertex(uvBr, br); Vertex(uvTr, tr);
    }

    private static Vector2 OnPage(GpuRef place, Vector2 uv)
    {
        var (u, v) = place.NormalisedUv(uv.X, uv.Y);
        return new Vector2(u, v);
    }

    private static void Vertex(Vector2 uv, Vector2 p)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void Triangles(in DrawCommand c, List<DrawVertex> vertices, GpuRef? place, (float u, float v) white, WindowMap map)
    {
        var count = c.VertexCount - c.VertexCount % 3;
        if (count <= 0 || c.VertexStart < 0 || c.VertexStart + count > vertices.Count) return;
        for (var i = 0; i < count; i++)
        {
            var v = vertices[c.VertexStart + i];
            var uv = place is { } p ? p.NormalisedUv(v.Uv.X, v.Uv.Y) : white;
            TriangleVertex(v, c.Color, uv, map);
            if (i % 3 == 2) TriangleVertex(v, c.Color, uv, map);
        }
    }

    private static void TriangleVertex(in DrawVertex v, EColor tint, (float u, float v) uv, WindowMap map)
    {
        var col = ToRaylib(v.Color * tint);
        var p = map.Apply(v.Position);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(uv.u, uv.v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void Text(in DrawCommand c, Vector2 topLeft, float pixelSize, bool worldText)
    {
        var text = c.Text!;
        if (pixelSize < 1f) return;
        var color = ToRaylib(c.Color);
        // World texts may run over several lines, each aligned on its own; interface texts arrive laid out.
        var lineHeight = pixelSize * TextLineHeight;
        var y = topLeft.Y;
        var start = 0;
        while (start <= text.Length)
        {
            var end = worldText ? text.IndexOf('\n', start) : -1;
            if (end < 0) end = text.Length;
            var line = start == 0 && end == text.Length ? text : text[start..end];
            if (line.Length > 0)
            {
                var x = topLeft.X;
                if (c.Align != TextAlign.Left)
                {
                    var width = _fonts.Measure(line, pixelSize);
                    x -= c.Align == TextAlign.Center ? width / 2 : width;
                }
                // Glyphs on whole pixels: an atlas drawn at its own size then maps texel to pixel, crisp.
                _fonts.Draw(line, new Vector2(MathF.Round(x), MathF.Round(y)), pixelSize, color, c.Bold, forInterface: !worldText);
            }
            y += lineHeight;
            start = end + 1;
        }
    }

    /// <summary>Line pitch of a world text in multiples of its size.</summary>
    public const float TextLineHeight = 1.2f;

    public static RColor ToRaylib(EColor c)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RColor(B(c.r), B(c.g), B(c.b), B(c.a));
    }
}

/// <summary>An axis-aligned map onto window pixels: x' = sx·x + ox, y' = sy·y + oy.</summary>
internal readonly record struct WindowMap(float Sx, float Ox, float Sy, float Oy)
{
    public Vector2 Apply(Vector2 p) => new(Sx * p.X + Ox, Sy * p.Y + Oy);

    /// <summary>The same map as <see cref="ViewMapping.WorldToWindow"/>, as factors.</summary>
    public static WindowMap World(in ViewMapping v)
    {
        var w = v.ViewMax.X - v.ViewMin.X;
        var h = v.ViewMax.Y - v.ViewMin.Y;
        var sx = w == 0 ? 0 : v.WindowWidth / w;
        var ox = w == 0 ? v.WindowWidth / 2 : -v.ViewMin.X * sx;
        var sy = h == 0 ? 0 : -v.WindowHeight / h;
        var oy = h == 0 ? v.WindowHeight / 2 : v.ViewMax.Y * v.WindowHeight / h;
        return new WindowMap(sx, ox, sy, oy);
    }

    /// <summary>The game's screen pixels (y up) onto the window (y down).</summary>
    public static WindowMap Interface(float windowHeight) => new(1, 0, -1, windowHeight);
}
