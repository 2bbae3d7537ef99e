using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

/// <summary>The environment variable the tests below change for the whole process: no other test runs meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayEnvironment
{
    public const string Name = "display environment";
}

/// <summary>A window asked for where no display answers: refused with the reason, never handed to raylib.</summary>
[Collection(DisplayEnvironment.Name)]
public sealed class DisplayProbeTests
{
    public static TheoryData<string?, string?, bool?, bool?, string?> Sessions => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, X opens, Wayland connects: the words the refusal must hold (null: no refusal).
        { ":0", null, true, null, null },
        { ":0", "wayland-0", false, true, null },
        { ":0", "wayland-0", true, false, null },
        { ":0", "wayland-0", true, null, null },
        { ":112", null, false, null, "DISPLAY=:112" },
        { null, null, false, null, "没有设置DISPLAY" },
        { ":0", "wayland-0", false, false, "WAYLAND_DISPLAY=wayland-0" },
        { ":0", null, null, null, "找不到X11库" },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void A_window_is_refused_only_when_neither_Wayland_nor_X_answers(string? display, string? wayland, bool? xOpens, bool? waylandConnects, string? said)
    {
        string? askedX = "not asked";
        var verdict = DisplayProbe.Verdict(display, wayland, d => { askedX = d; return xOpens; }, _ => waylandConnects);
        if (said is null) Assert.Null(verdict);
        else Assert.Contains(said, verdict, StringComparison.Ordinal);
        // X is asked for the display the session names, or for its own default when it names none.
        if (askedX != "not asked") Assert.Equal(display, askedX);
    }

    [Fact]
    public void X_does_not_open_a_display_that_is_not_there()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Null: this machine has no X library at all, which refuses just as well.
        Assert.NotEqual(true, DisplayProbe.OpensX(":987"));
        Assert.NotEqual(true, DisplayProbe.ConnectsWayland("no-such-wayland-display-987"));
    }

    [Fact]
    public void Opening_the_window_without_a_display_fails_with_the_reason_instead_of_crashing_in_raylib()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", ":987");
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            using var host = new RaylibHost(new GameLoop(1), new HostOptions());
            // Were the display not asked first, raylib would take this process down here.
            var e = Assert.Throws<InvalidOperationException>(host.Open);
            Assert.Contains("DISPLAY=:987", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
