using Broodmoon.Engine;

namespace Broodmoon.Content.Sound;

/// <summary>Registers the game's synthesised sound clips under their names.</summary>
public static class SoundLibrary
{
    public static void Register(Resources resources) => _ = resources;
}
