using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>
/// Base stats of one unit. A plain record: nothing is set by default, so an unset field is 0,
/// false or none. A unit keeps the record it was created with for its whole life.
/// </summary>
public sealed class UnitStats
{
    public float maxHealth;
    public float moveSpeed;
    public float sightRange;
    public float collisionRadius;
    public int cost;
    public int Maxcost;
    public float armor;
    public float critChance;
    public float critMultiplier;
    public string AttackAnim = null!;
    public string DieAnim = null!;
    public string MoveAnim = null!;
    public Vector3 localScale;
    public Vector2 ColliderSize;
    public Vector2 ColliderOffset;
    public List<string>? ATKSound;
    public List<string>? DieSound;
    public bool ground;
}
