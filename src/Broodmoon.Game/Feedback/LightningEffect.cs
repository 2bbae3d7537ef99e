using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Feedback;

/// <summary>
/// A flickering bolt between two points: a jagged main stroke laid by splitting the way in halves
/// and pushing each middle aside, with now and then a fork splitting off it, redrawn every frame
/// and dimming as it dies. A soft halo runs under the main stroke. Zaps of flyers and the
/// tanks' shock make one per hit; it puts itself away when its time is up (bolts are kept and
/// used again, a shock makes eight at once).
/// A bolt's zigzag is picture, not play: it draws on a random source of its own, so the battle's
/// draws never depend on how many bolts were laid, and a bolt the camera cannot see is not laid
/// at all (a big fight keeps hundreds of them flickering, most of them off the screen).
/// </summary>
public class LightningEffect : Behaviour
{
    internal static readonly Color BoltColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public const float Width = 0.12f;
    public const float HaloWidth = 0.42f;

    /// <summary>At most this many forks a bolt.</summary>
    public const int MaxBranches = 4;

    /// <summary>Points a stroke may have (the halving stops well before that on any bolt the battle draws).</summary>
    public const int MaxPoints = 256;

    /// <summary>Pieces shorter than this are not split again: a corner closer than a pixel or two only adds points.</summary>
    public const float MinSpan = 0.08f;

    public Vector3 _start;
    public Vector3 _end;
    public float _baseSegmentLength = 0.3f;
    public bool _useDistanceScaling = true;
    public float _flickerIntensity = 1f;
    public float _lifetime;
    public float _totalLifetime = 0.5f;

    public LineRenderer? _lineRenderer;
    private LineRenderer? _halo;
    private readonly LineRenderer?[] _branchLines = new LineRenderer?[MaxBranches];

    // Room a bolt starts with, from the strokes the battle lays: a shock's or a zap's main stroke
    // runs to 65–100 points and seldom past 140, a fork to 10–40 and seldom past 70. A big fight
    // keeps well over a thousand bolts for reuse, and room for the longest stroke possible in
    // every one of them (six lines and five lists of 256 points) came to 37 KB a bolt, 60 MB at
    // 2000 units, nearly all of it never written; a stroke longer than its room grows it once.
    private const int MainRoom = 160;
    private const int ForkRoom = 72;

    /// <summary>The main stroke's points this frame, start to end, in the order it runs.</summary>
    internal readonly List<Vector3> Points = new(MainRoom);

    /// <summary>The forks this frame: each starts on the main stroke.</summary>
    internal readonly List<Vector3>[] Branches = { new(ForkRoom), new(ForkRoom), new(ForkRoom), new(ForkRoom) };

    internal int BranchCount { get; private set; }

    /// <summary>
    /// Where a stroke's points are set in front of the units before its line takes them: the
    /// loop's, shared by every bolt (they are laid one at a time, and the halo right after its
    /// main stroke reads what that left here).
    /// </summary>
    private static readonly LoopLocal<Vector3[]> LayingRoom = new(() => new Vector3[MaxPoints + 2]);

    private static readonly LoopLocal<List<LightningEffect>> Spare = new(() => new List<LightningEffect>());

    /// <summary>True while the bolt is on the spares' list (a fight puts away thousands: no search of the list to know).</summary>
    private bool _spare;

    /// <summary>The bolts' own random source, made at a loop's first bolt from the battle's seed (so a replay flickers alike).</summary>
    private static readonly LoopLocal<Rand?> LooksSource = new((Rand?)null);

    /// <summary>How far beyond the camera's view a bolt is still laid: the camera may glide on after the bolts have been laid this frame.</summary>
    internal const float ViewMargin = 2f;

    /// <summary>True while the bolt's lines hold no points because it was out of sight.</summary>
    private bool _hidden;

    /// <summary>
    /// A bolt from start to end lasting the given seconds. Segments are about
    /// <paramref name="baseSegmentLength"/> long (longer on long bolts with distance scaling).
    /// Bolts are always electric yellow: the colour is taken for callers that name one.
    /// </summary>
    public static LightningEffect? CreateLightning(Vector3 start, Vector3 end, float baseSegmentLength, float duration, bool useDistanceScaling, Color? lightningColor = null)
    {
        _ = lightningColor;
        var loop = GameLoop.Current;
        if (loop is null) return null;
        var spare = Spare.ValueIn(loop);
        LightningEffect? bolt = null;
        while (spare.Count > 0 && bolt is null)
        {
            var b = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            b._spare = false;
            if (b.Exists()) bolt = b;
        }
        bolt ??= Build(loop);
        bolt._start = start;
        bolt._end = end;
        bolt._baseSegmentLength = baseSegmentLength;
        bolt._useDistanceScaling = useDistanceScaling;
        bolt._totalLifetime = duration;
        bolt._lifetime = 0f;
        bolt._flickerIntensity = 1f;
        bolt.sceneObject.SetActive(true);
        bolt._hidden = false;
        bolt.ShapeIfSeen();
        return bolt;
    }

