using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>Turns a kind's look into its sheets: the states of one side, painted in that side's colours.</summary>
public static class UnitArt
{
    public static FrameBox Box(UnitLook l)
    {
        var box = l.Plan switch
        {
            BodyPlan.Larva or BodyPlan.Slug => LarvaPainter.Box(l),
            BodyPlan.Flyer or BodyPlan.Squid => FlyerPainter.Box(l),
            _ => BeetlePainter.Box(l),
        };
        if (!Trims.TryGetValue(l.Kind, out var t)) return box;
        return new FrameBox(box.Left - t.Left, box.Right - t.Right, box.Down - t.Down, box.Up - t.Up);
    }

    /// <summary>
    /// Room the painter boxes leave unused around each kind (measured over every frame of both
    /// sides, less a small margin), cut away to save texture memory. The painting test fails if a
    /// painter change makes a picture touch its cell border.
    /// </summary>
    private static readonly Dictionary<string, FrameBox> Trims = new(StringComparer.Ordinal)
    {
        ["SkyQueen"] = new(0.27f, 0.32f, 0.28f, 0.28f),
        ["StromSquid"] = new(0.39f, 0.2f, 0.45f, 0.4f),
        ["MegaBomber"] = new(0.40f, 0.52f, 0.10f, 0.74f),
        ["MagneticWasp"] = new(0.21f, 0.15f, 0.11f, 0.33f),
        ["BladeMaggot"] = new(0.05f, 0.02f, 0.02f, 0.43f),
        ["SiegeCaterpillar"] = new(0.00f, 0.11f, 0.00f, 0.29f),
        ["SmartbugLauncher"] = new(0.22f, 0.28f, 0.00f, 0.35f),
        ["SpikeTank"] = new(0.21f, 0.00f, 0.00f, 0.47f),
        ["Tank"] = new(0.21f, 0.00f, 0.00f, 0.22f),
        ["MiniBomber"] = new(0.40f, 0.35f, 0.34f, 0.65f),
        ["SpikeHarvester"] = new(0.24f, 0.33f, 0.00f, 0.49f),
        ["Zapper"] = new(0.27f, 0.08f, 0.32f, 0.35f),
        ["Spewer"] = new(0.02f, 0.02f, 0.00f, 0.00f),
        ["Stinger"] = new(0.23f, 0.49f, 0.00f, 0.58f),
        ["HeavyHarvester"] = new(0.24f, 0.32f, 0.00f, 0.24f),
        ["Harvester"] = new(0.24f, 0.34f, 0.00f, 0.28f),
        ["WaddleRocket"] = new(0.10f, 0.38f, 0.38f, 0.56f),
        ["Belcher"] = new(0.23f, 0.02f, 0.00f, 0.33f),
        ["GoopSlug"] = new(0.06f, 0.63f, 0.00f, 0.15f),
        ["Spitter"] = new(0.05f, 0.35f, 0.00f, 0.02f),
        ["Skitterbug"] = new(0.23f, 0.14f, 0.00f, 0.39f),
    };

    /// <summary>
    /// Where a kind's shot leaves it as drawn at the hit frame: world units from its position (its
    /// feet) on the field, forward (toward the way it faces) and up. None for a kind that does
    /// not shoot. The same on both sides: an enemy is drawn at the same size on the field.
    /// </summary>
    public static System.Numerics.Vector2? Muzzle(UnitLook l)
    {
        var m = l.Plan switch
        {
            BodyPlan.Larva or BodyPlan.Slug => LarvaPainter.Muzzle(l, Motions.HitPose),
            BodyPlan.Beetle => BeetlePainter.Muzzle(l, Motions.HitPose),
            _ => null,
        };
        return m is { } p ? new System.Numerics.Vector2(p.X, p.Y) : null;
    }

    public static void Paint(SKCanvas c, UnitLook l, Pose p, SidePalette pal)
    {
        switch (l.Plan)
        {
            case BodyPlan.Larva:
            case BodyPlan.Slug:
                LarvaPainter.Paint(c, l, p, pal);
                break;
            case BodyPlan.Flyer:
            case BodyPlan.Squid:
                FlyerPainter.Paint(c, l, p, pal);
                break;
            default:
                BeetlePainter.Paint(c, l, p, pal);
                break;
        }
    }

    /// <summary>How fast a flyer's wings beat (a full stroke, seconds).</summary>
    private static float Beat(UnitLook l) => l.Kind switch
    {
        "Zapper" => 0.18f,
        "MagneticWasp" => 0.16f,
        "StromSquid" => 0.9f,
        "SkyQueen" => 0.36f,
        "MegaBomber" => 0.3f,
        _ => 0.22f,
    };

