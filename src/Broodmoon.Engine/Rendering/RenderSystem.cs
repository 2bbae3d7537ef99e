namespace Broodmoon.Engine;

/// <summary>Collects what the main camera sees into a sorted <see cref="RenderFrame"/> for the host.</summary>
public sealed class RenderSystem
{
    private readonly GameLoop _loop;
    private readonly OrderedSet<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private Renderer[] _buffer = Array.Empty<Renderer>();

    public RenderFrame Frame { get; } = new();

    /// <summary>Where lines lay out their points and triangles while they draw (see <see cref="LineRenderer"/>).</summary>
    internal sealed class LineWorkSpace
    {
        public System.Numerics.Vector2[] Points = Array.Empty<System.Numerics.Vector2>();
        public float[] Along = Array.Empty<float>();
        public DrawVertex[] Vertices = Array.Empty<DrawVertex>();
    }

    internal LineWorkSpace LineWork { get; } = new();

    internal RenderSystem(GameLoop loop) => _loop = loop;

    public int RendererCount => _renderers.Count;

    /// <summary>The camera tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Add(Renderer r) => _renderers.Add(r);
    internal void Remove(Renderer r) => _renderers.Remove(r);
    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    public IEnumerable<Renderer> Renderers => _renderers.Items;

    /// <summary>
    /// Copies every registered renderer into a buffer kept by the caller (grown when too small);
    /// returns how many there are. Walking the renderers every frame this way costs no garbage.
    /// </summary>
    public int CopyRenderers(ref Renderer[] buffer) => _renderers.CopyTo(ref buffer);

    /// <summary>Builds this frame's draw list: the world through the main camera, then the interface.</summary>
    public RenderFrame BuildFrame()
    {
        var f = Frame;
        f.Clear();
        f.ScreenWidth = _loop.Screen.width;
        f.ScreenHeight = _loop.Screen.height;
        var cam = MainCamera;
        if (cam is not null)
        {
            f.Background = cam.backgroundColor;
            f.ViewMin = cam.ViewMin;
            f.ViewMax = cam.ViewMax;
            var margin = (f.ViewMax - f.ViewMin) * 0.25f;
            var n = _renderers.CopyTo(ref _buffer);
            for (var i = 0; i < n; i++)
            {
                var r = _buffer[i];
                if (!r.isActiveAndEnabled) continue;
                if (r is SpriteRenderer sr && sr.sprite is not null)
                {
                    var b = sr.bounds;
                    if (b.xMax < f.ViewMin.X - margin.X || b.xMin > f.ViewMax.X + margin.X || b.yMax < f.ViewMin.Y - margin.Y || b.yMin > f.ViewMax.Y + margin.Y)
                        continue; // off screen
                }
                f.Begin(r);
                try { r.Emit(f); }
                catch (Exception e) { _loop.Log.Error($"{r.GetType().Name} on '{r.sceneObject.name}' failed to draw: {e.Message}"); }
            }
            Array.Clear(_buffer, 0, n);
            f.SortWorld();
        }
        _loop.Interface.Emit(f);
        return f;
    }
}
