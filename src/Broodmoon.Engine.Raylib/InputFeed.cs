using System.Numerics;
using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Hands the loop what the player did since the last frame: keys, the pointer, the button and
/// the wheel. Presses shorter than a frame are kept: a key struck and let go between two polls
/// is still in raylib's queue of pressed keys, and every button change comes through the
/// <see cref="MouseButtonHook"/> when it could be put on.
/// </summary>
internal sealed class InputFeed : IDisposable
{
    private readonly HashSet<KeyboardKey> _struck = new();
    private MouseButtonHook? _buttons;

    /// <summary>Starts listening to the open window's button (logs once when it can only poll).</summary>
    public void Open(Log log)
    {
        _buttons = MouseButtonHook.TryInstall(out var whyNot);
        if (_buttons is null) log.Info("输入：无法逐个接收鼠标按键事件（" + whyNot + "），比一帧还短的点击可能丢失。");
    }

    public void Feed(Input input)
    {
        _struck.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _struck.Add((KeyboardKey)k);
        // Alt+Enter is the window's own full-screen switch; the game does not see that Enter.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        FeedKeys(input, static k => Raylib.IsKeyDown(k), _struck, alt);

        input.SetPointer(ViewMapping.WindowToScreen(Raylib.GetMousePosition(), Raylib.GetScreenHeight()));
        _buttons?.Drain(input);
        // The state raylib keeps has the last word, should a change have come past the hook.
        input.SetPrimaryButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddScroll(wheel);
    }

    /// <summary>
    /// Writes the keys' changes: a key struck since the last poll goes down (after going up, if
    /// it was held: let go and struck again), then takes the state it has now, so a key already
    /// let go is pressed and released in the same frame.
    /// </summary>
    public static void FeedKeys(Input input, Func<KeyboardKey, bool> isDown, IReadOnlySet<KeyboardKey> struck, bool alt)
    {
        foreach (var (key, raylibKey) in KeyMap.Pairs)
        {
            if (alt && key == Key.Enter) { input.SetKey(key, false); continue; }
            if (struck.Contains(raylibKey))
            {
                input.SetKey(key, false);
                input.SetKey(key, true);
            }
            input.SetKey(key, isDown(raylibKey));
        }
    }

    public void Dispose()
    {
        _buttons?.Dispose();
        _buttons = null;
    }
}
