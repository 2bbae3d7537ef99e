using System.Runtime.InteropServices;
using Raylib_cs;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Every change of the primary mouse button, in order. Raylib keeps only the button's state at
/// each poll of the window's events, so a press and its release that arrive between two polls
/// (an instant click, a touchpad tap) leave no trace at all. The windowing layer inside raylib
/// still calls a function for each of them; this puts itself in front of raylib's own and
/// hands it every call on, so raylib sees exactly what it saw before.
/// </summary>
internal sealed unsafe class MouseButtonHook : IDisposable
{
    private const int LeftButton = 0;
    private const int Release = 0, Press = 1;

    /// <summary>The function that sets the window's button callback; its offset in raylib's library is checked against two exports.</summary>
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private static readonly string[] Anchors = { "InitWindow", "GetWindowHandle" };

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(nint window, int button, int action, int mods);

    private readonly List<bool> _changes = new();
    private readonly ButtonCallback _callback;
    private readonly nint _window;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setCallback;
    private nint _previous;
    private bool _installed;

    private MouseButtonHook(nint window, nint setCallback)
    {
        _window = window;
        _setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setCallback;
        // Kept in a field: the windowing layer holds only the raw pointer, so the delegate must live as long as the hook.
        _callback = OnButton;
    }

    /// <summary>
    /// Puts the hook on the open window, or says why it cannot (another system, a stripped
    /// library) and returns null: then the host falls back to the button's state at each frame.
    /// </summary>
    public static MouseButtonHook? TryInstall(out string? whyNot)
    {
        whyNot = null;
        try
        {
            if (!OperatingSystem.IsLinux()) { whyNot = "只在Linux上可用"; return null; }
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) { whyNot = "窗口句柄为空"; return null; }
            if (Locate(out whyNot) is not { } setCallback) return null;
            var hook = new MouseButtonHook(window, setCallback);
            hook.Install();
            return hook;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            whyNot = e.Message;
            return null;
        }
    }

    /// <summary>The address of the callback setter in the loaded raylib library, or null (with the reason).</summary>
    private static nint? Locate(out string? whyNot)
    {
        whyNot = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) { whyNot = "找不到raylib库"; return null; }
        var anchorAddresses = Anchors.Select(a => NativeLibrary.GetExport(library, a)).ToArray();
        var path = ElfSymbols.MappedFile(anchorAddresses[0], File.ReadAllText("/proc/self/maps"));
        if (path is null) { whyNot = "找不到raylib库的文件"; return null; }
        var offsets = ElfSymbols.FindFunctions(File.ReadAllBytes(path), Anchors.Append(SetCallback).ToArray());
        if (offsets is null) { whyNot = "raylib库没有符号表"; return null; }
        if (!offsets.TryGetValue(SetCallback, out var setter) || Anchors.Any(a => !offsets.ContainsKey(a))) { whyNot = "raylib库里没有" + SetCallback; return null; }
        // Both exports must sit where the table says, or the table is not of the library that runs.
        var loadAddress = (ulong)anchorAddresses[0] - offsets[Anchors[0]];
        for (var i = 1; i < Anchors.Length; i++)
        {
            if (loadAddress + offsets[Anchors[i]] == (ulong)anchorAddresses[i]) continue;
            whyNot = "符号表与加载的raylib库不符";
            return null;
        }
        return (nint)(loadAddress + setter);
    }

    private void Install()
    {
        _previous = _setCallback(_window, Marshal.GetFunctionPointerForDelegate(_callback));
        _installed = true;
    }

    private void OnButton(nint window, int button, int action, int mods)
    {
        if (_previous != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previous)(window, button, action, mods);
        // Nothing may throw back into the windowing layer's C code; a list add does not.
        if (button == LeftButton && action is Press or Release) _changes.Add(action == Press);
    }

    /// <summary>Hands the changes since the last call to the input, in order, and forgets them.</summary>
    public void Drain(Input input)
    {
        foreach (var held in _changes) input.SetPrimaryButton(held);
        _changes.Clear();
    }

    /// <summary>Gives raylib its own callback back (before the window closes).</summary>
    public void Dispose()
    {
        if (!_installed) return;
        _setCallback(_window, _previous);
        _installed = false;
        GC.KeepAlive(_callback);
    }
}