    private static LightningEffect Build(GameLoop loop)
    {
        var obj = new SceneObject("Lightning", loop);
        var bolt = obj.AddComponent<LightningEffect>();
        bolt._halo = Line(obj, HaloWidth, 49, MainRoom);
        bolt._lineRenderer = Line(obj, Width, 50, MainRoom);
        // The forks are lines of the bolt's own object, not objects of their own: a bolt is taken
        // out and put away several times a second in a shock, and every object costs there.
        for (var i = 0; i < MaxBranches; i++) bolt._branchLines[i] = Line(obj, Width * 0.6f, 50, ForkRoom);
        return bolt;
    }

    private static LineRenderer Line(SceneObject obj, float width, int order, int room)
    {
        var line = obj.AddComponent<LineRenderer>();
        // Room for the strokes of a battle from the start: a kept bolt then seldom grows its
        // lines in the middle of a fight.
        line.Reserve(room);
        line.materialName = "Sprites/Default";
        line.widthMultiplier = width;
        line.startWidth = 1f;
        line.endWidth = 0.55f;
        line.startColor = BoltColor;
        line.endColor = BoltColor;
        line.sortingLayerName = GameLayers.Effect;
        line.sortingOrder = order;
        return line;
    }

    /// <summary>How bright the bolt is now: a flicker around 1 while fresh, down to about a third at its end.</summary>
    internal float Brightness => _flickerIntensity;

    public override void Update()
    {
        _lifetime += Time.deltaTime;
        if (_lifetime >= _totalLifetime)
        {
            Retire();
            return;
        }
        ShapeIfSeen();
    }

    /// <summary>
    /// Lays the bolt afresh when the main camera can see any of it (or there is no camera to ask);
    /// otherwise empties its lines once, so a kept bolt shows nothing of its last strike.
    /// </summary>
    private void ShapeIfSeen()
    {
        if (InSight(gameLoop.Rendering.MainCamera))
        {
            Shape();
            _hidden = false;
            return;
        }
        if (_hidden) return;
        _hidden = true;
        Points.Clear();
        BranchCount = 0;
        if (_lineRenderer is not null) _lineRenderer.positionCount = 0;
        if (_halo is not null) _halo.positionCount = 0;
        foreach (var line in _branchLines)
            if (line is not null) line.positionCount = 0;
    }

    /// <summary>
    /// Whether any of the bolt may fall inside the camera's view (widened by <see cref="ViewMargin"/>):
    /// its zigzag and forks stay within its own length of the straight way from end to end.
    /// </summary>
    internal bool InSight(Camera? camera)
    {
        if (camera is null) return true;
        var reach = Vector3.Distance(_start, _end) + ViewMargin;
        if (!float.IsFinite(reach)) return true;
        var min = camera.ViewMin;
        var max = camera.ViewMax;
        return Math.Min(_start.X, _end.X) - reach <= max.X && Math.Max(_start.X, _end.X) + reach >= min.X
            && Math.Min(_start.Y, _end.Y) - reach <= max.Y && Math.Max(_start.Y, _end.Y) + reach >= min.Y;
    }

    /// <summary>The bolts' random source of this loop, kept by the bolt once found (a bolt never changes loops).</summary>
    private Rand Looks => _looks ??= LooksOf(gameLoop);

    private Rand? _looks;

    private static Rand LooksOf(GameLoop loop)
    {
        var source = LooksSource.ValueIn(loop);
        if (source is null) LooksSource.SetIn(loop, source = new Rand(unchecked(loop.Rand.Seed * 31 + 0x5B017)));
        return source;
    }

    // A bolt put away goes with its scene: the spares must not hold it (and that scene) after.
    public override void OnDestroy()
    {
        if (!_spare) return;
        _spare = false;
        Spare.ValueIn(gameLoop).Remove(this);
    }

    /// <summary>Puts the bolt away for the next strike.</summary>
    private void Retire()
    {
        sceneObject.SetActive(false);
        if (_spare) return;
        _spare = true;
        Spare.ValueIn(gameLoop).Add(this);
    }

