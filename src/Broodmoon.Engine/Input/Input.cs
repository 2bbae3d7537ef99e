using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// What the player pressed this frame. The host (or a test script) writes the raw state before
/// each frame; behaviours read edges (down/up) and levels (held). Pointer positions are screen
/// pixels with the origin at the bottom left, like the world's y axis.
/// </summary>
public sealed class Input
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _previous = new();
    private readonly HashSet<Key> _next = new();

    private bool _buttonHeld, _buttonPrevious, _buttonNext;

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    private Vector2 _nextPointer, _nextScroll;

    // --- written by the host before a frame ---

    public void SetKey(Key key, bool held)
    {
        if (held) _next.Add(key); else _next.Remove(key);
    }

    public void SetPointer(Vector2 screenPosition) => _nextPointer = screenPosition;

    public void SetPrimaryButton(bool held) => _buttonNext = held;

    public void AddScroll(Vector2 delta) => _nextScroll += delta;

    public void ReleaseAll()
    {
        _next.Clear();
        _buttonNext = false;
    }

    /// <summary>Latches the host's state for this frame (called by the loop).</summary>
    internal void BeginFrame()
    {
        _previous.Clear();
        _previous.UnionWith(_held);
        _held.Clear();
        _held.UnionWith(_next);
        _buttonPrevious = _buttonHeld;
        _buttonHeld = _buttonNext;
        mousePosition = _nextPointer;
        mouseScrollDelta = _nextScroll;
        _nextScroll = Vector2.Zero;
    }

    // --- read by behaviours ---

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _held.Contains(key) && !_previous.Contains(key);
    public bool GetKeyUp(Key key) => !_held.Contains(key) && _previous.Contains(key);
    public bool anyKeyDown => _held.Any(k => !_previous.Contains(k)) || GetMouseButtonDown();

    public bool GetMouseButton() => _buttonHeld;
    public bool GetMouseButtonDown() => _buttonHeld && !_buttonPrevious;
    public bool GetMouseButtonUp() => !_buttonHeld && _buttonPrevious;
}
