using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Draws the time of day of a battle when the battle scene opens and tints the backdrop to it.
/// The flower field and the sky read <see cref="CurrentTime"/>.
/// </summary>
public class TimeSystem : Behaviour
{
    public static TimeSystem? Instance;

    /// <summary>The time of day of the running battle.</summary>
    public static TimeOfDay CurrentTime = TimeOfDay.Morning;

    /// <summary>The backdrop this battle is painted on (set by the scene).</summary>
    public Backdrop? backdrop;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(ref Instance, this)) return;
        CurrentTime = (TimeOfDay)Rand.Range(0, 3);
    }

    public override void Start() => backdrop?.Paint(CurrentTime);

    public override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }
}
