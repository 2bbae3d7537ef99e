/*
 * Checks the table that turns the game's keys into raylib's. One test walks the whole Key enum, so
 * a key added without a partner fails there. The other pins chosen pairs by hand, since a table
 * with two partners swapped would still pass the first.
 */
using Broodmoon.Engine;
using Broodmoon.Engine.RaylibHost;
using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost.Tests;

public class KeyMapTests
{
    [Fact]
    public void EveryGameKeyHasItsOwnRaylibKey()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var mapped = keys.Select(KeyMap.ToRaylib).ToArray();
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        Assert.Equal(mapped.Length, mapped.Distinct().Count());
        // Key.None was filtered out above, so the table must have as many entries as there are
        // real keys; a leftover or missing pair shows here.
        Assert.Equal(keys.Length, KeyMap.Pairs.Count);
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Q, KeyboardKey.Q)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Alpha0, KeyboardKey.Zero)]
    [InlineData(Key.Alpha1, KeyboardKey.One)]
    [InlineData(Key.Alpha9, KeyboardKey.Nine)]
    [InlineData(Key.Space, KeyboardKey.Space)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Enter, KeyboardKey.Enter)]
    [InlineData(Key.LeftShift, KeyboardKey.LeftShift)]
    [InlineData(Key.RightControl, KeyboardKey.RightControl)]
    [InlineData(Key.LeftAlt, KeyboardKey.LeftAlt)]
    [InlineData(Key.Left, KeyboardKey.Left)]
    [InlineData(Key.Up, KeyboardKey.Up)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F11, KeyboardKey.F11)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.None, KeyboardKey.Null)]
    public void KeysMapByName(Key key, KeyboardKey expected) => Assert.Equal(expected, KeyMap.ToRaylib(key));
}
