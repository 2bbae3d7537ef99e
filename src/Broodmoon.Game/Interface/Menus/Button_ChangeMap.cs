using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>Marks a menu object by its kind; it carries no behaviour of its own.</summary>
public class Button_ChangeMap : Behaviour
{
}
