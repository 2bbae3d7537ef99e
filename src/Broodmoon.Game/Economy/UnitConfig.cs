using Broodmoon.Engine;

namespace Broodmoon.Game.Economy;

/// <summary>
/// One entry of the egg row's configuration: a unit kind (or "PO", or an organ tag), the option
/// tag that stands for it in the mutation menu, how many seconds mutating into it takes, and
/// its picture on the eggs and in the queue.
/// </summary>
public sealed class UnitConfig
{
    public string unitName = "";
    public string bugTag = "";
    public int hatchTime;
    public Sprite? sprite;
}

/// <summary>One picture set of an option or tag: the egg it shows, the cocoon it wears while mutating into it.</summary>
public sealed class NameAndSprite
{
    public string Name = "";
    public Sprite? sprite1;
    public Sprite? sprite2;
}
