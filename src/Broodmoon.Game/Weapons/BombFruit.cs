using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Weapons;

/// <summary>What a bomb fruit is doing: carried under its bomber, falling, or going off.</summary>
public enum BombFruitState
{
    Following = 0,
    Falling = 1,
    Exploding = 2,
    Destory = 3,
}

/// <summary>
/// Placeholder for the explosive fruit the bombers carry: once thrown it will fly to its target
/// point, go off there and hurt the enemies around it. For now it carries its side, its bomber
/// and its target, which the bombers' drops and the tanks' shock read and write.
/// </summary>
public partial class BombFruit : Behaviour
{
    /// <summary>The side of the bomber that carries it (true: the player's).</summary>
    public bool freind;

    public BombFruitState state = BombFruitState.Following;

    /// <summary>The carrying bomber's body.</summary>
    public SceneObject? parent;

    /// <summary>The object aimed at.</summary>
    public SceneObject? Target;

    /// <summary>The point the fruit flies to once thrown.</summary>
    public Vector3 targetPosition;

    /// <summary>Lets go of the fruit toward a target; the bomber then counts one fruit less.</summary>
    public void Throw(Transform? targetTransform)
    {
        // Will aim at the target's position, leave the bomber for the unit container and start falling.
        _ = targetTransform;
    }
}
