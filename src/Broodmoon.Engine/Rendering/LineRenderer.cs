using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// A strip through a list of points, drawn as triangles in its sorting layer and order. Width
/// and colour run from the start to the end by the fraction of the line's length, so a bolt
/// with uneven segments still fades evenly. Corners are mitred, and the mitre is cut short at
/// sharp turns so a zigzag never throws spikes across the screen.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private int _count;
    private Color _startColor = Color.White, _endColor = Color.White;
    private DrawVertex[] _vertices = Array.Empty<DrawVertex>();
    private Vector2[] _points = Array.Empty<Vector2>();
    private float[] _along = Array.Empty<float>();
    private int _total;
    private bool _warnedBadPoint;

    /// <summary>Points in world space; off, they are in the object's space and move with it.</summary>
    public bool useWorldSpace = true;

    public float startWidth = 1f;
    public float endWidth = 1f;

    /// <summary>Scales every width (the start and end widths, or the curve).</summary>
    public float widthMultiplier = 1f;

    /// <summary>Width over the 0..1 length, used instead of the start and end widths when set.</summary>
    public Curve? widthCurve;

    /// <summary>Colour over the 0..1 length, used instead of the start and end colours when set.</summary>
    public Gradient? colorGradient;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    /// <summary>Stretched along the line; none draws flat colour.</summary>
    public Texture? texture;
    public string? materialName;

    /// <summary>Setting it drops a gradient given before, so the two colours are what shows.</summary>
    public Color startColor
    {
        get => _startColor;
        set { _startColor = value; colorGradient = null; }
    }

    public Color endColor
    {
        get => _endColor;
        set { _endColor = value; colorGradient = null; }
    }

    /// <summary>
    /// Makes room for <paramref name="points"/> points up front (the draw buffers follow at the
    /// first draw): a line kept and given a different number of points each time then rarely
    /// grows in the middle of a fight.
    /// </summary>
    public void Reserve(int points)
    {
        if (_positions.Length < points) Array.Resize(ref _positions, points);
    }

    /// <summary>Number of points; growing keeps the old ones and adds points at the origin.</summary>
    public int positionCount
    {
        get => _count;
        set
        {
            var n = Math.Max(0, value);
            if (n > _positions.Length) Array.Resize(ref _positions, Math.Max(n, _positions.Length * 2));
            for (var i = _count; i < n; i++) _positions[i] = Vector3.Zero;
            _count = n;
        }
    }

    /// <summary>Sets one point; an index outside the line is logged and ignored, so one bad call costs a line, not the frame.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            gameLoop.Log.Error($"Line '{name}' has {_count} points; point {index} was not set.");
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            gameLoop.Log.Error($"Line '{name}' has {_count} points; point {index} does not exist.");
            return Vector3.Zero;
        }
        return _positions[index];
    }

    /// <summary>Takes all the points at once (the count follows).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public void SetPositions(Vector3[] positions) => SetPositions(positions.AsSpan());

    public int GetPositions(Vector3[] buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        Array.Copy(_positions, buffer, n);
        return n;
    }

    public float WidthAt(float t) => (widthCurve?.Evaluate(t) ?? startWidth + (endWidth - startWidth) * t) * widthMultiplier;

    public Color ColorAt(float t) => colorGradient?.Evaluate(t) ?? Color.Lerp(_startColor, _endColor, t);

    protected internal override void Emit(RenderFrame frame)
    {
        var n = _count;
        if (n < 2) return;
        var total = loop ? n + 1 : n;
        _total = total;
        // The work space is the loop's, shared by every line (they are drawn one at a time): the
        // hundreds of bolts a big fight keeps for reuse hold none of their own, and it grows to
        // the longest line once instead of every line growing to its own longest.
        var work = gameLoop.Rendering.LineWork;
        if (work.Points.Length < total)
        {
            // Grown by doubling: a line redrawn every frame with a few points more each time (a
            // flickering bolt) must not make new buffers every frame.
            var size = Math.Max(total, work.Points.Length * 2);
            work.Points = new Vector2[size];
            work.Along = new float[size];
        }
        _points = work.Points;
        _along = work.Along;
        var depth = 0f;
        for (var i = 0; i < total; i++)
        {
            var p = _positions[i % n];
            var w = useWorldSpace ? p : transform.TransformPoint(p);
            if (!float.IsFinite(w.X) || !float.IsFinite(w.Y))
            {
                // One bad point would smear a triangle across the whole screen.
                if (!_warnedBadPoint) gameLoop.Log.Warning($"Line '{name}' has a point that is not a number; it is not drawn.");
                _warnedBadPoint = true;
                return;
            }
            _points[i] = new Vector2(w.X, w.Y);
            if (i == 0) depth = w.Z;
        }
        var length = 0f;
        _along[0] = 0f;
        for (var i = 1; i < total; i++)
        {
            length += Vector2.Distance(_points[i - 1], _points[i]);
            _along[i] = length;
        }
        if (length <= 0f) return;

        var segments = total - 1;
        if (work.Vertices.Length < segments * 6) work.Vertices = new DrawVertex[Math.Max(segments * 6, work.Vertices.Length * 2)];
        _vertices = work.Vertices;

        // Each point gets one left and one right edge vertex, shared by the segments it joins.
        Vector2 prevLeft = default, prevRight = default;
        Color prevColour = default;
        float prevU = 0;
        var v = 0;
        for (var i = 0; i < total; i++)
        {
            var t = _along[i] / length;
            var half = WidthAt(t) * 0.5f;
            var colour = ColorAt(t);
            var offset = EdgeOffset(i, total) * half;
            var left = _points[i] + offset;
            var right = _points[i] - offset;
            if (i > 0)
            {
                _vertices[v++] = new DrawVertex(prevLeft, new Vector2(prevU, 0), prevColour);
                _vertices[v++] = new DrawVertex(prevRight, new Vector2(prevU, 1), prevColour);
                _vertices[v++] = new DrawVertex(right, new Vector2(t, 1), colour);
                _vertices[v++] = new DrawVertex(prevLeft, new Vector2(prevU, 0), prevColour);
                _vertices[v++] = new DrawVertex(right, new Vector2(t, 1), colour);
                _vertices[v++] = new DrawVertex(left, new Vector2(t, 0), colour);
            }
            prevLeft = left;
            prevRight = right;
            prevColour = colour;
            prevU = t;
        }
        frame.AddTriangles(texture, _vertices.AsSpan(0, v), materialName, depth);
    }

    /// <summary>The sideways offset (for half a width of 1) at point i: the mitre of the two segments it joins.</summary>
    private Vector2 EdgeOffset(int i, int total)
    {
        var dirIn = i > 0 ? Direction(i - 1, i) : Vector2.Zero;
        var dirOut = i < total - 1 ? Direction(i, i + 1) : Vector2.Zero;
        if (loop && (i == 0 || i == total - 1))
        {
            // A closed line mitres its seam like any other corner.
            dirIn = Direction(total - 2, total - 1);
            dirOut = Direction(0, 1);
        }
        if (dirIn == Vector2.Zero) dirIn = dirOut;
        if (dirOut == Vector2.Zero) dirOut = dirIn;
        if (dirIn == Vector2.Zero) return Vector2.Zero;
        var nIn = new Vector2(-dirIn.Y, dirIn.X);
        var nOut = new Vector2(-dirOut.Y, dirOut.X);
        var mitre = nIn + nOut;
        if (mitre.LengthSquared() < 1e-8f) return nOut; // a full turn back: no corner to mitre
        mitre = Vector2.Normalize(mitre);
        var cos = Vector2.Dot(mitre, nOut);
        // 1/cos grows without bound at sharp turns; beyond twice the width the corner is cut.
        var scale = cos > 0.5f ? 1f / cos : 2f;
        return mitre * scale;
    }

    private Vector2 Direction(int a, int b)
    {
        var d = _points[b] - _points[a];
        if (d.LengthSquared() > 1e-12f) return Vector2.Normalize(d);
        // Repeated points have no direction of their own: look further along, then back.
        for (var j = b + 1; j < _total; j++)
        {
            d = _points[j] - _points[a];
            if (d.LengthSquared() > 1e-12f) return Vector2.Normalize(d);
        }
        for (var j = a - 1; j >= 0; j--)
        {
            d = _points[b] - _points[j];
            if (d.LengthSquared() > 1e-12f) return Vector2.Normalize(d);
        }
        return Vector2.Zero;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _positions = (Vector3[])_positions.Clone();
        _vertices = Array.Empty<DrawVertex>();
        _points = Array.Empty<Vector2>();
        _along = Array.Empty<float>();
    }
}
