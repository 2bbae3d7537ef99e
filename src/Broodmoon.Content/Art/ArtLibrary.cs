using Broodmoon.Engine;

namespace Broodmoon.Content.Art;

/// <summary>
/// Registers the game's sprites, animation controllers and clips under the names the game asks
/// for (see <see cref="ArtNames"/>). Registration only builds frame data; the first picture a host
/// draws starts painting all of them on worker threads (headless runs paint nothing).
/// </summary>
public static class ArtLibrary
{
    public static void Register(Resources resources)
    {
        var cat = ArtCatalog.Shared;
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
