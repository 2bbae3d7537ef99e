using Broodmoon.Engine;

namespace Broodmoon.Content.Art;

/// <summary>Registers the game's sprites and animation controllers.</summary>
public static class ArtLibrary
{
    public static void Register(Resources resources) => _ = resources;
}
