namespace Broodmoon.Game.Units;

/// <summary>
/// The kinds' names as egg tags, made once: an enumeration's ToString boxes the value, and the
/// enemy queen asks for names many times a frame.
/// </summary>
public static class CustomUnitNames
{
    private static readonly string[] Names = MakeNames();

    private static string[] MakeNames()
    {
        var values = Enum.GetValues<CustomUnit>();
        var names = new string[values.Max(v => (int)v) + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }

    /// <summary>The kind's member name (the same text as ToString gives).</summary>
    public static string Of(CustomUnit kind)
    {
        var i = (int)kind;
        return (uint)i < (uint)Names.Length && Names[i] is { } name ? name : kind.ToString();
    }
}
