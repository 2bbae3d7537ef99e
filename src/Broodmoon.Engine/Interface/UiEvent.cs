namespace Broodmoon.Engine;

/// <summary>
/// A list of actions an interface control calls (a button's click). A failing listener is
/// logged and the others still run. Copies of a control get their own list.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action action) => _listeners.Add(action);
    public void RemoveListener(Action action) => _listeners.Remove(action);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { GameLoop.Current?.Log.Error($"Interface listener failed: {e.Message}\n{e.StackTrace}"); }
        }
    }

    internal UiEvent Copy()
    {
        var c = new UiEvent();
        c._listeners.AddRange(_listeners);
        return c;
    }
}

/// <summary>A list of actions taking a value (a slider's change).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> action) => _listeners.Add(action);
    public void RemoveListener(Action<T> action) => _listeners.Remove(action);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { GameLoop.Current?.Log.Error($"Interface listener failed: {e.Message}\n{e.StackTrace}"); }
        }
    }

    internal UiEvent<T> Copy()
    {
        var c = new UiEvent<T>();
        c._listeners.AddRange(_listeners);
        return c;
    }
}
