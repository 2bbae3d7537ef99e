/*
 * Checks the popups raised by a hit, from the call that shows a number to the quads it adds to a
 * frame. The tests build a FeedbackField first, because its constructor installs the popup manager
 * and Popups throws while there is none. Most then call ShowDamagePopup directly, take the popup
 * from Active and step time with Frames or Run; one lets a real fight raise the number. Drawing is
 * read from BuildFrame, whose World commands point into WorldVertices by VertexStart and
 * VertexCount. A finished popup leaves Active but is kept for the next number.
 */
using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Feedback;

/// <summary>Floating numbers: which digits, in which set and size, how they move and fade, and the critical burst.</summary>
public class DamagePopupTests
{
    /// <summary>
    /// The sign of the damage picks the kind: zero and up use a damage set at full size, below zero
    /// a heal set at 0.8 with the minus dropped, so -12 shows "12". The side then picks between the
    /// plain and the enemy set.
    /// </summary>
    public static TheoryData<int, bool, string, DigitSet, float> Numbers => new()
    {
        // damage, the striker's side, digits shown, digit set, digit scale
        { 5, true, "5", DigitSet.Damage, 1f },
        { 0, true, "0", DigitSet.Damage, 1f },
        { 42, false, "42", DigitSet.DamageEnemy, 1f },
        { 120, true, "120", DigitSet.Damage, 1f },
        { 1000, false, "1000", DigitSet.DamageEnemy, 1f },
        { -12, true, "12", DigitSet.Heal, 0.8f },
        { -9, false, "9", DigitSet.HealEnemy, 0.8f },
        { -150, true, "150", DigitSet.Heal, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_shows_every_digit_in_its_sides_set(int damage, bool friendly, string shown, DigitSet set, float scale)
    {
        using var f = new FeedbackField();
        f.Popups.ShowDamagePopup(damage, new Vector3(1f, 2f, 0f), Vector3.UnitX, friendly, "Blade");
        var popup = Assert.Single(f.Popups.Active);
        Assert.Equal(shown, popup.Shown);
        Assert.Equal(set, popup.digitSet);
        Assert.Equal(scale, popup.digitScale);
        Assert.False(popup.isCrit);

        // The layer draws one quad a digit, from that set's own pictures.
        var frame = f.Loop.Rendering.BuildFrame();
        // Commands are matched by the texture of the set's digit 0, so the count holds only while
        // the digits of a set share one texture. Summing the vertices lets the digits come in one
        // command or several: "120" must give 3 * 6 = 18.
        var digits = frame.World.Where(c => c.Kind == DrawKind.Triangles && ReferenceEquals(c.Texture, f.Popups.Digits(set)[0]!.texture)).ToArray();
        Assert.Equal(shown.Length * 6, digits.Sum(c => c.VertexCount));
        var quad = frame.WorldVertices.Skip(digits[0].VertexStart).Take(6).ToArray();
        // Subtracting '0' turns the first character into an index, so "42" looks up picture 4.
        var sprite = f.Popups.Digits(set)[shown[0] - '0']!;
        // The quad's left edge in texture space must be the sprite's own left edge as a share of
        // the texture width, which proves the right picture was taken and not just the right
        // number of quads.
        Assert.Equal(sprite.rect.x / sprite.texture.width, quad.Min(v => v.Uv.X), 4);
        Assert.Equal(sprite.size.Y * scale, quad.Max(v => v.Position.Y) - quad.Min(v => v.Position.Y), 4);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_digits_of_a_number_stand_side_by_side_about_its_centre()
    {
        using var f = new FeedbackField();
        f.Popups.ShowDamagePopup(123, new Vector3(4f, 0f, 0f), Vector3.Zero, true, "Magic");
        var frame = f.Loop.Rendering.BuildFrame();
        // Three digits of six vertices make 18, and Single also demands that they arrive in one
        // command.
        var run = frame.World.Single(c => c.Kind == DrawKind.Triangles && c.VertexCount == 18);
        var centres = Enumerable.Range(0, 3)
            .Select(i => frame.WorldVertices.Skip(run.VertexStart + i * 6).Take(6).Average(v => v.Position.X))
            .ToArray();
        Assert.True(centres[0] < centres[1] && centres[1] < centres[2], "digits out of order");
        // No time has passed since the call, so the middle digit still stands at the X that was
        // asked for.
        Assert.Equal(4f, centres[1], 3);
        Assert.Equal(centres[1] - centres[0], centres[2] - centres[1], 3);
    }

    [Theory]
    [InlineData(true, "Crit")]
    [InlineData(false, "Crit_E")]
    public void A_critical_hit_plays_the_burst_at_double_size_and_shows_no_digits(bool friendly, string state)
    {
        using var f = new FeedbackField();
        var at = new Vector3(2f, 1f, 0f);
        // The amount matters here: 999 brings the burst, while 1000 from the same "Blade" is shown
        // as plain digits in the table above.
        f.Popups.ShowDamagePopup(999, at, Vector3.UnitX, friendly, "Blade");
        var popup = Assert.Single(f.Popups.Active);
        Assert.True(popup.isCrit);
        Assert.Equal(0, popup.digitCount);
        Assert.Equal(new Vector3(2f, 2f, 1f), popup.transform.localScale);
        Assert.True(popup.animator!.enabled);
        Assert.Equal(state, popup.animator.CurrentStateName);

        // It shakes about where it appeared for half a second, then stands still.
        var home = at + new Vector3(0f, 0.3f, 0f);
        var moved = false;
        // Twenty frames are a third of a second, which keeps the loop inside the half second of
        // shaking.
        for (var i = 0; i < 20; i++)
        {
            f.Frames(1);
            moved |= Vector3.Distance(popup.transform.position, home) > 1e-4f;
            // The bound is the corner of a square reaching 0.25 along X and Y: 0.25 * √2, about
            // 0.354, plus a little for rounding.
            Assert.True(Vector3.Distance(popup.transform.position, home) <= 0.5f * 0.5f * MathF.Sqrt(2f) + 1e-4f);
        }
        Assert.True(moved, "the burst never shook");
        f.Run(0.5f);
        Assert.Equal(home, popup.transform.position);

        // The burst's last frame puts it away, and the next number uses it again.
        var length = popup.animator.CurrentClip!.length;
        Assert.Contains(popup.animator.CurrentClip.events, e => e.functionName == "Anims" && e.time >= length - 1e-4f);
        // The burst has been playing since before the shake loop, so one more full clip length is
        // sure to pass its closing event.
        f.Run(length);
        Assert.Empty(f.Popups.Active);
        Assert.False(popup.sceneObject.activeSelf);
        f.Popups.ShowDamagePopup(7, at, Vector3.UnitX, friendly, "Blade");
        // Being the same object, the popup must have shed what the burst left on it: the double
        // scale, the running animator and the empty digits.
        Assert.Same(popup, Assert.Single(f.Popups.Active));
        Assert.Equal(Vector3.One, popup.transform.localScale);
        Assert.False(popup.animator.enabled);
        Assert.Equal("7", popup.Shown);
    }

    [Fact]
    public void A_blow_hops_along_its_direction_and_a_spell_sinks_both_fading_out()
    {
        using var f = new FeedbackField();
        var at = new Vector3(0f, 0f, 0f);
        // Both pushes are three units long and opposite, so the checks below show that the source,
        // "Blade" or "Magic", decides the motion and that the spell ignores its push.
        f.Popups.ShowDamagePopup(6, at, new Vector3(-3f, 0f, 0f), true, "Blade");
        f.Popups.ShowDamagePopup(5, at, new Vector3(3f, 0f, 0f), true, "Magic");
        // Active is read in the order the numbers were shown.
        var blow = f.Popups.Active[0];
        var spell = f.Popups.Active[1];
        Assert.Equal(new Vector3(0f, 0.3f, 0f), blow.transform.position);

        // Half-way through its 1.2 s: the blow at the top of its 0.8 hop, a quarter unit along the
        // blow; the spell one unit down, straight.
        f.Frames(36);
        Assert.Equal(0.6f, blow.elapsedTime, 3);
        Assert.Equal(-0.25f, blow.transform.position.X, 3);
        Assert.Equal(0.3f + 0.8f, blow.transform.position.Y, 3);
        Assert.Equal(0f, spell.transform.position.X, 3);
        Assert.Equal(0.3f - 1f, spell.transform.position.Y, 3);
        Assert.Equal(0.5f, blow.alpha, 3);
        Assert.Equal(0.5f, spell.alpha, 3);

        // Gone once its time is up (a frame or two either side of 1.2 s, as the frame times add up).
        f.Frames(34);
        Assert.Equal(2, f.Popups.Active.Count);
        f.Frames(4);
        Assert.Empty(f.Popups.Active);
    }

    [Fact]
    public void A_number_with_no_digits_is_refused_with_a_line_in_the_log()
    {
        using var f = new FeedbackField();
        // int.MinValue has no positive counterpart in an int, so its minus sign cannot be dropped
        // as in the heal rows, and no digit picture matches it.
        f.Popups.ShowDamagePopup(int.MinValue, Vector3.Zero, Vector3.UnitX, true, "Blade");
        Assert.Contains(f.Errors, e => e.Contains("数字-2147483648没有对应的图片"));
        // The popup is still taken into use, only with nothing to draw.
        Assert.Equal(0, Assert.Single(f.Popups.Active).digitCount);
    }

    [Fact]
    public void Without_a_template_nothing_shows_and_the_log_says_so_once()
    {
        using var f = new FeedbackField();
        f.Popups.damagePopupTemplate = null;
        f.Popups.ShowDamagePopup(5, Vector3.Zero, Vector3.UnitX, true, "Blade");
        f.Popups.ShowDamagePopup(5, Vector3.Zero, Vector3.UnitX, true, "Blade");
        // Both calls return without throwing, and the second adds no further line to the log.
        Assert.Empty(f.Popups.Active);
        Assert.Single(f.Errors, e => e.Contains("未设置伤害数字预制体"));
    }

    [Fact]
    public void A_hit_in_a_fight_raises_its_number_over_the_struck_unit()
    {
        using var f = new FeedbackField();
        var maggot = f.Fight.Spawn(CustomUnit.BladeMaggot, true, 0f, 0f);
        var tank = f.Dummy(CustomUnit.Tank, false, 1.5f, 0f);
        Assert.True(f.Fight.RunUntil(() => f.Popups.Active.Count > 0, 5f), "no number rose");
        var popup = f.Popups.Active[0];
        // 10 less the tank's armour of 4, in the player's digits, half a unit over the tank (plus the popup's own 0.3).
        Assert.Equal("6", popup.Shown);
        Assert.Equal(DigitSet.Damage, popup.digitSet);
        // The start point is compared because the popup's live position moves away from it as the
        // number hops.
        Assert.Equal(tank.unitObject.transform.position.Y + 0.8f, popup.startPos.Y, 3);
        // The maggot faces the tank, so the number hops away from it.
        Assert.Equal(Vector3.UnitX, popup.targetDir);
        _ = maggot;
    }

    [Fact]
    public void A_busy_fight_keeps_using_the_same_popups()
    {
        using var f = new FeedbackField();
        for (var round = 0; round < 5; round++)
        {
            // All thirty are up at once, so the first round needs thirty popups and later rounds
            // can be served by those put away.
            for (var i = 0; i < 30; i++) f.Popups.ShowDamagePopup(i, new Vector3(i, 0f, 0f), Vector3.UnitX, i % 2 == 0, "Blade");
            // 1.3 s outlasts the 1.2 s life of a number, so each round starts with none in use.
            f.Run(1.3f);
            Assert.Empty(f.Popups.Active);
        }
        // Five rounds show 150 numbers, yet only 30 objects exist; a popup that was not reused
        // would raise the count.
        Assert.Equal(30, f.Loop.Scenes.AllObjects().Count(o => o.GetComponent<DamagePopup>() is not null && o.name == "DamagePopup"));
    }
}
