namespace Broodmoon.Game;

/// <summary>The three moods a battle can be fought in.</summary>
public enum TimeOfDay
{
    Morning,
    Dusk,
    Evening,
}
