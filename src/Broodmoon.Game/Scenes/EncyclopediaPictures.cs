using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The encyclopedia picture's states, gathered from the battle's own animations: each entry's
/// own motion under its key (walking, flying, the egg resting), its attack under the key and
/// "ATK" (a harvester at work under "UP", the egg's hatching as "EggHatch"), every attack ending
/// with the call that brings the entry's own motion back. The battle's events (hits, removal)
/// are left out: on a page they would strike nothing.
/// </summary>
public static class EncyclopediaPictures
{
    /// <summary>The shortest a shown attack lasts: a short looping charge is repeated until then.</summary>
    public const float MinAttackSeconds = 0.8f;

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Encyclopedia");
        foreach (var look in UnitLooks.All)
        {
            var source = UnitControl.LoadAnimatorController(ArtNames.UnitAnimator(look.Kind));
            if (look.IsHarvester)
            {
                var code = look.Move;
                Idle(c, code, source?.Get(code));
                Attack(c, code + "UP", source?.Get(code + "Harvest"));
                continue;
            }
            Idle(c, look.Move, source?.Get(look.Move));
            if (look.AttackState is { } atk && look.Kind is not ("MiniBomber" or "MegaBomber")) Attack(c, look.Move + "ATK", source?.Get(atk));
        }
        var burner = UnitControl.LoadAnimatorController(MenuArt.BurnerController);
        Idle(c, MenuArt.BurnerLook.Move, burner?.Get(MenuArt.BurnerLook.Move));
        Attack(c, "BBATK", burner?.Get(MenuArt.BurnerLook.AttackState!));

        var egg = UnitControl.LoadAnimatorController(ArtNames.EggAnimator);
        Idle(c, "EGG", egg?.Get(ArtNames.EggIdle));
        Attack(c, "EggHatch", egg?.Get(ArtNames.EggHatch));

        var queen = UnitControl.LoadAnimatorController(ArtNames.QueenAnimator);
        Idle(c, "Hivemother", queen?.Get(ArtNames.QueenIdle));
        c.defaultState = "EGG";
        return c;
    }

    private static void Idle(AnimatorController c, string state, AnimationClip? source)
    {
        var frames = source?.frames ?? new Sprite?[] { null };
        var durations = source?.frameDurations ?? new[] { 1f };
        c.Add(new AnimationClip(state, frames, durations, loop: true), state);
    }

    private static void Attack(AnimatorController c, string state, AnimationClip? source)
    {
        var frames = new List<Sprite?>(source?.frames ?? new Sprite?[] { null });
        var durations = new List<float>(source?.frameDurations ?? new[] { MinAttackSeconds });
        var once = durations.Sum();
        if (source is { loop: true } && once > 0f)
            for (var total = once; total < MinAttackSeconds; total += once)
            {
                frames.AddRange(source.frames);
                durations.AddRange(source.frameDurations);
            }
        var clip = new AnimationClip(state, frames.ToArray(), durations.ToArray(), loop: false);
        clip.AddEvent(clip.length, AnimChange.EndEvent);
        c.Add(clip, state);
    }

    /// <summary>The tile picture of an entry (its first frame, the organ's still, the queen's portrait).</summary>
    public static Sprite? Portrait(string key)
    {
        if (EncyclopediaEntries.IsOrgan(key)) return UnitControl.LoadSprite(MenuArt.Organ(key));
        switch (key)
        {
            case "EGG": return UnitControl.LoadSprite(ArtNames.Egg);
            case "Hivemother": return UnitControl.LoadSprite(ArtNames.QueenPicture);
            case "BB": return UnitControl.LoadSprite(MenuArt.BurnerPortrait);
        }
        var look = UnitLooks.All.FirstOrDefault(l => l.Move == key);
        return look is null ? null : UnitControl.LoadSprite(ArtNames.UnitPortrait(look.Kind));
    }

    /// <summary>The icon of an explanation key, named like the key (none for a key without one).</summary>
    public static Sprite? Icon(string key)
    {
        var source = key switch
        {
            "worm" => UnitControl.LoadSprite(ArtNames.WormPicture),
            // The battle's frames of these two leave room round them for a flapping wing and a
            // blast; an icon shows only the thing itself, so it fills its slot like the others.
            "SmartBug" => Inked(UnitControl.LoadSprite(ArtNames.Bee)),
            "BombFruit" => Inked(UnitControl.LoadSprite(ArtNames.BombFruit)),
            _ => UnitControl.LoadSprite(MenuArt.Icon(key)),
        };
        return source is null ? null : new Sprite(source.texture, source.rect, source.pivot, source.pixelsPerUnit, key);
    }

    /// <summary>The part of a picture that is painted (with a pixel to spare round it), pivoted at its middle.</summary>
    public static Sprite? Inked(Sprite? picture)
    {
        if (picture is null) return null;
        var tex = picture.texture;
        var r = picture.rect;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (var y = (int)r.y; y < (int)r.yMax; y++)
            for (var x = (int)r.x; x < (int)r.xMax; x++)
            {
                if (tex.GetPixel(x, y).a < 0.1f) continue;
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y);
                y1 = Math.Max(y1, y);
            }
        if (x0 > x1) return picture;
        x0 = Math.Max((int)r.x, x0 - 1);
        y0 = Math.Max((int)r.y, y0 - 1);
        x1 = Math.Min((int)r.xMax - 1, x1 + 1);
        y1 = Math.Min((int)r.yMax - 1, y1 + 1);
        var inked = new Rect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
        return new Sprite(tex, inked, new System.Numerics.Vector2(inked.width / 2f, inked.height / 2f), picture.pixelsPerUnit, picture.name);
    }
}
