namespace Broodmoon.Bench;

/// <summary>The packed pile of "battle-packed" split by phase: where the square of its contacts goes.</summary>
public sealed class BattlePackedPhasesScenario : BattlePhasesScenario
{
    public override string Name => "battle-packed-phases";

    public override string Description => "the packed battle's frames split by phase, with the number of touching pairs";

    protected override BattleLayout Layout => BattleLayout.Packed;
}
