using Broodmoon.Content.Art;
using Broodmoon.Content.Sound;
using Broodmoon.Engine;

namespace Broodmoon.Content;

/// <summary>
/// Registers every sprite, animation controller, sound and font of the game under the names the
/// game asks for. Registration is cheap: pixels and samples are made lazily, on first use.
/// </summary>
public static class ContentLibrary
{
    private static readonly object Gate = new();
    private static bool _installed;

    /// <summary>Registers all content in the process-wide registry once.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (_installed) return;
            _installed = true;
            Register(Resources.Shared);
        }
    }

    /// <summary>
    /// True while pictures are being painted ahead or sounds and music made on worker threads: a
    /// host that wants to give back the room their making took waits until this is false.
    /// </summary>
    public static bool MakingInBackground => ArtCatalog.Shared.Painting is { IsCompleted: false } || SoundLibrary.MakingInBackground;

    /// <summary>Registers all content into a registry.</summary>
    public static void Register(Resources resources)
    {
        ArtLibrary.Register(resources);
        SoundLibrary.Register(resources);
    }
}
