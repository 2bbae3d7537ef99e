using Broodmoon.Engine;
using Broodmoon.Engine.RaylibHost;
using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost.Tests;

public class InputFeedTests
{
    // Whether A was held at the last frame, was struck since (raylib's queue of pressed keys),
    // and is down now; then what the game reads in the next frame.
    public static TheoryData<bool, bool, bool, bool, bool, bool> KeyCases => new()
    {
        // held before, struck, down now | down edge, up edge, held
        { false, false, false, false, false, false },
        { false, true, true, true, false, true },
        // Struck and let go between two polls: a press and a release in the same frame.
        { false, true, false, true, true, false },
        { true, false, true, false, false, true },
        { true, false, false, false, true, false },
        // Let go and struck again between two polls: both edges, and still held.
        { true, true, true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void A_key_struck_between_two_frames_is_pressed_in_the_next(bool heldBefore, bool struck, bool downNow, bool downEdge, bool upEdge, bool held)
    {
        var loop = new GameLoop(1);
        var none = new HashSet<KeyboardKey>();
        InputFeed.FeedKeys(loop.Input, k => heldBefore && k == KeyboardKey.A, none, alt: false);
        loop.Frame(1f / 60f);

        InputFeed.FeedKeys(loop.Input, k => downNow && k == KeyboardKey.A, struck ? new HashSet<KeyboardKey> { KeyboardKey.A } : none, alt: false);
        loop.Frame(1f / 60f);
        Assert.Equal((downEdge, upEdge, held), (loop.Input.GetKeyDown(Key.A), loop.Input.GetKeyUp(Key.A), loop.Input.GetKey(Key.A)));
        Assert.False(loop.Input.GetKeyDown(Key.B));
    }

    [Fact]
    public void Alt_and_Enter_are_the_windows_switch_and_not_the_games_Enter()
    {
        var loop = new GameLoop(1);
        InputFeed.FeedKeys(loop.Input, k => k is KeyboardKey.Enter or KeyboardKey.LeftAlt, new HashSet<KeyboardKey> { KeyboardKey.Enter }, alt: true);
        loop.Frame(1f / 60f);
        Assert.False(loop.Input.GetKeyDown(Key.Enter));
        Assert.False(loop.Input.GetKey(Key.Enter));
        Assert.True(loop.Input.GetKey(Key.LeftAlt));
    }

    [Fact]
    public void The_shipped_raylib_library_names_the_button_callback_setter()
    {
        // If a raylib update strips its symbol table, clicks shorter than a frame are lost again: this says so first.
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = ElfSymbols.FindFunctions(File.ReadAllBytes(library), new[] { "glfwSetMouseButtonCallback", "InitWindow", "GetWindowHandle", "NoSuchFunction" });
        Assert.NotNull(found);
        Assert.Equal(new[] { "GetWindowHandle", "InitWindow", "glfwSetMouseButtonCallback" }, found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
        Assert.Equal(3, found.Values.Distinct().Count());
    }

    public static TheoryData<byte[]> NotElfCases => new()
    {
        Array.Empty<byte>(),
        new byte[64],
        // An ELF header of a 32-bit file.
        new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1 }.Concat(new byte[58]).ToArray(),
        // A 64-bit header whose section table lies past the end.
        new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1 }.Concat(new byte[34]).Concat(BitConverter.GetBytes(1_000_000UL)).Concat(new byte[16]).ToArray(),
    };

    [Theory]
    [MemberData(nameof(NotElfCases))]
    public void What_is_no_readable_library_gives_no_symbols(byte[] bytes) =>
        Assert.Null(ElfSymbols.FindFunctions(bytes, new[] { "InitWindow" }));

    [Fact]
    public void A_stripped_library_gives_no_symbols()
    {
        // The shipped library with its full symbol table's type changed, as strip leaves it.
        var library = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"));
        var sectionsAt = (int)BitConverter.ToUInt64(library, 0x28);
        var size = BitConverter.ToUInt16(library, 0x3A);
        var count = BitConverter.ToUInt16(library, 0x3C);
        for (var s = 0; s < count; s++)
            if (BitConverter.ToUInt32(library, sectionsAt + s * size + 4) == 2) BitConverter.GetBytes(8u).CopyTo(library, sectionsAt + s * size + 4);
        Assert.Null(ElfSymbols.FindFunctions(library, new[] { "InitWindow" }));
    }

    public static TheoryData<long, string?> MapCases => new()
    {
        { 0x7f0000001000, "/opt/game/libraylib.so" },
        { 0x7f0000003fff, "/opt/game/lib two.so" },
        { 0x7f0000004000, null },
        { 0x7f0000005000, null },
        { 0x10, null },
    };

    [Theory]
    [MemberData(nameof(MapCases))]
    public void The_file_at_an_address_is_read_from_the_process_map(long address, string? file)
    {
        const string maps = "7f0000000000-7f0000002000 r-xp 00000000 08:01 1234   /opt/game/libraylib.so\n" +
            "7f0000002000-7f0000004000 r--p 00002000 08:01 1235   /opt/game/lib two.so\n" +
            "7f0000004000-7f0000006000 rw-p 00000000 00:00 0 \n";
        Assert.Equal(file, ElfSymbols.MappedFile((nint)address, maps));
    }
}
