using Broodmoon.Engine;

namespace Broodmoon.Game.Settings;

/// <summary>Asks for the game's native resolution, full screen, on its first frame.</summary>
public sealed class ResSetter : Behaviour
{
    public int Width = 1920;
    public int Height = 1080;

    public override void Start() => gameLoop.Screen.SetResolution(Width, Height, true);
}
