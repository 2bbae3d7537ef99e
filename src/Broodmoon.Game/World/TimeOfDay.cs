namespace Broodmoon.Game.World;

/// <summary>The three hours a battle can be fought at; the values are the ones the draw picks from.</summary>
public enum TimeOfDay
{
    Morning = 0,
    Dusk = 1,
    Evening = 2,
}