    /// <summary>The states of one kind on one side, named as the battle plays them.</summary>
    public static List<StatePlan> States(UnitLook l, bool enemy)
    {
        string S(string n) => ArtNames.Side(n, enemy);
        var states = new List<StatePlan>();
        if (l.IsHarvester)
        {
            var level = l.Kind switch { "HeavyHarvester" => 1, "SpikeHarvester" => 2, _ => 0 };
            var cycle = Motions.WalkCycle(l.MoveSpeed);
            states.Add(Motions.Walk(S(ArtNames.HarvesterMoveEmpty(level)), cycle));
            var full = Motions.Walk(S(ArtNames.HarvesterMoveFull(level)), cycle * 1.2f, bob: 0.03f);
            states.Add(full with { Frames = full.Frames.Select(f => f with { Pose = f.Pose with { Open = 1f } }).ToList() });
            states.Add(Harvest(S(ArtNames.HarvesterHarvest(level))));
            states.Add(Motions.Pulse(S(ArtNames.HarvesterDeposit(level)), 1.0f, ArtNames.DepositNectarEvent, frames: 6));
            states.Add(Motions.Death(S(l.Die), ArtNames.DeathFadeEvent));
            return states;
        }

        states.Add(l.Flies ? Motions.Flap(S(l.Move), Beat(l)) : Motions.Walk(S(l.Move), Motions.WalkCycle(l.MoveSpeed), bob: l.Plan == BodyPlan.Slug ? 0.015f : 0.04f));
        if (l.AttackState is { } atk)
        {
            if (l.Kind == "WaddleRocket") states.Add(RocketCharge(S(atk)));
            else if (l.Has(Feature.BombBay)) states.Add(BayOpen(S(atk), Beat(l)));
            else
            {
                var a = Motions.Attack(S(atk), l.Cooldown, l.Hit);
                if (l.Flies) a = a with { Frames = a.Frames.Select((f, i) => f with { Pose = f.Pose with { Flap = (i * 0.37f) % 1f } }).ToList() };
                states.Add(a);
            }
        }
        var death = Motions.Death(S(l.Die), ArtNames.DeathFadeEvent);
        states.Add(death);
        if (l.Down is { } down)
        {
            // Extra marks the tumble as airborne, so the painter does not lay the body on the ground.
            var fall = Motions.Tumble(S(down));
            states.Add(fall with { Frames = fall.Frames.Select(f => f with { Pose = f.Pose with { Extra = 1f } }).ToList() });
        }
        if (l.Kind == "SkyQueen") states.Add(Motions.Pulse(S(ArtNames.SkyQueenLabor), 1.2f, ArtNames.SkyQueenBackEvent, frames: 8));
        return states;
    }

    /// <summary>Drinking from a flower: proboscis down, pouch filling, then the load is complete.</summary>
    private static StatePlan Harvest(string name)
    {
        var frames = new List<(Pose, float)>();
        for (var i = 0; i < 10; i++)
        {
            var t = i / 9f;
            frames.Add((new Pose { Extra = MathF.Min(1f, t * 4f) * (i == 9 ? 0.3f : 1f), Open = t, Lean = -10f * MathF.Min(1f, t * 4f), Bob = 0.015f * MathF.Sin(i * 1.7f) }, 0.2f));
        }
        return Motions.Sequence(name, false, frames, new[] { new EventPlan(2.0f, ArtNames.CompleteHarvestEvent) });
    }

    /// <summary>The rocket's charge: nose up, jet roaring. Its hit is its detonation, not an event.</summary>
    private static StatePlan RocketCharge(string name)
    {
        var frames = new List<(Pose, float)>();
        for (var i = 0; i < 4; i++) frames.Add((new Pose { Lean = 25f, Glow = 0.6f + 0.4f * (i % 2), Open = 1f, Walk = i / 4f }, 0.06f));
        return Motions.Sequence(name, true, frames);
    }

    /// <summary>The bombers' bay opening in flight (they drop fruit from their flight, never by an event).</summary>
    private static StatePlan BayOpen(string name, float beat)
    {
        var frames = new List<(Pose, float)>();
        for (var i = 0; i < 6; i++) frames.Add((new Pose { Flap = i / 6f, Open = MathF.Min(1f, i / 3f) }, beat / 6f * 2f));
        return Motions.Sequence(name, true, frames);
    }

    public static SheetPlan Sheet(UnitLook l, bool enemy)
    {
        var pal = Palettes.For(enemy);
        return new SheetPlan
        {
            Name = l.Kind + (enemy ? ArtNames.EnemySuffix : ""),
            Box = Box(l),
            ObjectScale = l.ScaleFor(enemy),
            Paint = (c, p) => Paint(c, l, p, pal),
            States = States(l, enemy),
        };
    }
}
