using System.Diagnostics;
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

/// <summary>The system's request to end the program, sent for real to this process.</summary>
public sealed class QuitSignalsTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public void A_request_to_end_is_held_back_and_noted_for_the_frame_loop(string signal)
    {
        // Windows has no kill to send them with; its console and session closes come the same way.
        if (OperatingSystem.IsWindows()) return;
        using var signals = QuitSignals.Listen();
        Assert.False(signals.Requested);

        // Were the request not held back, this process (the test run) would end here.
        using (var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, Environment.ProcessId.ToString()]) { UseShellExecute = false })!)
            kill.WaitForExit();
        Assert.True(SpinWait.SpinUntil(() => signals.Requested, TimeSpan.FromSeconds(10)), $"SIG{signal} never arrived");
    }
}
