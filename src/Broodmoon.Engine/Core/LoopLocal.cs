using System.Threading;

namespace Broodmoon.Engine;

/// <summary>
/// A value that every running game loop keeps for itself: the game's class-wide names (a
/// manager's <c>Instance</c>, a count of harvesters, a switch of the settings) read and write the
/// slot of the loop running on this thread. Two loops side by side (tests in parallel, a headless
/// run in a process that also has a window) never see each other's values, and a loop that is
/// thrown away takes its values with it, so nothing has to be reset by hand.
///
/// Declare one as a <c>static readonly</c> field and put a static property of the game's name in
/// front of it. Outside any loop (the program reading its command line before the first loop
/// exists) the value lives in the slot itself; a new loop starts from the slot's initial value.
/// </summary>
public sealed class LoopLocal<T>
{
    private readonly int _index;
    private readonly Func<T>? _initial;
    private readonly T _initialValue;
    private readonly Cell _detached;

    /// <summary>A slot whose every loop starts at <paramref name="initial"/>.</summary>
    public LoopLocal(T initial = default!)
    {
        _index = LoopLocalIndex.Next();
        _initialValue = initial;
        _detached = new Cell(initial);
    }

    /// <summary>A slot whose every loop starts with a fresh value made by <paramref name="initial"/> (an array, a list).</summary>
    public LoopLocal(Func<T> initial)
    {
        _index = LoopLocalIndex.Next();
        _initial = initial;
        _initialValue = default!;
        _detached = new Cell(initial());
    }

    /// <summary>The value of the loop running on this thread (or of no loop, outside them).</summary>
    public T Value
    {
        get => CellOf(GameLoop.Current).Value;
        set => CellOf(GameLoop.Current).Value = value;
    }

    /// <summary>The value's storage, for counters that are changed in place (<c>Ref++</c>).</summary>
    public ref T Ref => ref CellOf(GameLoop.Current).Value;

    /// <summary>The value of a named loop, whether or not it runs on this thread.</summary>
    public T ValueIn(GameLoop loop) => CellOf(loop).Value;

    /// <summary>Sets the value of a named loop.</summary>
    public void SetIn(GameLoop loop, T value) => CellOf(loop).Value = value;

    private Cell CellOf(GameLoop? loop)
    {
        if (loop is null) return _detached;
        var cells = loop.LocalCells;
        if (_index < cells.Length && cells[_index] is Cell found) return found;
        var cell = new Cell(_initial is null ? _initialValue : _initial());
        loop.StoreLocalCell(_index, cell);
        return cell;
    }

    private sealed class Cell(T value)
    {
        public T Value = value;
    }
}

/// <summary>Numbers the slots of every kind of value from one count, so no two slots share a place in a loop.</summary>
internal static class LoopLocalIndex
{
    private static int _last = -1;

    public static int Next() => Interlocked.Increment(ref _last);
}
