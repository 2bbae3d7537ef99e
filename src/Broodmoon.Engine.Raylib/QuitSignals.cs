using System.Runtime.InteropServices;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// The system asking the program to end (a session logging out or shutting down, `kill`, Ctrl+C
/// in the terminal it was started from), taken as a close of the window: the frame loop stops at
/// its next turn and the game quits as from its own button, saving the player's settings on the
/// way. Left to the runtime, such a request ends the process on the spot and every setting
/// changed in the run is lost. A second request while the first is still being carried out is
/// left to the runtime, so a game that no longer turns its loop can still be ended.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    /// <summary>True once the system has asked the program to end.</summary>
    public bool Requested => _requested;

    /// <summary>Starts listening; a signal the platform does not know is left to its default.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested) return;
        _requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
