using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// A flickering bolt between two points, drawn as a jagged line of thin stretched segments.
/// The zaps of flyers and the tanks' shock make one per hit; it removes itself when its time is up.
/// </summary>
public class LightningEffect : Behaviour
{
    private static readonly Color BoltColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    private const float Width = 0.12f;
    private const int MaxSegments = 24;

    public Vector3 _start;
    public Vector3 _end;
    public float _baseSegmentLength = 0.3f;
    public bool _useDistanceScaling = true;
    public float _flickerIntensity = 0.35f;
    public float _lifetime;
    public float _totalLifetime = 0.5f;

    private readonly List<SpriteRenderer> _segments = new();
    private float _nextFlicker;

    /// <summary>Makes a bolt object from start to end that lasts the given seconds (the colour is the bolt's own).</summary>
    public static LightningEffect? CreateLightning(Vector3 start, Vector3 end, float baseSegmentLength, float duration, bool useDistanceScaling, Color? lightningColor = null)
    {
        _ = lightningColor; // bolts are always the same electric yellow
        var loop = GameLoop.Current;
        if (loop is null) return null;
        var obj = new SceneObject("Lightning", loop);
        var bolt = obj.AddComponent<LightningEffect>();
        bolt._start = start;
        bolt._end = end;
        bolt._baseSegmentLength = baseSegmentLength;
        bolt._useDistanceScaling = useDistanceScaling;
        bolt._totalLifetime = duration;
        bolt.Shape();
        loop.Destroy(obj, duration);
        return bolt;
    }

    public override void Update()
    {
        _lifetime += Time.deltaTime;
        if (_lifetime >= _nextFlicker) Shape();
        var fade = _totalLifetime > 0f ? 1f - Math.Clamp(_lifetime / _totalLifetime, 0f, 1f) : 1f;
        foreach (var s in _segments) s.color = BoltColor with { a = 0.35f + 0.65f * fade };
    }

    /// <summary>Lays the segments along a fresh random zig-zag from start to end.</summary>
    private void Shape()
    {
        _nextFlicker = _lifetime + 0.05f;
        var d = _end - _start;
        var length = new Vector2(d.X, d.Y).Length();
        var count = _useDistanceScaling && _baseSegmentLength > 0f
            ? Math.Clamp((int)MathF.Ceiling(length / _baseSegmentLength), 2, MaxSegments)
            : 8;
        var normal = length > 1e-5f ? new Vector3(-d.Y / length, d.X / length, 0f) : Vector3.UnitY;
        var amplitude = MathF.Min(0.6f, 0.08f + length * 0.05f) * _flickerIntensity / 0.35f;

        var previous = _start;
        for (var i = 1; i <= count; i++)
        {
            var t = (float)i / count;
            var point = _start + d * t;
            if (i < count) point += normal * Rand.Range(-amplitude, amplitude);
            Place(Segment(i - 1), previous, point);
            previous = point;
        }
        for (var i = count; i < _segments.Count; i++) _segments[i].enabled = false;
    }

    private SpriteRenderer Segment(int index)
    {
        while (_segments.Count <= index)
        {
            var child = new SceneObject("Bolt", sceneObject.loop, transform);
            var sr = child.AddComponent<SpriteRenderer>();
            sr.sprite = BattleSprites.White;
            sr.color = BoltColor;
            sr.sortingLayerName = "Effect";
            sr.sortingOrder = 50;
            _segments.Add(sr);
        }
        var s = _segments[index];
        s.enabled = true;
        return s;
    }

    private static void Place(SpriteRenderer segment, Vector3 a, Vector3 b)
    {
        var t = segment.transform;
        var mid = (a + b) * 0.5f;
        var dx = b.X - a.X;
        var dy = b.Y - a.Y;
        t.position = new Vector3(mid.X, mid.Y, -1f);
        t.rotationZ = MathF.Atan2(dy, dx) * Mathf.Rad2Deg;
        t.localScale = new Vector3(MathF.Sqrt(dx * dx + dy * dy) + Width * 0.5f, Width, 1f);
    }
}
