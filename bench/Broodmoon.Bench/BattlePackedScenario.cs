namespace Broodmoon.Bench;

/// <summary>
/// The battle of old: each side packed into the same 20×10 area whatever N, so the touching
/// pairs grow with the square of the units. Kept to show what the contacts cost in a pile.
/// </summary>
public sealed class BattlePackedScenario : BattleScenario
{
    public override string Name => "battle-packed";

    public override string Description => "the battle with each side packed into a fixed 20×10 area whatever N (touching pairs grow with N²)";

    protected override BattleLayout Layout => BattleLayout.Packed;
}
