using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// What the player pressed this frame. The host (or a test script) writes each change as it
/// happened before the frame; behaviours read edges (down/up) and levels (held). A press and a
/// release that both fall between two frames (an instant click, a touchpad tap, a key struck
/// fast) are both seen in that frame: the edge is there even though the level is already back.
/// Pointer positions are screen pixels with the origin at the bottom left, like the world's y axis.
/// </summary>
public sealed class Input
{
    // This frame's: keys held at its end, and keys that went down or up during it.
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    // What the host has written since the last frame.
    private readonly HashSet<Key> _next = new();
    private readonly HashSet<Key> _nextDown = new();
    private readonly HashSet<Key> _nextUp = new();

    private bool _buttonHeld, _buttonNext;
    // The button's changes in the order they happened: true a press, false a release.
    private List<bool> _buttonChanges = new();
    private List<bool> _nextButtonChanges = new();

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    private Vector2 _nextPointer, _nextScroll;

    // While a recording runs, every change the host writes is also told to it, in order.
    internal InputRecorder? Tap { get; set; }

    // --- written by the host before a frame ---

    /// <summary>A key went down or up (writing its present state again changes nothing).</summary>
    public void SetKey(Key key, bool held)
    {
        if (held)
        {
            if (!_next.Add(key)) return;
            _nextDown.Add(key);
        }
        else
        {
            if (!_next.Remove(key)) return;
            _nextUp.Add(key);
        }
        Tap?.Note(new InputEvent(held ? InputEventKind.KeyDown : InputEventKind.KeyUp, (int)key));
    }

    public void SetPointer(Vector2 screenPosition)
    {
        // The window writes the pointer every frame: only a move is worth keeping.
        if (screenPosition == _nextPointer) return;
        _nextPointer = screenPosition;
        Tap?.Note(new InputEvent(InputEventKind.Pointer, 0, screenPosition.X, screenPosition.Y));
    }

    /// <summary>The primary button went down or up; every change is kept, in order, for the next frame.</summary>
    public void SetPrimaryButton(bool held)
    {
        if (held == _buttonNext) return;
        _buttonNext = held;
        _nextButtonChanges.Add(held);
        Tap?.Note(new InputEvent(held ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, 0));
    }

    public void AddScroll(Vector2 delta)
    {
        if (delta == Vector2.Zero) return;
        _nextScroll += delta;
        Tap?.Note(new InputEvent(InputEventKind.Scroll, 0, delta.X, delta.Y));
    }

    /// <summary>Lets go of every key and the button (the window lost the focus, say).</summary>
    public void ReleaseAll()
    {
        // Key by key, so a recording holds each release as it would any other.
        while (_next.Count > 0)
        {
            Key first = default;
            foreach (var key in _next) { first = key; break; }
            SetKey(first, false);
        }
        SetPrimaryButton(false);
    }

    /// <summary>
    /// What the host has written and the next frame will latch: the keys held, the button, the
    /// pointer, and the edges and wheel not yet seen. A recording starts from it, and a replay
    /// puts it back, so the replay's first frame sees what the recorded one saw.
    /// </summary>
    public InputState Capture() => new(
        _next.Order().ToArray(), _nextDown.Order().ToArray(), _nextUp.Order().ToArray(),
        _buttonNext, _nextButtonChanges.ToArray(), _nextPointer, _nextScroll);

    /// <summary>Puts back what <see cref="Capture"/> took (nothing is told to a recording).</summary>
    public void Restore(InputState state)
    {
        _next.Clear();
        _next.UnionWith(state.Held);
        _nextDown.Clear();
        _nextDown.UnionWith(state.Down);
        _nextUp.Clear();
        _nextUp.UnionWith(state.Up);
        _buttonNext = state.Button;
        _nextButtonChanges.Clear();
        _nextButtonChanges.AddRange(state.ButtonChanges);
        _nextPointer = state.Pointer;
        _nextScroll = state.Scroll;
    }

    /// <summary>Latches the host's state for this frame (called by the loop).</summary>
    internal void BeginFrame()
    {
        _held.Clear();
        _held.UnionWith(_next);
        _down.Clear();
        _down.UnionWith(_nextDown);
        _nextDown.Clear();
        _up.Clear();
        _up.UnionWith(_nextUp);
        _nextUp.Clear();
        _buttonHeld = _buttonNext;
        (_buttonChanges, _nextButtonChanges) = (_nextButtonChanges, _buttonChanges);
        _nextButtonChanges.Clear();
        mousePosition = _nextPointer;
        mouseScrollDelta = _nextScroll;
        _nextScroll = Vector2.Zero;
    }

    // --- read by behaviours ---

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);
    public bool anyKeyDown => _down.Count > 0 || GetMouseButtonDown();

    public bool GetMouseButton() => _buttonHeld;
    public bool GetMouseButtonDown() => _buttonChanges.Contains(true);
    public bool GetMouseButtonUp() => _buttonChanges.Contains(false);

    /// <summary>This frame's changes of the primary button in order (true a press, false a release).</summary>
    public IReadOnlyList<bool> PrimaryButtonChanges => _buttonChanges;
}
