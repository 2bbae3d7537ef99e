using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Draws the time of day of a battle when the battle scene opens and tints the backdrop to it.
/// The flower field and the sky read <see cref="CurrentTime"/>.
/// </summary>
public class TimeSystem : Behaviour
{
    private static readonly LoopLocal<TimeSystem?> InstanceSlot = new();
    public static TimeSystem? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The time of day of the running battle.</summary>
    private static readonly LoopLocal<TimeOfDay> CurrentTimeSlot = new(TimeOfDay.Morning);
    public static TimeOfDay CurrentTime { get => CurrentTimeSlot.Value; set => CurrentTimeSlot.Value = value; }

    /// <summary>The backdrop this battle is painted on (set by the scene).</summary>
    public Backdrop? backdrop;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
        CurrentTime = (TimeOfDay)Rand.Range(0, 3);
    }

    public override void Start() => backdrop?.Paint(CurrentTime);

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }
}
