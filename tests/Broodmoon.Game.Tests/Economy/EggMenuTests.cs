/*
 * Works the egg mutation menu and the tooltip with simulated pointer input and checks what they
 * show, where it stands and what it costs. A test creates an EggPanel, which runs the scene until
 * presses get through, and often sets a slot's Tag directly to start from a given egg without
 * paying or waiting. OpenMenu then pulls the egg up and returns once the game is stopped and the
 * choices have settled. While a menu is open game time stands still, so waits go through RunReal,
 * which counts frames. Payments are read from nectar.Instance.spent, which a purchase raises and a
 * refund lowers.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Economy;

/// <summary>The mutation menu: what it offers, where its choices stand, and how it lets the game go on.</summary>
public sealed class EggMenuTests
{
    /// <summary>
    /// Expected positions below are written in interface units and multiplied by this.
    /// </summary>
    private static float U => HudSpace.Unit;

    /// <summary>
    /// Uses the point a choice is heading for, relative to its egg, and not where it is drawn now,
    /// so the result does not depend on the menu's animation.
    /// </summary>
    private static Vector2 Offset(EggClick slot, SceneObject option) => slot.TargetPosition[option] - slot.EggPanel;

    [Fact]
    public void The_starting_harvester_egg_opens_to_nothing_while_it_grows_and_its_countdown_waits_for_the_menu()
    {
        using var panel = new EggPanel();
        var slot = panel.Slot(0);
        Assert.True(slot.InMutating);
        panel.PullUp(slot);
        panel.Release();
        Assert.True(panel.RunReal(() => slot.open && panel.Loop.Time.timeScale == 0f, 3f));
        var left = slot.remainingSeconds;
        Assert.True(left > 0f);
        // The condition is never true, so this simply waits 1.5 real seconds, or 90 frames.
        panel.RunReal(() => false, 1.5f);
        Assert.Empty(slot.EGGS);
        // An exact comparison is right here: with the time scale at 0 the countdown must not move
        // at all.
        Assert.Equal(left, slot.remainingSeconds);
        slot.HoverClick();
        // The close flag stays set while the menu folds away; once it drops, the game's speed must
        // be back.
        Assert.True(panel.RunReal(() => !slot.close, 3f));
        Assert.Equal(1f, panel.Loop.Time.timeScale);
    }

    [Fact]
    public void A_growing_egg_offers_only_its_cancel_which_gives_back_what_the_label_says()
    {
        using var panel = new EggPanel();
        panel.Battle.RunSeconds(1.5f);
        var slot = panel.Slot(1);
        slot.Tag = "Spitter";
        nectar.NectarNum = 500;
        Assert.True(slot.ChooseMutation("BUGST0"));
        // A mutation starts a moment after it is chosen. Opening the menu before that would not
        // show the growing egg's cancel choice.
        panel.RunReal(() => slot.InMutating, 1f);
        panel.OpenMenu(slot);
        var cancel = Assert.Single(slot.EGGS);
        Assert.Equal("CancelMutateEgg", cancel.name);
        Assert.Equal("+30", cancel.transform.Find("CancelRefundText")!.sceneObject.GetComponent<Text>()!.text);
        Assert.Equal(new Vector2(-5f, -2f) * U, Offset(slot, cancel));
        var spent = nectar.Instance!.spent;
        panel.Click(cancel);
        // A refund is booked by lowering the amount spent, here by the same 30 that the label
        // promised. The store itself is a poorer measure because income keeps changing it.
        Assert.Equal(spent - 30, nectar.Instance.spent);
        Assert.False(slot.InMutating);
        Assert.True(panel.RunReal(() => !slot.open && !slot.close, 3f));
        Assert.Equal("Spitter", slot.Tag);
    }

    /// <summary>Every egg that grows on into something: the blank egg, the primitive organ and each kind not at the end of its line.</summary>
    public static TheoryData<string> LineEggs()
    {
        var data = new TheoryData<string> { "Empty", "PO" };
        foreach (var kind in Enum.GetValues<CustomUnit>())
            if (EggClick.OptionsOf(kind.ToString()).Count > 0) data.Add(kind.ToString());
        return data;
    }

    /// <summary>
    /// The price on a choice is the price paid for it, and both are the kind's mutation price in
    /// the one table the enemy queen buys from: every line, every choice, by the pointer.
    /// </summary>
    [Theory]
    [MemberData(nameof(LineEggs))]
    public void Every_choice_of_a_line_egg_shows_and_costs_its_kinds_mutation_price(string tag)
    {
        using var panel = new EggPanel();
        panel.Battle.RunSeconds(1.5f);
        var slot = panel.Slot(2);
        slot.Tag = tag;
        nectar.NectarNum = 2000;
        panel.OpenMenu(slot);
        // The choices that grow the egg have names starting with BUG; this leaves out the step
        // back, DegradeEgg, which carries a refund instead of a price.
        var choices = slot.EGGS.Where(o => o.name.StartsWith("BUG", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(choices);
        foreach (var choice in choices)
        {
            var target = CopyEgg.GetUnitNameByBugTag(choice.name);
            // A target that is a unit kind takes its price from the unit table, and one that is
            // not falls back to the egg's own price list. For a blade maggot egg, BUGBM0 leads to
            // Tank, whose label must read 50.
            var expected = EggClick.TryKind(target, out var kind) ? UnitConfigManager.Maxcost(kind) : EggClick.MutationPrice(target);
            Assert.True(expected > 0, $"{tag}: {choice.name} has no price");
            Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), choice.transform.Find("CostText")!.sceneObject.GetComponent<Text>()!.text);
        }

        var first = choices[0];
        // The price is read back from the label, so the charge is compared with what the player
        // was shown and not with the table again.
        var price = int.Parse(first.transform.Find("CostText")!.sceneObject.GetComponent<Text>()!.text, System.Globalization.CultureInfo.InvariantCulture);
        var spent = nectar.Instance!.spent;
        panel.Click(first);
        Assert.Equal(spent + price, nectar.Instance.spent);
    }

    [Fact]
    public void A_unit_egg_offers_its_step_back_first_and_its_two_choices_above_the_egg()
    {
        using var panel = new EggPanel();
        panel.Battle.RunSeconds(1.5f);
        var slot = panel.Slot(2);
        slot.Tag = "BladeMaggot";
        panel.OpenMenu(slot);
        // Compares the order as well as the names, and the indexes used below rest on it: 0 is the
        // step back, 1 and 2 are the choices.
        Assert.Equal(new[] { "DegradeEgg", "BUGBM0", "BUGBM1" }, slot.EGGS.Select(o => o.name));
        Assert.Equal(new Vector2(-5f, -2f) * U, Offset(slot, slot.EGGS[0]));
        Assert.Equal(new Vector2(-2f, 4f) * U, Offset(slot, slot.EGGS[1]));
        Assert.Equal(new Vector2(1.5f, 4f) * U, Offset(slot, slot.EGGS[2]));
        Assert.Equal("+20", slot.EGGS[0].transform.Find("RefundText")!.sceneObject.GetComponent<Text>()!.text);
        Assert.Equal("50", slot.EGGS[1].transform.Find("CostText")!.sceneObject.GetComponent<Text>()!.text);
        Assert.Equal("75", slot.EGGS[2].transform.Find("CostText")!.sceneObject.GetComponent<Text>()!.text);

        // The step back by the pointer: its refund, the blank egg, the game going on.
        var spent = nectar.Instance!.spent;
        // One click is enough to step back: the refund is booked right away, while the tag is only
        // checked after the menu has closed.
        panel.Click(slot.EGGS[0]);
        Assert.Equal(spent - 20, nectar.Instance.spent);
        Assert.True(panel.RunReal(() => !slot.open && !slot.close, 3f));
        Assert.Equal("Empty", slot.Tag);
        Assert.Equal(1f, panel.Loop.Time.timeScale);
    }

    [Fact]
    public void A_blank_egg_spreads_its_six_choices_and_a_narrow_window_pulls_them_in_whole()
    {
        using var panel = new EggPanel();
        var slot = panel.Slot(1);
        panel.OpenMenu(slot);
        var offsets = slot.EGGS.Select(o => Offset(slot, o).X / U).ToArray();
        // Neighbours stand 3.5 units apart from -5.5 on, so the sixth is at -5.5 + 5 × 3.5 = 12.
        // Rounding to three places removes the float error left by dividing by the unit.
        Assert.Equal(new[] { -5.5f, -2f, 1.5f, 5f, 8.5f, 12f }, offsets.Select(x => MathF.Round(x, 3)));
        Assert.All(slot.EGGS, o => Assert.Equal(4f * U, Offset(slot, o).Y, 2));
        slot.HoverClick();
        // The first menu has to be closed and the game running again before the window changes and
        // another egg is pulled.
        panel.RunReal(() => !slot.close, 3f);

        // On a window a third narrower (the interface drawn smaller from the next frame on, so the
        // row fits), the rightmost egg's choices slide left, spacing kept, all on the screen.
        panel.Loop.Screen.HostSetSize(1440, 1080, false);
        panel.Battle.RunFrames(1);
        var right = panel.Slot(4);
        panel.OpenMenu(right);
        var xs = right.EGGS.Select(o => o.GetComponent<RectTransform>()!.GetScreenRect()).ToArray();
        Assert.All(xs, r => Assert.InRange(r.xMax, 0f, 1440f));
        // These rectangles are in screen pixels, so the 3.5 unit spacing has to be multiplied by
        // the scale the interface is now drawn at.
        var scale = HudSpace.Scale(right.sceneObject);
        for (var i = 1; i < xs.Length; i++) Assert.Equal(3.5f * U * scale, xs[i].center.X - xs[i - 1].center.X, 1);
    }

    [Fact]
    public void A_choice_under_the_pointer_lights_its_strand_and_wears_the_highlight_until_the_pointer_leaves()
    {
        using var panel = new EggPanel();
        var slot = panel.Slot(1);
        panel.OpenMenu(slot);
        var option = panel.Option(slot, "BUG2");
        panel.Point(EggPanel.Centre(option));
        // The strand is looked up by its two ends and its holder; the call returns whether it
        // exists and hands out its colour, green under the pointer and black at rest.
        Assert.True(ConnectTwoObjects.GetConnectionColor(option, slot.sceneObject, out var lit, slot.linesHolder));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), lit);
        Assert.NotNull(option.transform.Find("DynamicImage"));
        // The tooltip appears only after the pointer has rested for a while, so its title cannot
        // be read at once.
        panel.RunReal(() => false, 0.5f);
        Assert.Equal("霹雳虫", panel.Loop.Scenes.Find("EggTooltip")!.transform.Find("Title")!.sceneObject.GetComponent<Text>()!.text);

        panel.Point(new Vector2(1800f, 1000f));
        ConnectTwoObjects.GetConnectionColor(option, slot.sceneObject, out var rest, slot.linesHolder);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), rest);
        panel.Battle.RunFrames(1);
        // Destroying an object may take effect later, so a highlight that is still found but
        // already marked for destruction counts as gone and is turned into null.
        Assert.Null(option.transform.Find("DynamicImage") is { } h && !h.sceneObject.IsDestroyPending && !h.sceneObject.IsDestroyed ? h : null);
    }

    [Fact]
    public void While_one_egg_is_held_another_under_the_pointer_shows_no_glow()
    {
        using var panel = new EggPanel();
        var held = panel.Slot(1);
        var other = panel.Slot(3);
        panel.Point(EggPanel.Centre(held));
        // Pressed without a release: the first egg stays held while the pointer moves over the
        // other one.
        panel.Host.PointerDown(EggPanel.Centre(held));
        panel.Battle.RunFrames(2);
        panel.Host.MovePointer(EggPanel.Centre(other));
        panel.Battle.RunFrames(2);
        Assert.False(other.Hover1!.activeSelf);
        panel.Release();
        // The release happened with the pointer already on the other egg. Moving within it, then
        // away to the first egg and back, gives it a fresh entry, and that entry must light the
        // glow.
        panel.Point(EggPanel.Centre(other) + new Vector2(1f, 0f));
        panel.Point(EggPanel.Centre(held));
        panel.Point(EggPanel.Centre(other));
        Assert.True(other.Hover1.activeSelf);
    }

    [Fact]
    public void A_spike_harvester_egg_never_opens_and_says_so_once_per_pull()
    {
        using var panel = new EggPanel();
        panel.Battle.RunSeconds(1.5f);
        var slot = panel.Slot(2);
        slot.Tag = "SpikeHarvester";
        var warned = 0;
        var banner = Warning_Show.Instance!;
        panel.PullUp(slot, steps: 20);
        warned += banner.shownKey == "CannotMutation" ? 1 : 0;
        // Taken while the pull is still held. The 20 frames that follow are held too, so a banner
        // restarted in each of them could not gain opacity.
        var shownAt = banner.alpha;
        panel.Battle.RunFrames(20);
        panel.Release();
        Assert.False(slot.open);
        Assert.Equal(1, warned);
        // Not restarted every frame of the pull: the banner has come in.
        Assert.True(banner.alpha > shownAt);
        Assert.Equal(1f, panel.Loop.Time.timeScale);
    }

    [Fact]
    public void A_menu_left_on_fast_forward_gives_the_game_back_its_speed()
    {
        using var panel = new EggPanel();
        // Fast forward is three times normal speed. The menu must remember it, as a return to 1
        // would also let the game go on but at the wrong pace.
        panel.Loop.Time.timeScale = 3f;
        var slot = panel.Slot(1);
        panel.OpenMenu(slot);
        Assert.Equal(0f, panel.Loop.Time.timeScale);
        // The flag is set while the stopped game has a fast speed to return to, and cleared once
        // that speed is back.
        Assert.True(Broodmoon.Game.Interface.Button_Quick.OPEN);
        slot.HoverClick();
        panel.RunReal(() => !slot.close, 3f);
        Assert.Equal(3f, panel.Loop.Time.timeScale);
        Assert.False(Broodmoon.Game.Interface.Button_Quick.OPEN);
    }

    [Fact]
    public void The_tooltip_of_an_egg_names_its_kind_its_price_and_what_it_is_for()
    {
        using var panel = new EggPanel();
        panel.Battle.RunSeconds(1.5f);
        var slot = panel.Slot(3);
        slot.Tag = "Tank";
        panel.Point(EggPanel.Centre(slot));
        var card = panel.Loop.Scenes.Find("EggTooltip")!;
        panel.Battle.RunFrames(5);
        // The card object exists throughout; whether it is shown is told by its image being
        // enabled. Five frames of hovering are too short, half a second more is enough.
        Assert.False(card.GetComponent<Image>()!.enabled);
        panel.Battle.RunSeconds(0.5f);
        Assert.True(card.GetComponent<Image>()!.enabled);
        Assert.Equal("坦克", card.transform.Find("Title")!.sceneObject.GetComponent<Text>()!.text);
        // This is the price of making a tank, 80, not the 50 that growing its egg costs.
        Assert.Contains("80", card.transform.Find("Price")!.sceneObject.GetComponent<Text>()!.text);
        Assert.Contains("远程", card.transform.Find("Use")!.sceneObject.GetComponent<Text>()!.text);
        // Inside the screen, and above the egg.
        var rect = card.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(rect.yMin > slot.GetComponent<RectTransform>()!.GetScreenRect().yMax);
        // The left edge may go no further than the screen's width less the card's own, which keeps
        // the right edge within 1920 as well.
        Assert.InRange(rect.xMin, 0f, 1920f - rect.width);
        panel.Point(new Vector2(1000f, 700f));
        Assert.False(card.GetComponent<Image>()!.enabled);
    }

    [Theory]
    [InlineData("Empty", "空白虫卵", "还不能孵化")]
    [InlineData("PO", "原始器官", "本身没有效果")]
    [InlineData("EH", "额外心脏", "器官一直生效")]
    public void The_tooltip_of_an_egg_that_hatches_nothing_says_why_in_its_own_words(string tag, string name, string line)
    {
        using var panel = new EggPanel();
        panel.Battle.RunSeconds(1.5f);
        var slot = panel.Slot(3);
        slot.Tag = tag;
        panel.Point(EggPanel.Centre(slot));
        panel.Battle.RunSeconds(0.5f);
        var card = panel.Loop.Scenes.Find("EggTooltip")!;
        // Reads one of the card's text parts by the name of its child object.
        string Line(string part) => card.transform.Find(part)!.sceneObject.GetComponent<Text>()!.text;
        Assert.True(card.GetComponent<Image>()!.enabled);
        Assert.Equal((name, line), (Line("Title"), Line("Price")));
        // Three different things to read, none of them the name again.
        Assert.Equal(3, new[] { Line("Title"), Line("Price"), Line("Use") }.Distinct().Count());
    }

    [Fact]
    public void A_pointer_resting_on_an_egg_through_the_end_of_its_mutation_can_pull_it_open_at_once()
    {
        using var panel = new EggPanel();
        var slot = panel.Slot(1);
        panel.OpenMenu(slot);
        panel.Choose(slot, "BUG0");
        Assert.True(panel.RunReal(() => slot.InMutating && !slot.close, 3f));
        // The pointer comes to the egg while it grows and stays there.
        panel.Point(EggPanel.Centre(slot));
        // Long enough for the countdown to end with the pointer lying still, so no new entry onto
        // the egg takes place after it has changed.
        panel.Battle.RunSeconds(6f);
        Assert.Equal("BladeMaggot", slot.Tag);
        // The pull is made by hand because PullUp first moves the pointer onto the egg and runs a
        // frame. Here the press has to work with the pointer just as it was left. Eight steps of
        // 30 pixels raise it by 240.
        var from = EggPanel.Centre(slot);
        panel.Host.PointerDown(from);
        panel.Battle.RunFrames(1);
        for (var k = 1; k <= 8; k++)
        {
            panel.Host.MovePointer(from + new Vector2(0f, 30f * k));
            panel.Battle.RunFrames(1);
        }
        Assert.True(slot.open);
    }
}
