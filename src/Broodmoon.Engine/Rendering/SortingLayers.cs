namespace Broodmoon.Engine;

/// <summary>
/// Named sorting layers, back to front. Unknown names sort with "Default". Each game loop has
/// its own list (the game declares it when it installs its scenes), so two loops never reorder
/// each other's drawing.
/// </summary>
public static class SortingLayers
{
    /// <summary>One loop's layers and their places.</summary>
    public sealed class Table
    {
        private readonly Dictionary<string, int> _index;
        private readonly int _default;

        internal Table(string[] names)
        {
            Names = names;
            _index = names.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i, StringComparer.Ordinal);
            _default = _index.GetValueOrDefault("Default");
        }

        public IReadOnlyList<string> Names { get; }

        public int IndexOf(string? name) => name is not null && _index.TryGetValue(name, out var i) ? i : _default;
    }

    private static readonly Table OnlyDefault = new(new[] { "Default" });
    private static readonly LoopLocal<Table> Tables = new(OnlyDefault);

    /// <summary>The layers of the loop running on this thread.</summary>
    public static IReadOnlyList<string> Names => Tables.Value.Names;

    /// <summary>The layers of a named loop.</summary>
    public static Table Of(GameLoop loop) => Tables.ValueIn(loop);

    /// <summary>Declares the layers of the loop running on this thread; "Default" is put first when the list lacks it.</summary>
    public static void Define(params string[] backToFront) => Tables.Value = Make(backToFront);

    /// <summary>Declares the layers of a named loop.</summary>
    public static void Define(GameLoop loop, params string[] backToFront) => Tables.SetIn(loop, Make(backToFront));

    private static Table Make(string[] backToFront) =>
        new(backToFront.Contains("Default") ? backToFront : new[] { "Default" }.Concat(backToFront).ToArray());

    public static int IndexOf(string? name) => Tables.Value.IndexOf(name);
}
