using Broodmoon.Engine;

namespace Broodmoon.Content.Art;

/// <summary>
/// Registers the game's sprites, animation controllers and clips under the names the game asks
/// for (see <see cref="ArtNames"/>). Registration only builds frame data; pixels are painted on
/// first use, and <see cref="ArtCatalog.PaintInBackground"/> can paint them all ahead of time.
/// </summary>
public static class ArtLibrary
{
    private static int _paintStarted;

    /// <summary>The background painting started by the first registration (done once every sheet has pixels).</summary>
    public static Task? Painting { get; private set; }

    public static void Register(Resources resources)
    {
        var cat = ArtCatalog.Shared;
        // Paint every sheet on worker threads right away (about half a second on a desktop), so
        // the first battle frame finds its pictures ready instead of painting them one by one on
        // the main thread; a sheet needed sooner simply paints, or waits for its worker, then.
        if (Interlocked.Exchange(ref _paintStarted, 1) == 0) Painting = cat.PaintInBackground();
        foreach (var (path, controller) in cat.Controllers)
        {
            var c = controller;
            resources.Register(path, () => c);
        }
        foreach (var (path, sprite) in cat.Sprites)
        {
            var s = sprite;
            resources.Register(path, () => s);
        }
        foreach (var (path, clip) in cat.Clips)
        {
            var c = clip;
            resources.Register(path, () => c);
        }
    }
}
