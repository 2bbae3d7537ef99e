namespace Broodmoon.Engine.RaylibHost;

/// <summary>The desktop host: a window, drawing, sound and input around one game loop.</summary>
public sealed class RaylibHost
{
}
