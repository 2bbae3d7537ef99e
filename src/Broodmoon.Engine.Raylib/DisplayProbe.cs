using System.Runtime.InteropServices;
using System.Text;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Whether the desktop's display answers, asked before raylib is asked for a window. When its
/// windowing layer cannot reach a display (no display over ssh, a virtual screen that is not up
/// yet, an X server refusing the connection), raylib logs a warning and still goes on to set up
/// GL without a context, and the process dies on a null function pointer. So on Linux the
/// display is asked first, the way the windowing layer asks it: through Wayland when the session
/// names one, through X otherwise. Either answering is enough; other systems are not asked.
/// The connection that answered is held until the window has its own: an X server with no other
/// client (a virtual screen's) starts over when its last client leaves and turns away whoever
/// comes meanwhile, which would be the window.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>
    /// Why no window can be opened on this machine now, or null when one can (or it cannot be
    /// told); <paramref name="held"/> is the connection that answered, to be let go once the
    /// window is open.
    /// </summary>
    public static string? WhyNoWindow(out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux()) return null;
        IDisposable? kept = null;
        var why = Verdict(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            d => Answered(OpenX(d), ref kept), w => Answered(ConnectWayland(w), ref kept));
        held = kept;
        return why;
    }

    private static bool? Answered(Connection? connection, ref IDisposable? kept)
    {
        if (connection is null) return null;
        if (!connection.Open) return false;
        kept = connection;
        return true;
    }

    /// <summary>
    /// The verdict from what the session names and what answers: null when a Wayland display
    /// connects or an X display opens, else the reason. A library that is not there answers no.
    /// </summary>
    internal static string? Verdict(string? display, string? wayland, Func<string?, bool?> opensX, Func<string, bool?> connectsWayland)
    {
        if (!string.IsNullOrEmpty(wayland) && connectsWayland(wayland) == true) return null;
        var x = opensX(string.IsNullOrEmpty(display) ? null : display);
        if (x == true) return null;
        var named = string.IsNullOrEmpty(display) ? "没有设置DISPLAY" : $"DISPLAY={display}";
        if (!string.IsNullOrEmpty(wayland)) named += $"，WAYLAND_DISPLAY={wayland}";
        return x is null
            ? $"无法打开窗口：找不到X11库，也连接不到Wayland显示（{named}）。"
            : $"无法打开窗口：连接不到显示器（{named}）。";
    }

    /// <summary>Whether X opens the display (null: no X library here); let go at once.</summary>
    internal static bool? OpensX(string? display)
    {
        using var connection = OpenX(display);
        return connection?.Open;
    }

    /// <summary>Whether the Wayland display connects (null: no Wayland library here); let go at once.</summary>
    internal static bool? ConnectsWayland(string display)
    {
        using var connection = ConnectWayland(display);
        return connection?.Open;
    }

    /// <summary>A connection to X's display (closed when none was made), or null with no X library here.</summary>
    private static Connection? OpenX(string? display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
        // The windowing layer will use X from several threads: X is told so before its first display.
        if (NativeLibrary.TryGetExport(x11, "XInitThreads", out var threads)) ((delegate* unmanaged<int>)threads)();
        return new Connection(WithName(display, name => ((delegate* unmanaged<byte*, nint>)open)(name)), close, returnsInt: true);
    }

    /// <summary>A connection to the Wayland display (closed when none was made), or null with no Wayland library here.</summary>
    private static Connection? ConnectWayland(string display)
    {
        if (!NativeLibrary.TryLoad("libwayland-client.so.0", out var wayland)) return null;
        if (!NativeLibrary.TryGetExport(wayland, "wl_display_connect", out var connect) || !NativeLibrary.TryGetExport(wayland, "wl_display_disconnect", out var disconnect)) return null;
        return new Connection(WithName(display, name => ((delegate* unmanaged<byte*, nint>)connect)(name)), disconnect, returnsInt: false);
    }

    /// <summary>One display connection, let go once.</summary>
    private sealed class Connection : IDisposable
    {
        private nint _handle;
        private readonly nint _close;
        private readonly bool _returnsInt;

        public Connection(nint handle, nint close, bool returnsInt)
        {
            _handle = handle;
            _close = close;
            _returnsInt = returnsInt;
        }

        public bool Open => _handle != 0;

        public void Dispose()
        {
            if (_handle == 0) return;
            if (_returnsInt) ((delegate* unmanaged<nint, int>)_close)(_handle);
            else ((delegate* unmanaged<nint, void>)_close)(_handle);
            _handle = 0;
        }
    }

    private delegate nint Call(byte* name);

    /// <summary>Calls with the name as a C string (a null pointer for none: the library's own default).</summary>
    private static nint WithName(string? name, Call call)
    {
        if (name is null) return call(null);
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes) return call(p);
    }
}
