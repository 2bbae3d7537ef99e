using System.Diagnostics;
using Broodmoon.Engine;

namespace Broodmoon.Content.Art;

/// <summary>
/// Everything the content paints, built once per process: sheets, the controllers over their
/// clips, loose sprites and the clips the game loads by name. Building is cheap (no pixels); a
/// sheet paints itself the first time its texture is read, or all at once through
/// <see cref="PaintAll"/>.
/// </summary>
public sealed class ArtCatalog
{
    private static readonly Lazy<ArtCatalog> SharedCatalog = new(() => new ArtCatalog(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static ArtCatalog Shared => SharedCatalog.Value;

    private readonly List<BuiltSheet> _sheets = new();
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    public IReadOnlyList<BuiltSheet> Sheets => _sheets;
    public IReadOnlyDictionary<string, AnimatorController> Controllers => _controllers;
    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;
    public IReadOnlyDictionary<string, AnimationClip> Clips => _clips;

    public ArtCatalog()
    {
        BuildUnits();
        PropArt.Build(this);
        MenuArt.Build(this);
        SkyArt.Build(this);
    }

    internal BuiltSheet AddSheet(SheetPlan plan)
    {
        var built = SheetBuilder.Build(plan, StartPaintingOnce);
        _sheets.Add(built);
        return built;
    }

    internal AnimatorController Controller(string path)
    {
        if (!_controllers.TryGetValue(path, out var c))
        {
            c = new AnimatorController(path);
            _controllers[path] = c;
        }
        return c;
    }

    internal void AddSprite(string path, Sprite sprite) => _sprites[path] = sprite;

    private readonly List<(PaintedPixels pixels, long bytes)> _painted = new();

    private readonly Dictionary<Texture, PaintedPixels> _pictures = new();

    /// <summary>The pictures outside the sheets that are painted ahead with them, by texture.</summary>
    public IReadOnlyDictionary<Texture, PaintedPixels> PaintedPictures => _pictures;

    /// <summary>A lazily painted picture outside the sheets (the sky's), painted with them in the background.</summary>
    internal void AddPicture(string path, Sprite sprite, PaintedPixels pixels)
    {
        AddSprite(path, sprite);
        _painted.Add((pixels, (long)sprite.texture.width * sprite.texture.height));
        _pictures[sprite.texture] = pixels;
    }

    /// <summary>The scratch file the pictures painted ahead of their first use wait in.</summary>
    public PackedFile Packed { get; } = new();

    /// <summary>Bytes the pictures painted ahead of their first use take in memory while they wait, packed.</summary>
    public long PackedBytes => _sheets.Sum(s => s.Pixels.PackedBytes) + _painted.Sum(p => p.pixels.PackedBytes);

    internal void AddClip(string path, AnimationClip clip) => _clips[path] = clip;

    private void BuildUnits()
    {
        var harvesterSheets = new List<BuiltSheet>();
        foreach (var look in UnitLooks.All)
        {
            foreach (var enemy in new[] { false, true })
            {
                var sheet = AddSheet(UnitArt.Sheet(look, enemy));
                AddSprite(ArtNames.UnitPortrait(look.Kind, enemy), sheet.Frames[0]);
                if (look.IsHarvester)
                {
                    harvesterSheets.Add(sheet);
                    continue;
                }
                var controller = Controller(ArtNames.UnitAnimator(look.Kind));
                foreach (var (name, clip) in sheet.Clips) controller.Add(clip, name);
                controller.defaultState = look.Move;
            }
        }

        // A harvester wears its side's upgrade level, whatever kind hatched it, so every harvester
        // controller holds all three levels' groups; each kind's default is its own walk.
        foreach (var look in UnitLooks.All.Where(l => l.IsHarvester))
        {
            var controller = Controller(ArtNames.UnitAnimator(look.Kind));
            foreach (var sheet in harvesterSheets)
                foreach (var (name, clip) in sheet.Clips)
                {
                    controller.Add(clip, name);
                    AddClip(name, clip);
                }
            controller.defaultState = look.Move;
        }
    }

    /// <summary>
    /// Paints every picture that is not painted yet, in parallel, and keeps each packed until it
    /// is first asked for; returns the seconds it took.
    /// </summary>
    /// <param name="painters">Threads to paint on at once; none uses every core.</param>
    public double PaintAll(bool parallel = true, int? painters = null)
    {
        var watch = Stopwatch.StartNew();
        var jobs = PaintingOrder();
        if (parallel)
            Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = painters ?? -1 }, p => p.PaintAhead(Packed));
        else
            foreach (var p in jobs) p.PaintAhead(Packed);
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>Every picture, the biggest first, so no worker is left painting one alone at the end.</summary>
    private PaintedPixels[] PaintingOrder() =>
        _sheets.Select(s => (s.Pixels, bytes: (long)s.Texture.width * s.Texture.height)).Concat(_painted)
            .OrderByDescending(j => j.bytes).Select(j => j.Item1).ToArray();

    /// <summary>
    /// Threads the background painting takes: a few, so the window's own thread and the GL
    /// driver's keep cores to draw on, and only a few pictures are in the making at once (each
    /// is held whole until it is packed).
    /// </summary>
    public static int BackgroundPainters => Math.Clamp(Environment.ProcessorCount / 2, 1, 3);

    /// <summary>
    /// Starts painting every sheet on worker threads, so the first frame of a battle finds its
    /// pictures ready; a texture asked for before its turn simply paints (or waits) at once.
    /// </summary>
    public Task PaintInBackground()
    {
        // Threads of their own, not the pool's: a window painting a frame's pictures side by side
        // takes the pool's threads and waits on a picture these may be painting.
        var jobs = PaintingOrder();
        var next = -1;
        var again = -1;
        var tasks = new Task[BackgroundPainters];
        for (var i = 0; i < tasks.Length; i++)
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            tasks[i] = done.Task;
            new Thread(() =>
            {
                try
                {
                    for (var j = Interlocked.Increment(ref next); j < jobs.Length; j = Interlocked.Increment(ref next)) jobs[j].PaintAhead(Packed);
                    // Then the pictures the first frames painted on the spot, once more into the file.
                    for (var j = Interlocked.Increment(ref again); j < jobs.Length; j = Interlocked.Increment(ref again)) jobs[j].PackForLater(Packed);
                    done.SetResult();
                }
                catch (Exception e) { done.SetException(e); }
            })
            {
                IsBackground = true,
                Name = "Painting ahead",
                Priority = ThreadPriority.BelowNormal,
            }.Start();
        }
        // Painting made big arrays by the hundred megabytes (the sky's canvases, pictures on their
        // way to their packing) that the collector would otherwise keep room for until its next
        // full collection, which a quiet menu or a steady battle may not make for minutes.
        return Task.WhenAll(tasks).ContinueWith(_ => GC.Collect(2, GCCollectionMode.Forced, blocking: false), TaskScheduler.Default);
    }

    private int _paintingStarted;

    /// <summary>The background painting, once the first picture was asked for its pixels.</summary>
    public Task? Painting { get; private set; }

    /// <summary>
    /// The first time any sheet's pixels are wanted, a host is drawing: paint everything else on
    /// worker threads now (a second or two) rather than one sheet at a time on the main thread as
    /// units appear, and keep what is not drawn yet packed. Headless runs never ask for pixels
    /// and never paint.
    /// </summary>
    internal void StartPaintingOnce()
    {
        if (Interlocked.Exchange(ref _paintingStarted, 1) == 0) Painting = PaintInBackground();
    }
}