    /// <summary>Lays a fresh bolt: a new flicker, a new zigzag, new forks.</summary>
    private void Shape()
    {
        var age = _totalLifetime > 0f ? Math.Clamp(_lifetime / _totalLifetime, 0f, 1f) : 0f;
        _flickerIntensity = (0.8f + 0.4f * Looks.value) * (1f - 0.7f * age);

        Points.Clear();
        BranchCount = 0;
        for (var i = 0; i < MaxBranches; i++) Branches[i].Clear();
        Points.Add(_start);
        GenerateLightningPoints(_start, _end, _baseSegmentLength, _useDistanceScaling, Points, main: true, Side(_start, _end));
        Points.Add(_end);

        // The brightness is set afresh each frame, so a dying bolt dims but never goes black.
        var k = Math.Max(0f, _flickerIntensity);
        var core = new Color(Math.Min(1f, BoltColor.r * k + 0.25f * k), Math.Min(1f, BoltColor.g * k + 0.2f * k), Math.Min(1f, BoltColor.b * k + 0.1f * k), Math.Min(1f, k));
        Draw(_lineRenderer, Points, core);
        // The halo runs under the same points: the buffer the main stroke laid out holds them already.
        Draw(_halo, Points, BoltColor with { a = 0.3f * Math.Min(1f, k) }, filled: _lineRenderer is not null);
        for (var i = 0; i < MaxBranches; i++)
        {
            var line = _branchLines[i];
            if (line is null) continue;
            // An unused fork has no points (switching its line off and on each frame would cost more).
            if (i < BranchCount) Draw(line, Branches[i], core with { a = core.a * 0.85f });
            else line.positionCount = 0;
        }
    }

    private void Draw(LineRenderer? line, List<Vector3> points, Color colour, bool filled = false)
    {
        if (line is null) return;
        var room = LayingRoom.ValueIn(gameLoop);
        var n = Math.Min(points.Count, room.Length);
        // In front of the units' plane, so a bolt is never hidden behind what it strikes.
        if (!filled)
            for (var i = 0; i < n; i++) room[i] = points[i] with { Z = -1f };
        line.SetPositions(room.AsSpan(0, n));
        line.startColor = colour;
        line.endColor = colour;
    }

    /// <summary>
    /// The points strictly between <paramref name="s"/> and <paramref name="e"/>, in order along
    /// the way: split at the middle, push the middle along <paramref name="side"/> by up to 0.3 of
    /// the span (times the flicker), and do the same for both halves with 0.7 of the segment length, until a half is
    /// shorter than half a segment (or than <see cref="MinSpan"/>). The main stroke may throw a fork from a middle, at up to 60°
    /// off its way, 0.3 to 0.6 of the span long.
    /// </summary>
    internal void GenerateLightningPoints(Vector3 s, Vector3 e, float segmentLength, bool distanceScaling, List<Vector3> into, bool main, Vector3 side)
    {
        var d = Vector3.Distance(s, e);
        if (!Stops(d, segmentLength, into)) Split(s, e, d, segmentLength, distanceScaling, into, main, side);
    }

    /// <summary>True when a piece this long is not split (any more).</summary>
    private static bool Stops(float d, float segmentLength, List<Vector3> into) =>
        !(segmentLength > 0f) || !float.IsFinite(d) || d < 0.5f * segmentLength || d < MinSpan || into.Count >= MaxPoints;

    /// <summary>
    /// <see cref="GenerateLightningPoints"/> for a piece of length <paramref name="d"/> that is
    /// split. A bolt lays thousands of pieces a frame in a big fight, half of them too short to
    /// split: each half is measured here and only split when it is long enough, rather than
    /// handed on to find that out.
    /// </summary>
    private void Split(Vector3 s, Vector3 e, float d, float segmentLength, bool distanceScaling, List<Vector3> into, bool main, Vector3 side)
    {
        var length = distanceScaling ? segmentLength + 0.1f * d : segmentLength;
        var offset = 0.3f * d * (2f * Looks.value - 1f);
        // Pushed across the bolt as a whole, not across this piece of it: every corner stays
        // further along than the one before, so the stroke zigzags forward and never folds back.
        var mid = (s + e) * 0.5f + side * (_flickerIntensity * offset);
        var next = 0.7f * length;

        var first = Vector3.Distance(s, mid);
        if (!Stops(first, next, into)) Split(s, mid, first, next, distanceScaling, into, main, side);
        if (into.Count >= MaxPoints) return;
        into.Add(mid);
        if (main && d > 2f * length && BranchCount < MaxBranches && Looks.value < 0.3f)
        {
            // The way along the piece is needed only for a fork (most pieces throw none).
            var u = (e - s) / d;
            var angle = Looks.Range(-60f, 60f) * Mathf.Deg2Rad;
            var dir = new Vector3(u.X * MathF.Cos(angle) - u.Y * MathF.Sin(angle), u.X * MathF.Sin(angle) + u.Y * MathF.Cos(angle), 0f);
            var tip = mid + dir * (d * Looks.Range(0.3f, 0.6f));
            var fork = Branches[BranchCount++];
            fork.Add(mid);
            GenerateLightningPoints(mid, tip, next, distanceScaling, fork, main: false, Side(mid, tip));
            fork.Add(tip);
        }
        var second = Vector3.Distance(mid, e);
        if (!Stops(second, next, into)) Split(mid, e, second, next, distanceScaling, into, main, side);
    }

    /// <summary>The unit vector across a stroke from <paramref name="s"/> to <paramref name="e"/>.</summary>
    private static Vector3 Side(Vector3 s, Vector3 e)
    {
        var d = new Vector2(e.X - s.X, e.Y - s.Y);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(new Vector3(-d.Y, d.X, 0f)) : Vector3.UnitY;
    }
}
