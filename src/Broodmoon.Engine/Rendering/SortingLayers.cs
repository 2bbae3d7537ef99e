namespace Broodmoon.Engine;

/// <summary>
/// Named sorting layers, back to front. Unknown names sort with "Default".
/// The game declares its own list once at start-up.
/// </summary>
public static class SortingLayers
{
    private static string[] _names = { "Default" };
    private static Dictionary<string, int> _index = new(StringComparer.Ordinal) { ["Default"] = 0 };

    public static IReadOnlyList<string> Names => _names;

    public static void Define(params string[] backToFront)
    {
        var list = backToFront.Contains("Default") ? backToFront : new[] { "Default" }.Concat(backToFront).ToArray();
        _names = list;
        _index = list.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i, StringComparer.Ordinal);
    }

    public static int IndexOf(string? name) =>
        name is not null && _index.TryGetValue(name, out var i) ? i : _index.GetValueOrDefault("Default");
}
