using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>What one change of the input was.</summary>
public enum InputEventKind : byte
{
    KeyDown = 1,
    KeyUp = 2,
    /// <summary>The pointer moved to (X, Y), screen pixels.</summary>
    Pointer = 3,
    ButtonDown = 4,
    ButtonUp = 5,
    /// <summary>The wheel turned by (X, Y).</summary>
    Scroll = 6,
    /// <summary>The window became <see cref="InputEvent.Width"/> × <see cref="InputEvent.Height"/> (full screen when <see cref="InputEvent.Code"/> is 1).</summary>
    Screen = 7,
}

/// <summary>
/// One change the host wrote into the input (or the window's size changing), as a recording
/// keeps it: a key's code for key changes, a point for the pointer and the wheel, a size for
/// the screen.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, float X = 0f, float Y = 0f, int Width = 0, int Height = 0)
{
    public Key Key => (Key)Code;

    public Vector2 Point => new(X, Y);

    public static InputEvent ScreenSize(int width, int height, bool fullScreen) => new(InputEventKind.Screen, fullScreen ? 1 : 0, 0f, 0f, width, height);
}

/// <summary>What the input will latch at the next frame (see <see cref="Input.Capture"/>).</summary>
public sealed record InputState(Key[] Held, Key[] Down, Key[] Up, bool Button, bool[] ButtonChanges, Vector2 Pointer, Vector2 Scroll)
{
    public static InputState Empty { get; } = new(Array.Empty<Key>(), Array.Empty<Key>(), Array.Empty<Key>(), false, Array.Empty<bool>(), Vector2.Zero, Vector2.Zero);
}
