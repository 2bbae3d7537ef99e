using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>Which raylib key stands for each key the game listens to.</summary>
public static class KeyMap
{
    private static readonly (Key key, KeyboardKey raylib)[] Table = Build();

    /// <summary>Every game key with its raylib key, in the order of the game's enum.</summary>
    public static IReadOnlyList<(Key key, KeyboardKey raylib)> Pairs => Table;

    /// <summary>The raylib key for a game key (<see cref="KeyboardKey.Null"/> for <see cref="Key.None"/>).</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, r) in Table)
            if (k == key) return r;
        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Letters and F-keys run in the same order in both enums, so they map by offset.
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
