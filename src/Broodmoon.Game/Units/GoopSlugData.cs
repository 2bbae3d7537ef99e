using Broodmoon.Game.Battle;

namespace Broodmoon.Game.Units;

/// <summary>
/// The goop slug's record. Its healer's target search (wounded allies first) comes with the
/// healer behaviour; until then it searches like any other unit.
/// </summary>
public class GoopSlugData : UnitController.UnitData
{
}
