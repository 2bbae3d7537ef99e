using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// A flickering bolt between two points: one jagged line that re-zigzags every few frames and
/// pales as it dies. Zaps of flyers and the tanks' shock make one per hit; it removes itself
/// when its time is up.
/// </summary>
public class LightningEffect : Behaviour
{
    internal static readonly Color BoltColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public const float Width = 0.12f;
    private const int MaxPoints = 25;

    public Vector3 _start;
    public Vector3 _end;
    public float _baseSegmentLength = 0.3f;
    public bool _useDistanceScaling = true;
    public float _flickerIntensity = 0.35f;
    public float _lifetime;
    public float _totalLifetime = 0.5f;

    public LineRenderer? _lineRenderer;

    /// <summary>The bolt's corner points, start to end.</summary>
    internal readonly List<Vector3> Points = new();
    private Vector3[] _buffer = Array.Empty<Vector3>();
    private float _nextFlicker;

    /// <summary>How bright the bolt is now (1 when fresh, fading toward its end).</summary>
    internal float Brightness => _totalLifetime > 0f ? 0.35f + 0.65f * (1f - Math.Clamp(_lifetime / _totalLifetime, 0f, 1f)) : 1f;

    /// <summary>Makes a bolt object from start to end that lasts the given seconds (bolts are always electric yellow).</summary>
    public static LightningEffect? CreateLightning(Vector3 start, Vector3 end, float baseSegmentLength, float duration, bool useDistanceScaling, Color? lightningColor = null)
    {
        _ = lightningColor;
        var loop = GameLoop.Current;
        if (loop is null) return null;
        var obj = new SceneObject("Lightning", loop);
        var bolt = obj.AddComponent<LightningEffect>();
        bolt._start = start;
        bolt._end = end;
        bolt._baseSegmentLength = baseSegmentLength;
        bolt._useDistanceScaling = useDistanceScaling;
        bolt._totalLifetime = duration;
        var line = obj.AddComponent<LineRenderer>();
        line.materialName = "Sprites/Default";
        line.widthMultiplier = Width;
        line.startWidth = 1f;
        line.endWidth = 1f;
        line.startColor = BoltColor;
        line.endColor = BoltColor;
        line.sortingLayerName = "Effect";
        line.sortingOrder = 50;
        bolt._lineRenderer = line;
        bolt.Shape();
        loop.Destroy(obj, duration);
        return bolt;
    }

    public override void Update()
    {
        _lifetime += Time.deltaTime;
        if (_lifetime >= _nextFlicker) Shape();
        if (_lineRenderer is { } line)
        {
            var c = BoltColor with { a = Brightness };
            line.startColor = c;
            line.endColor = c;
        }
    }

    /// <summary>Lays a fresh random zig-zag from start to end.</summary>
    private void Shape()
    {
        _nextFlicker = _lifetime + 0.05f;
        var d = _end - _start;
        var length = new Vector2(d.X, d.Y).Length();
        var segments = _useDistanceScaling && _baseSegmentLength > 0f
            ? Math.Clamp((int)MathF.Ceiling(length / _baseSegmentLength), 2, MaxPoints - 1)
            : 8;
        var normal = length > 1e-5f ? new Vector3(-d.Y / length, d.X / length, 0f) : Vector3.UnitY;
        var amplitude = MathF.Min(0.6f, 0.08f + length * 0.05f) * _flickerIntensity / 0.35f;
        Points.Clear();
        Points.Add(_start);
        for (var i = 1; i < segments; i++)
            Points.Add(_start + d * ((float)i / segments) + normal * Rand.Range(-amplitude, amplitude));
        Points.Add(_end);
        if (_lineRenderer is null) return;
        if (_buffer.Length < Points.Count) _buffer = new Vector3[MaxPoints + 1];
        for (var i = 0; i < Points.Count; i++) _buffer[i] = Points[i] with { Z = -1f };
        _lineRenderer.SetPositions(_buffer.AsSpan(0, Points.Count));
    }
}

