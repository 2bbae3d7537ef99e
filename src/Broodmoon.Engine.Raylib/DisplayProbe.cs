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
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no window can be opened on this machine now, or null when one can (or it cannot be told).</summary>
    public static string? WhyNoWindow() =>
        OperatingSystem.IsLinux()
            ? Verdict(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), OpensX, ConnectsWayland)
            : null;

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

    /// <summary>Whether X opens the display (null: no X library here).</summary>
    internal static bool? OpensX(string? display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
        // The windowing layer will use X from several threads: X is told so before its first display.
        if (NativeLibrary.TryGetExport(x11, "XInitThreads", out var threads)) ((delegate* unmanaged<int>)threads)();
        var handle = WithName(display, name => ((delegate* unmanaged<byte*, nint>)open)(name));
        if (handle == 0) return false;
        ((delegate* unmanaged<nint, int>)close)(handle);
        return true;
    }

    /// <summary>Whether the Wayland display connects (null: no Wayland library here).</summary>
    internal static bool? ConnectsWayland(string display)
    {
        if (!NativeLibrary.TryLoad("libwayland-client.so.0", out var wayland)) return null;
        if (!NativeLibrary.TryGetExport(wayland, "wl_display_connect", out var connect) || !NativeLibrary.TryGetExport(wayland, "wl_display_disconnect", out var disconnect)) return null;
        var handle = WithName(display, name => ((delegate* unmanaged<byte*, nint>)connect)(name));
        if (handle == 0) return false;
        ((delegate* unmanaged<nint, void>)disconnect)(handle);
        return true;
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
