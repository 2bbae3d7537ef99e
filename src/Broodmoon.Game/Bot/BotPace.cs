namespace Broodmoon.Game.Bot;

/// <summary>
/// How quickly and how well a bot plays, so that it plays at a player's pace and not a
/// machine's. A player's eyes are on the fight, the weapons and the camera as much as on the egg
/// row: while the field is quiet the bot looks at the row every <see cref="ThinkMin"/> to
/// <see cref="ThinkMax"/> seconds (drawn afresh each time) and does one thing when it looks;
/// with an enemy at the gates it looks every <see cref="AlarmMin"/> to <see cref="AlarmMax"/>
/// seconds, as a player under attack does; and now and then (<see cref="Misjudge"/>, a chance per
/// order) it orders whatever egg comes to hand instead of the one its army lacks.
/// </summary>
/// <remarks>
/// The paces are what makes the strengths what they are: measured over whole headless battles
/// (tools/balance.sh), a normal bot wins about half of them against the enemy queen's mind and
/// an easy one few. A bot that orders on the frame its nectar allows wins nearly all of them,
/// whatever it orders: the queen spends on what she holds as the nectar comes in, and an
/// opponent who does the same with a mixed army is always ahead. The normal bot saves for its
/// plan and sends waves, so it can afford to look a little less often in quiet times than the
/// easy one, which orders at random, one unit at a time, and is slower to answer an attack.
/// </remarks>
public readonly record struct BotPace(float ThinkMin, float ThinkMax, float Misjudge, float AlarmMin, float AlarmMax)
{
    /// <summary>A pace that was never set (a bot takes its strength's).</summary>
    public bool IsSet => ThinkMax > 0f;

    public static readonly BotPace Normal = new(7.5f, 12.5f, 0.2f, 1.5f, 3f);

    /// <summary>An easy bot's orders are random anyway, so it misjudges nothing more.</summary>
    public static readonly BotPace Easy = new(6.5f, 11f, 0f, 2f, 4f);

    public static BotPace For(BotStrength strength) => strength == BotStrength.Normal ? Normal : Easy;

    /// <summary>Seconds until the next look.</summary>
    public float NextLook(Broodmoon.Engine.Rand draws, bool alarmed) =>
        alarmed ? draws.Range(AlarmMin, AlarmMax) : draws.Range(ThinkMin, ThinkMax);
}
