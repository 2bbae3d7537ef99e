/*
 * Checks the triangles a LineRenderer adds to a frame: their count, corners, colours and place
 * among other renderers. Make builds a fresh headless loop with a camera and a line; a test sets
 * points and style, then calls BuildFrame, with no frame run first. Draw commands point into the
 * shared WorldVertices list, so a test slices out the line's part or, when the line is alone,
 * reads the whole list.
 */
using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class LineRendererTests
{
    private static (HeadlessHost host, LineRenderer line) Make()
    {
        var host = new HeadlessHost();
        // Without a camera BuildFrame leaves the world list empty, and the vertex counts below
        // would be zero.
        new SceneObject("cam", host.Loop).AddComponent<Camera>();
        var line = new SceneObject("line", host.Loop).AddComponent<LineRenderer>();
        return (host, line);
    }

    private static DrawVertex[] Vertices(RenderFrame f, DrawCommand c) => f.WorldVertices.Skip(c.VertexStart).Take(c.VertexCount).ToArray();

    [Fact]
    public void AStraightLineNarrowsAndBlendsFromStartToEnd()
    {
        var (host, line) = Make();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0) });
        line.startWidth = 1f;
        line.endWidth = 0.5f;
        line.startColor = Color.Red;
        line.endColor = new Color(0, 0, 1);
        line.sortingOrder = 3;
        var below = new SceneObject("below", host.Loop).AddComponent<SpriteRenderer>();
        below.sprite = Sprite.Whole(new Texture(1, 1));
        below.sortingOrder = 2;

        var f = host.Loop.Rendering.BuildFrame();
        // The line was made first but has order 3 against the sprite's 2, so the quad comes first
        // and the line is World[1].
        Assert.Equal(new[] { DrawKind.Quad, DrawKind.Triangles }, f.World.Select(c => c.Kind));
        var v = Vertices(f, f.World[1]);
        Assert.Equal(6, v.Length);
        // One segment is two triangles sharing two corners, so Distinct turns six vertices into
        // four. Each end reaches half its width to either side: 0.5 for width 1, 0.25 for width
        // 0.5.
        var ys = v.Select(x => (x.Position.X, x.Position.Y)).Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
        Assert.Equal(new[] { (0f, -0.5f), (0f, 0.5f), (4f, -0.25f), (4f, 0.25f) }, ys);
        Assert.All(v.Where(x => x.Position.X == 0), x => Assert.Equal(Color.Red, x.Color));
        Assert.All(v.Where(x => x.Position.X == 4), x => Assert.Equal(new Color(0, 0, 1), x.Color));
    }

    /// <summary>
    /// A segment costs six vertices, even the empty one between repeated points: four points, three
    /// segments, 18. A loop adds the side from last point to first, so four points give 24. One NaN
    /// point removes the whole line, not just the segments it touches.
    /// </summary>
    public static TheoryData<string, Vector3[], bool, int> ShapeCases => new()
    {
        { "nothing to draw without two points", Array.Empty<Vector3>(), false, 0 },
        { "one point draws nothing", new[] { Vector3.One }, false, 0 },
        { "all points the same draws nothing", new[] { Vector3.One, Vector3.One, Vector3.One }, false, 0 },
        { "three points two segments", new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 1, 0) }, false, 12 },
        { "a repeated point still draws", new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0) }, false, 18 },
        { "a point that is not a number keeps the line off the screen", new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0), Vector3.One }, false, 0 },
        { "a closed square has four sides", new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) }, true, 24 },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void DrawsTwoTrianglesASegmentAndNeverBadNumbers(string name, Vector3[] points, bool loop, int vertices)
    {
        var (host, line) = Make();
        line.SetPositions(points);
        line.loop = loop;
        line.widthMultiplier = 0.12f;
        var f = host.Loop.Rendering.BuildFrame();
        var drawn = f.World.Sum(c => c.VertexCount);
        Assert.True(vertices == drawn, $"{name}: {drawn} vertices");
        Assert.All(f.WorldVertices, x => Assert.True(float.IsFinite(x.Position.X) && float.IsFinite(x.Position.Y), name));
    }

    [Fact]
    public void SharpZigzagCornersStayCloseToTheirPoints()
    {
        var (host, line) = Make();
        // The line nearly doubles back at its inner points. With a half width of 0.1 a plain mitre
        // there would reach about 10 units out, so the 0.2 limit holds only if corners are cut
        // short.
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(5, 0.05f, 0), new Vector3(0, 0.1f, 0), new Vector3(5, 0.15f, 0) };
        line.SetPositions(pts);
        line.widthMultiplier = 0.2f;
        var f = host.Loop.Rendering.BuildFrame();
        foreach (var v in f.WorldVertices)
        {
            var nearest = pts.Min(p => Vector2.Distance(new Vector2(p.X, p.Y), v.Position));
            Assert.True(nearest <= 0.2f + 1e-4f, $"a corner vertex sits {nearest} from its point");
        }
    }

    [Fact]
    public void LocalPointsMoveWithTheObjectAndWorldPointsDoNot()
    {
        var (host, line) = Make();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1, 0, 0) });
        line.transform.position = new Vector3(3, 2, 0);
        // Points start out in world space, so moving the object to x = 3 leaves the minimum at 0.
        // The line runs along x, so its width does not shift this minimum.
        Assert.Equal(0f, host.Loop.Rendering.BuildFrame().WorldVertices.Min(v => v.Position.X));
        line.useWorldSpace = false;
        Assert.Equal(3f, host.Loop.Rendering.BuildFrame().WorldVertices.Min(v => v.Position.X));
    }

    [Fact]
    public void AGradientWinsUntilAColourIsSetAgain()
    {
        var (host, line) = Make();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(2, 0, 0) });
        line.colorGradient = Gradient.Fade(Color.Green, new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1));
        Assert.Equal(new Color(0, 1, 0, 0.5f), line.ColorAt(0.5f));
        line.startColor = line.endColor = Color.Yellow;
        // Assigning plain colours drops the gradient, so its fade must not show in the frame built
        // next.
        Assert.Null(line.colorGradient);
        var f = host.Loop.Rendering.BuildFrame();
        Assert.All(f.WorldVertices, v => Assert.Equal(Color.Yellow, v.Color));
    }

    [Fact]
    public void AnIndexOutsideTheLineIsLoggedNotThrown()
    {
        var (host, line) = Make();
        line.positionCount = 2;
        line.SetPosition(5, Vector3.One);
        Assert.Equal(Vector3.Zero, line.GetPosition(-1));
        // The write at 5 and the read at -1 log one error each, and the read falls back to zero.
        Assert.Equal(2, host.Errors.Count());
        line.positionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
    }
}
