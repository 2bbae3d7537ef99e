using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Placeholder for a swarm's queen. For now it only has a side and a health pool, enough for the
/// registry's queen list and for target checks.
/// </summary>
public partial class QueenUnit : Behaviour
{
    public bool isFriendly;
    public float maxHealth = 1000f;
    public float currentHealth = 1000f;

    public override void Start() => UnitController.Instance?.RegisterQueen(this);

    public bool IsAlive() => currentHealth > 0f;

    public void TakeDamage(float damage, UnitController.UnitData? attacker)
    {
        _ = attacker;
        if (!IsAlive()) return;
        currentHealth -= damage;
    }
}
