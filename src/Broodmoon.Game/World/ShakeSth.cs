using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Placeholder for the camera shakes. The vertical shake is asked for by deaths and landings;
/// it does not move the camera yet and returns no running sequence.
/// </summary>
public class ShakeSth : Behaviour
{
    public static RoutineHandle? CameraShakeVertical(Behaviour caller, Transform cameraTransform, float duration, float maxMagnitude, float shakeFrequency)
    {
        _ = (caller, cameraTransform, duration, maxMagnitude, shakeFrequency);
        return null;
    }
}
