using System.Numerics;
using System.Runtime.InteropServices;

namespace Broodmoon.Engine;

public enum DrawKind { Quad, Triangles, Text }

public enum TextAlign { Left, Center, Right }

/// <summary>
/// One vertex of a triangle list (lines, particles, radial fills), in world units or screen
/// pixels. <see cref="Uv"/> is normalised over the whole texture: u from its left edge, v from
/// its top row (the same way up as <see cref="Texture"/> stores its rows). Without a texture the
/// uv is ignored and the vertex colour is drawn flat.
/// </summary>
public record struct DrawVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>
/// One thing for the host to draw. Quads carry four corners (bottom-left, bottom-right,
/// top-right, top-left) and a source rect in texture pixels; triangle lists point into the
/// frame's vertex buffer (world or interface, by the list the command is in) and are drawn
/// flat when they have no texture; texts carry a string, a size and an anchor point.
///
/// Texts: <see cref="TextSize"/> is the font's pixel size (world texts: world units) and
/// <see cref="P0"/> is the TOP-LEFT corner of the text's line box (y up, so the text hangs
/// below P0 by TextSize). Interface texts arrive already laid out and split into coloured runs,
/// always with <see cref="TextAlign.Left"/>; world texts may carry another alignment, which
/// then applies around P0.X.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public Rect Source;
    public Vector2 P0, P1, P2, P3;
    public Color Color;
    public bool FlipX, FlipY;
    public int VertexStart, VertexCount;
    public string? Text;
    public float TextSize;
    public TextAlign Align;
    public string? Material;

    /// <summary>Texts: drawn heavier (a host without a bold face may draw it twice, one pixel apart).</summary>
    public bool Bold;
    internal long SortKeyA;
    internal long SortKeyB;
    internal float Depth;
    internal long Sequence;
}

/// <summary>
/// Everything one camera sees this frame, sorted back to front. World commands are in world
/// units; the host maps them through <see cref="ViewMin"/>/<see cref="ViewMax"/> onto the window.
/// Interface commands follow in screen pixels (origin bottom-left), already in drawing order
/// (back to front), with their triangles in <see cref="InterfaceVertices"/>.
/// </summary>
public sealed class RenderFrame
{
    public readonly List<DrawCommand> World = new();
    public readonly List<DrawVertex> WorldVertices = new();
    public readonly List<DrawCommand> Interface = new();
    public readonly List<DrawVertex> InterfaceVertices = new();
    public Color Background = Color.Black;
    public Vector2 ViewMin, ViewMax;
    public int ScreenWidth, ScreenHeight;

    private Renderer? _current;

    public void Clear()
    {
        World.Clear();
        WorldVertices.Clear();
        Interface.Clear();
        InterfaceVertices.Clear();
    }

    internal void Begin(Renderer r) => _current = r;

    private void Stamp(ref DrawCommand c, float depth)
    {
        var r = _current;
        if (r is null) return;
        var group = r.sceneObject.GetComponentInParent<SortingGroup>();
        var layers = SortingLayers.Of(r.sceneObject.loop);
        long layer = layers.IndexOf(r.sortingLayerName);
        long order = r.sortingOrder;
        if (group is not null)
        {
            c.SortKeyA = ((long)layers.IndexOf(group.sortingLayerName) << 32) + (group.sortingOrder + (1L << 31));
            c.SortKeyB = (layer << 32) + (order + (1L << 31));
        }
        else
        {
            c.SortKeyA = (layer << 32) + (order + (1L << 31));
            c.SortKeyB = 0;
        }
        c.Depth = depth;
        c.Sequence = r.Sequence;
    }

    public void AddQuad(Renderer? owner, Texture texture, Rect source, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color color, bool flipX = false, bool flipY = false, float depth = 0f)
    {
        var c = new DrawCommand
        {
            Kind = DrawKind.Quad,
            Texture = texture,
            Source = source,
            P0 = new Vector2(p0.X, p0.Y),
            P1 = new Vector2(p1.X, p1.Y),
            P2 = new Vector2(p2.X, p2.Y),
            P3 = new Vector2(p3.X, p3.Y),
            Color = color,
            FlipX = flipX,
            FlipY = flipY,
            Material = owner is SpriteRenderer sr ? sr.materialName : null,
        };
        Stamp(ref c, depth);
        World.Add(c);
    }

    /// <summary>Adds a triangle list (three vertices a triangle); texture none draws flat colour.</summary>
    public void AddTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, float depth = 0f)
    {
        var c = new DrawCommand { Kind = DrawKind.Triangles, Texture = texture, VertexStart = WorldVertices.Count, VertexCount = vertices.Length, Color = Color.White };
        Append(WorldVertices, vertices);
        Stamp(ref c, depth);
        World.Add(c);
    }

    public void AddWorldText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Center, float depth = 0f)
    {
        var c = new DrawCommand { Kind = DrawKind.Text, Text = text, P0 = position, TextSize = size, Color = color, Align = align };
        Stamp(ref c, depth);
        World.Add(c);
    }

    /// <summary>An interface picture: a rectangle in screen pixels showing a source rect of a texture.</summary>
    public void AddInterfaceQuad(Texture texture, Rect source, Vector2 min, Vector2 max, Color color, string? material = null)
    {
        Interface.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Texture = texture,
            Source = source,
            P0 = min,
            P1 = new Vector2(max.X, min.Y),
            P2 = max,
            P3 = new Vector2(min.X, max.Y),
            Color = color,
            Material = material,
        });
    }

    /// <summary>Interface triangles in screen pixels (three vertices a triangle); no texture draws flat colour.</summary>
    public void AddInterfaceTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, string? material = null)
    {
        if (vertices.Length == 0) return;
        var c = new DrawCommand { Kind = DrawKind.Triangles, Texture = texture, VertexStart = InterfaceVertices.Count, VertexCount = vertices.Length, Color = Color.White, Material = material };
        Append(InterfaceVertices, vertices);
        Interface.Add(c);
    }

    /// <summary>One laid-out run of interface text; <paramref name="topLeft"/> is the top-left of its line box in screen pixels.</summary>
    public void AddInterfaceText(string text, Vector2 topLeft, float pixelSize, Color color, bool bold = false)
    {
        Interface.Add(new DrawCommand { Kind = DrawKind.Text, Text = text, P0 = topLeft, TextSize = pixelSize, Color = color, Align = TextAlign.Left, Bold = bold });
    }

    /// <summary>World triangles of the renderer being drawn, with a named look for the host.</summary>
    public void AddTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, string? material, float depth)
    {
        if (vertices.Length == 0) return;
        var c = new DrawCommand { Kind = DrawKind.Triangles, Texture = texture, VertexStart = WorldVertices.Count, VertexCount = vertices.Length, Color = Color.White, Material = material };
        Append(WorldVertices, vertices);
        Stamp(ref c, depth);
        World.Add(c);
    }

    /// <summary>Adds a block of vertices in one copy (a particle burst is thousands of them).</summary>
    private static void Append(List<DrawVertex> list, ReadOnlySpan<DrawVertex> vertices)
    {
        var start = list.Count;
        CollectionsMarshal.SetCount(list, start + vertices.Length);
        vertices.CopyTo(CollectionsMarshal.AsSpan(list)[start..]);
    }

    internal void SortWorld() => World.Sort(static (a, b) =>
    {
        var c = a.SortKeyA.CompareTo(b.SortKeyA);
        if (c != 0) return c;
        c = a.SortKeyB.CompareTo(b.SortKeyB);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth); // further (larger z) first
        if (c != 0) return c;
        return a.Sequence.CompareTo(b.Sequence);
    });
}
