using System.Numerics;
using Raylib_cs;
using EColor = Broodmoon.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>Draws one <see cref="RenderFrame"/>: the world back to front through the camera's view, then the interface on top.</summary>
internal sealed class FrameDrawer
{
    private readonly GpuTextures _textures;
    private readonly FontAtlases _fonts;

    public FrameDrawer(GpuTextures textures, FontAtlases fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>Commands drawn in the last frame (a cheap check for the screenshot mode).</summary>
    public int LastCommandCount { get; private set; }

    public void Draw(RenderFrame frame, int windowWidth, int windowHeight)
    {
        Raylib.ClearBackground(ToRaylib(frame.Background));
        // Mirrored sprites turn their corners round; nothing 2D wants faces culled.
        Rlgl.DisableBackfaceCulling();

        var world = new ViewMapping(frame.ViewMin, frame.ViewMax, windowWidth, windowHeight);
        var ppu = world.PixelsPerUnitY;
        foreach (var c in frame.World)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    Quad(c, world.WorldToWindow(c.P0), world.WorldToWindow(c.P1), world.WorldToWindow(c.P2), world.WorldToWindow(c.P3));
                    break;
                case DrawKind.Triangles:
                    Triangles(c, frame.WorldVertices, p => world.WorldToWindow(p));
                    break;
                case DrawKind.Text:
                    Text(c, world.WorldToWindow(c.P0), c.TextSize * ppu);
                    break;
            }
        }

        float h = windowHeight;
        foreach (var c in frame.Interface)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    Quad(c, ViewMapping.ScreenToWindow(c.P0, h), ViewMapping.ScreenToWindow(c.P1, h), ViewMapping.ScreenToWindow(c.P2, h), ViewMapping.ScreenToWindow(c.P3, h));
                    break;
                case DrawKind.Triangles:
                    Triangles(c, frame.InterfaceVertices, p => ViewMapping.ScreenToWindow(p, h));
                    break;
                case DrawKind.Text:
                    Text(c, ViewMapping.ScreenToWindow(c.P0, h), c.TextSize);
                    break;
            }
        }
        LastCommandCount = frame.World.Count + frame.Interface.Count;
    }

    private void Quad(in DrawCommand c, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl)
    {
        if (c.Texture is null || c.Color.a <= 0f) return;
        var gpu = _textures.Get(c.Texture);
        var (uvBl, uvBr, uvTr, uvTl) = ViewMapping.QuadUvs(c.Source, c.Texture.width, c.Texture.height, c.FlipX, c.FlipY);
        var col = ToRaylib(c.Color);

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(uvTl.X, uvTl.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvBl.X, uvBl.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvBr.X, uvBr.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvTr.X, uvTr.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Triangles(in DrawCommand c, List<DrawVertex> vertices, Func<Vector2, Vector2> map)
    {
        var count = c.VertexCount - c.VertexCount % 3;
        if (count <= 0 || c.VertexStart < 0 || c.VertexStart + count > vertices.Count) return;
        var id = c.Texture is null ? Rlgl.GetTextureIdDefault() : _textures.Get(c.Texture).Id;
        // Feed in chunks so a big particle burst never overflows raylib's batch.
        const int chunk = 3 * 256;
        for (var start = 0; start < count; start += chunk)
        {
            var n = Math.Min(chunk, count - start);
            Rlgl.CheckRenderBatchLimit(n);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = 0; i < n; i++)
            {
                var v = vertices[c.VertexStart + start + i];
                var col = ToRaylib(v.Color * c.Color);
                var p = map(v.Position);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Rlgl.TexCoord2f(c.Texture is null ? 0 : v.Uv.X, c.Texture is null ? 0 : v.Uv.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void Text(in DrawCommand c, Vector2 topLeft, float pixelSize)
    {
        if (string.IsNullOrEmpty(c.Text) || pixelSize < 1f || c.Color.a <= 0f) return;
        var x = topLeft.X;
        if (c.Align != TextAlign.Left)
        {
            var width = _fonts.Measure(c.Text, pixelSize);
            x -= c.Align == TextAlign.Center ? width / 2 : width;
        }
        _fonts.Draw(c.Text, new Vector2(x, topLeft.Y), pixelSize, ToRaylib(c.Color), c.Bold);
    }

    public static RColor ToRaylib(EColor c)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RColor(B(c.r), B(c.g), B(c.b), B(c.a));
    }
}
