namespace Broodmoon.Game.Battle;

/// <summary>
/// For tests: while set on the unit grid, every search the grid answers is also answered by
/// looking at every unit, and the two answers are compared here, with every filed place.
/// </summary>
internal sealed class GridCheck
{
    /// <summary>How many answers of each search were compared.</summary>
    public readonly Dictionary<string, int> Compared = new();

    /// <summary>The first disagreements, as "search: grid / plain".</summary>
    public readonly List<string> Disagreements = new();

    public int DisagreementCount { get; private set; }

    public void Compare<T>(string search, T grid, T plain)
    {
        Compared[search] = Compared.GetValueOrDefault(search) + 1;
        if (EqualityComparer<T>.Default.Equals(grid, plain)) return;
        DisagreementCount++;
        if (Disagreements.Count < 20) Disagreements.Add($"{search}: {Describe(grid)} / {Describe(plain)}");
    }

    private static string Describe(object? answer) => answer switch
    {
        null => "none",
        UnitController.UnitData u => u.unitID,
        TargetSearch.Sighting s => $"behind {Describe(s.Behind)}, ahead {Describe(s.Ahead)} at {s.AheadDistance}",
        _ => answer.ToString() ?? "",
    };

    public int Count(string search) => Compared.GetValueOrDefault(search);
}
