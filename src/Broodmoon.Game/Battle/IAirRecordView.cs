using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// What the battle reads and writes of a flyer's own record, which the air-unit manager keeps:
/// whether it is still climbing, the bomb fruit it carries, whom it has bombed already, and the
/// lane of its shadow. The air-unit manager answers <see cref="UnitController.AirRecordOf"/>.
/// </summary>
public interface IAirRecordView
{
    bool isAscending { get; }

    /// <summary>Bomb fruit carried right now.</summary>
    int FruitNum { get; set; }

    /// <summary>Objects this bomber has already dropped fruit on.</summary>
    List<SceneObject> BeDrop { get; }

    /// <summary>The carried fruit, last one dropped first.</summary>
    List<BombFruitView?> bombFruit { get; }

    /// <summary>Set when the flyer has nothing left to fight and leaves the field.</summary>
    bool isEscaping { get; set; }

    /// <summary>The y of the flyer's ground shadow.</summary>
    float ShadowY { get; }
}

/// <summary>A carried bomb fruit as the bomber's drop sees it.</summary>
public abstract class BombFruitView
{
    public abstract bool Exists { get; }

    /// <summary>Lets the fruit fall toward a target and remembers the target.</summary>
    public abstract void Throw(SceneObject target);
}

public partial class UnitController
{
    /// <summary>
    /// The air-unit manager's record of a flyer, by the flyer's object; none while no air-unit
    /// manager answers or the object is not one of its flyers.
    /// </summary>
    public static Func<SceneObject, IAirRecordView?>? AirRecordOf;

    internal static IAirRecordView? AirRecord(SceneObject? obj) => obj is null ? null : AirRecordOf?.Invoke(obj);
}
