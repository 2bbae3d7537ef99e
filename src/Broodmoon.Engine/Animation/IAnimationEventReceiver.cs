namespace Broodmoon.Engine;

/// <summary>
/// A behaviour that answers the events its object's animations fire at their moments (the hit
/// frame of an attack, the end of a death). Every enabled receiver on the animated object is
/// asked; each answers the names it knows.
/// </summary>
public interface IAnimationEventReceiver
{
    /// <summary>Answers the event; false when it is not one of this behaviour's.</summary>
    bool OnAnimationEvent(AnimationEvent animationEvent);
}
