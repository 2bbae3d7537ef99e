using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>
/// The hour of a battle: drawn at random when the battle scene opens, it picks the sky picture,
/// the gas giant's face and the sun's place, and thins the flower field. The sky, the sun, the
/// gas giant and the flowers read <see cref="CurrentTime"/> at their first frame.
/// </summary>
public class TimeSystem : Behaviour
{
    private static readonly LoopLocal<TimeSystem?> InstanceSlot = new();
    public static TimeSystem? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>
    /// The hour of the running battle. It stays as it is between battles until the next battle's
    /// time system draws again.
    /// </summary>
    private static readonly LoopLocal<TimeOfDay> CurrentTimeSlot = new(TimeOfDay.Morning);
    public static TimeOfDay CurrentTime { get => CurrentTimeSlot.Value; set => CurrentTimeSlot.Value = value; }

    public Texture? morningSkyTexture;
    public Texture? duskSkyTexture;
    public Texture? eveningSkyTexture;
    public Sprite? morningJupiterMaskSprite;
    public Sprite? duskJupiterMaskSprite;
    public Sprite? eveningJupiterMaskSprite;

    /// <summary>
    /// When set, the hour is given rather than drawn (the test field's seed picks it, the menus
    /// show their own). Scene data: set before the object wakes.
    /// </summary>
    public TimeOfDay? fixedTime;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
        // Drawn on waking rather than at the first frame: the sky, the sun, the gas giant and the
        // flowers of the same scene read it at their own first frame, whichever of them starts first.
        CurrentTime = fixedTime ?? (TimeOfDay)Rand.Range(0, 3);
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }

    /// <summary>The sky picture of an hour, from this scene's time system; none for an hour that is not one of the three.</summary>
    public static Texture? GetSkyTexture(TimeOfDay time)
    {
        if (Found() is not { } system) return null;
        return time switch
        {
            TimeOfDay.Morning => system.morningSkyTexture,
            TimeOfDay.Dusk => system.duskSkyTexture,
            TimeOfDay.Evening => system.eveningSkyTexture,
            _ => null,
        };
    }

    /// <summary>The gas giant's face at an hour, from this scene's time system; none for an hour that is not one of the three.</summary>
    public static Sprite? GetJupiterMaskSprite(TimeOfDay time)
    {
        if (Found() is not { } system) return null;
        return time switch
        {
            TimeOfDay.Morning => system.morningJupiterMaskSprite,
            TimeOfDay.Dusk => system.duskJupiterMaskSprite,
            TimeOfDay.Evening => system.eveningJupiterMaskSprite,
            _ => null,
        };
    }

    private static TimeSystem? Found()
    {
        var system = Instance;
        if (system.Exists()) return system;
        GameLoop.Current?.Log.Error("TimeSystem实例未找到！");
        return null;
    }
}
