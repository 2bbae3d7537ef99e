namespace Broodmoon.Content.Art;

/// <summary>
/// The motions every body shares, as frame data: walk cycles with leg phase, attacks with
/// anticipation, hit and follow-through, collapsing deaths, flapping, tumbling falls.
/// </summary>
public static class Motions
{
    /// <summary>
    /// Share of the cooldown at which the hit lands. The "EH" organ cuts cooldowns to a fifth and
    /// the battle ends an attack whose cooldown runs out before its hit, so the hit must come
    /// before 0.2 of the cooldown or the organ would stop every attack.
    /// </summary>
    public const float HitShare = 0.15f;

    private static readonly EventPlan[] NoEvents = Array.Empty<EventPlan>();

    public static float HitTime(float cooldown) => cooldown * HitShare;

    /// <summary>The frame an attack's hit lands on: struck out, mouths open, glowing.</summary>
    public static readonly Pose HitPose = new() { Strike = 1f, Squash = 0.14f, Lean = -6f, Glow = 1f, Open = 1f, Bob = -0.02f };

    /// <summary>A looping walk: leg phase runs once round per cycle, the body bobs twice.</summary>
    public static StatePlan Walk(string name, float cycleSeconds, int frames = 8, float bob = 0.04f, float squash = 0.03f)
    {
        var list = new List<FramePlan>();
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)frames;
            list.Add(new FramePlan(new Pose
            {
                Walk = t,
                Bob = bob * MathF.Abs(MathF.Sin(t * MathF.PI * 2f)),
                Squash = squash * MathF.Cos(t * MathF.PI * 4f),
            }, cycleSeconds / frames));
        }
        return new StatePlan(name, list, true, NoEvents);
    }

    /// <summary>The walk cycle length for a walking speed: small fast bugs patter, big ones plod.</summary>
    public static float WalkCycle(float moveSpeed) => Math.Clamp(1.8f / Math.Max(moveSpeed, 0.5f), 0.4f, 1.0f);

    /// <summary>
    /// An attack lasting exactly the cooldown: anticipation up to the hit, a snap, follow-through,
    /// then a settle that fills the rest of the cooldown and holds. Each attack replays it from
    /// its first frame, so it strikes once per attack; it does not loop, because a looping swing
    /// would go on striking for a unit that stands idle in its attack pose. With
    /// <see cref="HitKind.Event"/> the snap frame carries the one hit event.
    /// </summary>
    public static StatePlan Attack(string name, float cooldown, HitKind hit)
    {
        var length = cooldown > 0f ? cooldown : 1f;
        var h = HitTime(length);
        var snap = Math.Min(0.12f, length * 0.1f);
        var list = new List<FramePlan>
        {
            new(new Pose { Strike = -0.35f, Squash = -0.04f, Lean = 4f }, h / 3f),
            new(new Pose { Strike = -0.75f, Squash = -0.09f, Lean = 8f, Glow = 0.3f, Open = 0.3f }, h / 3f),
            new(new Pose { Strike = -1f, Squash = -0.12f, Lean = 10f, Glow = 0.6f, Open = 0.6f }, h / 3f),
            new(HitPose, snap),
            new(new Pose { Strike = 0.8f, Squash = 0.08f, Lean = -4f, Glow = 0.6f, Open = 0.8f }, snap),
            new(new Pose { Strike = 0.5f, Squash = 0.03f, Lean = -2f, Glow = 0.3f, Open = 0.5f }, snap),
        };
        var rest = length - h - 3f * snap;
        var settle = Math.Clamp((int)MathF.Round(rest / 0.2f), 2, 5);
        for (var i = 0; i < settle; i++)
        {
            var t = (i + 1) / (float)settle;
            list.Add(new FramePlan(new Pose
            {
                Strike = 0.5f * (1f - t) * (1f - t),
                Open = 0.5f * (1f - t),
                Bob = 0.02f * MathF.Sin(t * MathF.PI),
                Squash = 0.02f * MathF.Sin(t * MathF.PI * 2f),
            }, rest / settle));
        }
        var events = hit == HitKind.Event ? new[] { new EventPlan(h, ArtNames.HitEvent) } : NoEvents;
        return new StatePlan(name, list, false, events);
    }

    /// <summary>A death: a flinch, a collapse with a last twitch, lying still, then the end event.</summary>
    public static StatePlan Death(string name, string endEvent)
    {
        float[] collapse = { 0.12f, 0.3f, 0.55f, 0.78f, 0.92f, 0.86f, 1f, 1f };
        float[] bob = { 0.08f, 0.05f, 0.02f, 0f, 0f, 0.01f, 0f, 0f };
        float[] lean = { 8f, -4f, -10f, -14f, -16f, -15f, -16f, -16f };
        float[] dur = { 0.07f, 0.08f, 0.08f, 0.09f, 0.1f, 0.08f, 0.12f, 0.25f };
        var list = new List<FramePlan>();
        for (var i = 0; i < collapse.Length; i++)
            list.Add(new FramePlan(new Pose { Collapse = collapse[i], Bob = bob[i], Lean = lean[i], Glow = i == 0 ? 0.8f : 0f }, dur[i]));
        var len = dur.Sum();
        return new StatePlan(name, list, false, new[] { new EventPlan(len, endEvent) });
    }

    /// <summary>Wings beating in a loop, the body riding each stroke.</summary>
    public static StatePlan Flap(string name, float beatSeconds, int frames = 6, float bob = 0.05f)
    {
        var list = new List<FramePlan>();
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)frames;
            list.Add(new FramePlan(new Pose { Flap = t, Walk = t, Bob = bob * MathF.Cos(t * MathF.PI * 2f) }, beatSeconds / frames));
        }
        return new StatePlan(name, list, true, NoEvents);
    }

    /// <summary>A shot-down flyer tumbling as it falls, wings fluttering out of time.</summary>
    public static StatePlan Tumble(string name)
    {
        var list = new List<FramePlan>();
        for (var i = 0; i < 6; i++)
        {
            var t = i / 6f;
            list.Add(new FramePlan(new Pose { Lean = -25f - 35f * MathF.Sin(t * MathF.PI * 2f), Flap = (t * 2.3f) % 1f, Collapse = 0.35f, Glow = i % 3 == 0 ? 0.5f : 0f }, 0.07f));
        }
        return new StatePlan(name, list, true, NoEvents);
    }

    /// <summary>A one-shot squeeze (labour, delivery) that hands over with an event at its end.</summary>
    public static StatePlan Pulse(string name, float seconds, string? endEvent, string? next = null, int frames = 8, bool fill = false)
    {
        var list = new List<FramePlan>();
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)(frames - 1);
            var s = MathF.Sin(t * MathF.PI);
            list.Add(new FramePlan(new Pose
            {
                Open = fill ? t : 1f - t,
                Squash = -0.08f * s,
                Bob = 0.03f * s,
                Walk = t,
                Flap = (t * 3f) % 1f,
                Glow = s,
                Extra = t,
            }, seconds / frames));
        }
        var events = endEvent is null ? NoEvents : new[] { new EventPlan(seconds, endEvent) };
        return new StatePlan(name, list, false, events, next);
    }

    /// <summary>A slow breathing idle loop.</summary>
    public static StatePlan Idle(string name, float seconds, int frames = 6, float squash = 0.03f)
    {
        var list = new List<FramePlan>();
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)frames;
            list.Add(new FramePlan(new Pose { Squash = squash * MathF.Sin(t * MathF.PI * 2f), Walk = t, Flap = t, Extra = t }, seconds / frames));
        }
        return new StatePlan(name, list, true, NoEvents);
    }

    /// <summary>A sequence of poses given directly, for one-off pictures.</summary>
    public static StatePlan Sequence(string name, bool loop, IEnumerable<(Pose Pose, float Duration)> frames, IEnumerable<EventPlan>? events = null, string? next = null) =>
        new(name, frames.Select(f => new FramePlan(f.Pose, f.Duration)).ToList(), loop, (events ?? NoEvents).ToList(), next);
}
