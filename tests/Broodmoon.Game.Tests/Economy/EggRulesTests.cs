/*
 * Checks the rules of the egg slots and the hatching queue: which orders and mutations are
 * refused, what is paid and given back, and how long things take. Open supplies an EggPanel with
 * its slots at rest; a test then sets tags, nectar, harvester counts or organ flags directly and
 * acts through the slot or the row. Much of that state is static, so it is set after the panel has
 * been created. Theories take their cases from small records whose ToString names the case in the
 * test results. Choices are paid at once but begin about half a second later, hence the short
 * waits.
 */
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Tests.Economy;

/// <summary>The egg slots' refusals with their warnings, and the prices, caps and refunds of the eggs and the queue.</summary>
public sealed class EggRulesTests
{
    /// <summary>
    /// Adds 1.5 seconds to the two that EggPanel runs itself, and checks that the first slot has
    /// finished. The caller disposes the panel.
    /// </summary>
    private static EggPanel Open()
    {
        var panel = new EggPanel();
        // The first slot's harvester is grown: every slot is at rest.
        panel.Battle.RunSeconds(1.5f);
        Assert.False(panel.Slot(0).InMutating);
        return panel;
    }

    /// <summary>
    /// Setup runs once the tag and a store of 500 are in place and brings about the reason for the
    /// refusal. Warning is the expected key, or null where the egg refuses without one.
    /// </summary>
    public sealed record Refusal(string Name, string Tag, Action<EggPanel, EggClick> Setup, string? Warning)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The limits are reached exactly: a store of 70 lies below a tank's 80, and 10 living plus 2
    /// queued harvesters make twelve.
    /// </summary>
    public static TheoryData<Refusal> Refusals => new()
    {
        new Refusal("an organ egg", "EH", (_, _) => { }, "ExtraEgg"),
        new Refusal("the primitive organ", "PO", (_, _) => { }, "ExtraEgg"),
        new Refusal("a blank egg", "Empty", (_, _) => { }, null),
        new Refusal("a mutating egg", "BladeMaggot", (_, s) => s.ChooseMutation("BUGBM0"), "CannotBuild"),
        new Refusal("a full queue", "Spitter", (p, _) => { for (var i = 0; i < CopyEgg.MaxQueue; i++) p.Row.AddNewUnitInQueue(CustomUnit.Spitter, null); }, "QueueIsFull"),
        new Refusal("a price over the store", "Tank", (_, _) => nectar.NectarNum = 70, "NoNecter"),
        new Refusal("twelve harvesters", "Harvester", (p, _) => { UnitController.allharvesters = 10; p.Row._queuedHarvesters = 2; }, "HarvesterIsFull"),
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_egg_refuses_an_order_it_cannot_fill_with_its_warning_and_changes_nothing(Refusal c)
    {
        using var panel = Open();
        var slot = panel.Slot(2);
        slot.Tag = c.Tag;
        nectar.NectarNum = 500;
        c.Setup(panel, slot);
        // Gives the mutating case time to begin growing, since a mutation does not start in the
        // frame it is chosen.
        panel.RunReal(() => false, 0.6f);
        var store = nectar.NectarNum;
        var queued = panel.Row.ListUnitReady.Count;
        // Clears any warning left from the setup, so the key read afterwards can only come from
        // the click.
        Warning_Show.Instance!.HideWarning();

        panel.Click(slot);

        Assert.Equal(c.Warning ?? "", Warning_Show.Instance.shownKey);
        Assert.Equal(queued, panel.Row.ListUnitReady.Count);
        // One nectar may come in while the frames of the click run; anything beyond that would be
        // a payment or a refund.
        Assert.InRange(nectar.NectarNum, store, store + 1);
    }

    /// <summary>
    /// Store is the nectar at the moment of the order, set after Setup so that what Setup queues
    /// does not eat into it.
    /// </summary>
    public sealed record Order(string Name, string Tag, int Store, Action<EggPanel> Setup, bool Accepted)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Pairs sit on both sides of a limit. With ten queued an eleventh is taken, with eleven a
    /// twelfth is not. For harvesters living and queued count together: 9 + 2 = 11 leaves room for
    /// one, 12 does not, and other kinds are not held back.
    /// </summary>
    public static TheoryData<Order> Edges => new()
    {
        new Order("exactly the price", "Tank", 80, _ => { }, true),
        new Order("the eleventh in the queue", "Spitter", 500, p => { for (var i = 0; i < 10; i++) p.Row.AddNewUnitInQueue(CustomUnit.Spitter, null); }, true),
        new Order("the twelfth in the queue", "Spitter", 500, p => { for (var i = 0; i < 11; i++) p.Row.AddNewUnitInQueue(CustomUnit.Spitter, null); }, false),
        new Order("a harvester with eleven living and queued", "Harvester", 500, p => { UnitController.allharvesters = 9; p.Row._queuedHarvesters = 2; }, true),
        new Order("a harvester with twelve living", "Harvester", 500, _ => UnitController.allharvesters = 12, false),
        new Order("another kind beside twelve harvesters", "BladeMaggot", 500, _ => UnitController.allharvesters = 12, true),
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void The_limits_of_an_order_sit_where_they_should(Order c)
    {
        using var panel = Open();
        var slot = panel.Slot(3);
        slot.Tag = c.Tag;
        // Pays for what Setup queues, up to eleven spitters at 20 each, or 220. The case's own
        // store replaces it before the order.
        nectar.NectarNum = 2000;
        c.Setup(panel);
        nectar.NectarNum = c.Store;
        var queued = panel.Row.ListUnitReady.Count;
        slot.OnEggClick();
        Assert.Equal(c.Accepted ? queued + 1 : queued, panel.Row.ListUnitReady.Count);
    }

    [Fact]
    public void With_the_ovary_a_unit_costs_four_fifths_truncated_and_a_cancel_gives_back_what_the_ovary_says_then()
    {
        using var panel = Open();
        var registry = UnitController.Instance!;
        registry.EO = true;
        nectar.NectarNum = 1000;
        var spent = nectar.Instance!.spent;
        panel.Row.AddNewUnitInQueue(CustomUnit.Stinger, null); // 33 × 0.8 = 26.4
        panel.Row.AddNewUnitInQueue(CustomUnit.Spitter, null); // 20 × 0.8 = 16
        // Whole nectar is charged for each order: 26.4 becomes 26 and 16 stays, 42 together.
        Assert.Equal(spent + 26 + 16, nectar.Instance.spent);
        // The price itself keeps its fraction; it is cut off only when the nectar is paid.
        Assert.Equal(26.4f, CopyEgg.ProductionPrice(CustomUnit.Stinger), 3);

        // The ovary is gone by the time the second is cancelled: the full price comes back.
        registry.EO = false;
        panel.Row.CancelQueuedAt(1);
        // Index 1 is the spitter, bought for 16 and refunded at 20, so the amount spent ends at 42
        // - 20 = 22 above the start.
        Assert.Equal(spent + 26 + 16 - 20, nectar.Instance.spent);
    }

    public sealed record Mutation(string Name, string From, string Option, int Price, string Becomes)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Option is the name of the menu choice and Becomes the tag it leads to. The cases cover a
    /// blank egg, an organ, unit lines and the harvester line.
    /// </summary>
    public static TheoryData<Mutation> Mutations => new()
    {
        new Mutation("blank to blade maggot", "Empty", "BUG0", 20, "BladeMaggot"),
        new Mutation("blank to primitive organ", "Empty", "BUG5", 10, "PO"),
        new Mutation("primitive organ to extra heart", "PO", "BUG|1", 150, "EH"),
        new Mutation("blade maggot to tank", "BladeMaggot", "BUGBM0", 50, "Tank"),
        new Mutation("storm squid to sky queen", "StromSquid", "BUGSS0", 100, "SkyQueen"),
        new Mutation("harvester to heavy harvester", "Harvester", "BUGHV", 100, "HeavyHarvester"),
    };

    [Theory]
    [MemberData(nameof(Mutations))]
    public void A_mutation_costs_its_price_once_and_gives_its_egg_after_the_countdown(Mutation c)
    {
        using var panel = Open();
        var slot = panel.Slot(1);
        slot.Tag = c.From;
        nectar.NectarNum = 500;
        var spent = nectar.Instance!.spent;
        Assert.True(slot.ChooseMutation(c.Option));
        // A second choice before the first has started is not paid again.
        Assert.False(slot.ChooseMutation(c.Option));
        // The price is due when the choice is made, before the countdown has begun.
        Assert.Equal(spent + c.Price, nectar.Instance.spent);
        var seconds = CopyEgg.GetHatchTime(c.Becomes);
        Assert.True(seconds > 0);
        // Half a second until the mutation starts, then its countdown, less a tenth: the old tag
        // must still stand. The 0.3 seconds below carry it 0.2 past the end.
        panel.Battle.RunSeconds(0.5f + seconds - 0.1f);
        Assert.Equal(c.From, slot.Tag);
        panel.Battle.RunSeconds(0.3f);
        Assert.Equal(c.Becomes, slot.Tag);
    }

    [Fact]
    public void Mutation_times_grow_up_each_line_and_organs_take_longest()
    {
        using var panel = Open();
        var firstSteps = new[] { "BladeMaggot", "Spitter", "Zapper", "GoopSlug", "WaddleRocket" };
        var secondSteps = new[] { "Tank", "Skitterbug", "Spewer", "SmartbugLauncher", "StromSquid", "MiniBomber" };
        var tops = new[] { "SpikeTank", "Stinger", "Belcher", "SiegeCaterpillar", "SkyQueen", "MagneticWasp", "MegaBomber" };
        var organs = new[] { "EH", "EB", "EO", "EN", "ESG" };
        // The longest time of one group is held against the shortest of the next, so the ranges
        // may not even touch. Comparing averages would let a single kind slip out of order.
        Assert.True(firstSteps.Max(CopyEgg.GetHatchTime) < secondSteps.Min(CopyEgg.GetHatchTime));
        Assert.True(secondSteps.Max(CopyEgg.GetHatchTime) < tops.Min(CopyEgg.GetHatchTime));
        Assert.True(tops.Max(CopyEgg.GetHatchTime) < organs.Min(CopyEgg.GetHatchTime));
        // Every choice any egg offers leads somewhere with a time.
        foreach (var tag in new[] { "Empty", "PO", "Harvester", "HeavyHarvester" }.Concat(firstSteps).Concat(secondSteps))
            foreach (var option in EggClick.OptionsOf(tag))
                Assert.True(CopyEgg.GetHatchTime(CopyEgg.GetUnitNameByBugTag(option)) > 0, $"{tag}: {option}");
    }

    [Fact]
    public void An_organ_grows_once_in_the_row_while_primitive_organs_may_be_many()
    {
        using var panel = Open();
        nectar.NectarNum = 2000;
        panel.Slot(1).Tag = "PO";
        panel.Slot(2).Tag = "PO";
        Assert.True(panel.Slot(1).ChooseMutation("BUG|4"));
        // Lets the first organ begin to grow, so the refusal below is tested against a mutation
        // under way.
        panel.RunReal(() => false, 0.6f);
        var spent = nectar.Instance!.spent;
        // The other primitive organ may not grow the same organ while the first is on its way...
        Assert.False(panel.Slot(2).ChooseMutation("BUG|4"));
        Assert.Equal("CannotMutationExtra", Warning_Show.Instance!.shownKey);
        Assert.Equal(spent, nectar.Instance.spent);
        // ...nor once it has grown; any other organ it may.
        panel.Battle.RunSeconds(CopyEgg.GetHatchTime("EN") + 0.5f);
        Assert.Equal("EN", panel.Slot(1).Tag);
        // The grown organ raises this from 1 to 2, which shows that its effect is active as well
        // as its tag.
        Assert.Equal(2, nectar.AddN);
        Assert.False(panel.Slot(2).ChooseMutation("BUG|4"));
        Assert.True(panel.Slot(2).ChooseMutation("BUG|1"));
        // Primitive organs themselves: in as many eggs as the player likes.
        panel.Slot(3).Tag = "Empty";
        panel.Slot(4).Tag = "Empty";
        Assert.True(panel.Slot(3).ChooseMutation("BUG5"));
        Assert.True(panel.Slot(4).ChooseMutation("BUG5"));
    }

    [Fact]
    public void A_mutation_the_store_cannot_pay_is_refused_and_nothing_is_paid()
    {
        using var panel = Open();
        var slot = panel.Slot(1);
        slot.Tag = "BladeMaggot";
        // One short of the 50 that a tank egg costs.
        nectar.NectarNum = 49;
        var spent = nectar.Instance!.spent;
        Assert.False(slot.ChooseMutation("BUGBM0"));
        Assert.Equal("NoNecter", Warning_Show.Instance!.shownKey);
        Assert.Equal(spent, nectar.Instance.spent);
        // Longer than the delay before a mutation starts, so one that had been accepted in spite
        // of the refusal would show by now.
        panel.RunReal(() => false, 1f);
        Assert.False(slot.InMutating);
    }

    public sealed record Degrade(string Tag, string Becomes, int Refund)
    {
        public override string ToString() => Tag;
    }

    /// <summary>
    /// For the unit kinds here the refund is the price of growing that egg: 100 for a sky queen, 50
    /// for a tank. The primitive organ is different, giving back 8 of the 10 it costs.
    /// </summary>
    public static TheoryData<Degrade> Degrades => new()
    {
        new Degrade("PO", "Empty", 8),
        new Degrade("EH", "PO", 150),
        new Degrade("EN", "PO", 150),
        new Degrade("BladeMaggot", "Empty", 20),
        new Degrade("Spewer", "Spitter", 25),
        new Degrade("SkyQueen", "StromSquid", 100),
        new Degrade("MagneticWasp", "StromSquid", 90),
        // A tank costs more to make (80) than to grow (50): it gives back what growing it cost.
        new Degrade("Tank", "BladeMaggot", 50),
    };

    [Theory]
    [MemberData(nameof(Degrades))]
    public void A_degrade_steps_the_egg_back_for_its_refund_and_an_organ_takes_its_effect_with_it(Degrade c)
    {
        using var panel = Open();
        var slot = panel.Slot(1);
        var registry = UnitController.Instance!;
        slot.Tag = c.Tag;
        // Setting the tag skips the growing that would switch the organ's effect on, so the effect
        // is put in place by hand. Without this the checks at the end would pass without testing
        // anything for the organs.
        if (c.Tag == "EH") registry.EH = true;
        if (c.Tag == "EN") nectar.AddN = 2;
        var spent = nectar.Instance!.spent;
        Assert.True(slot.Degrade());
        // A second step back straight after the first is refused, so the refund is booked once,
        // although the tag has not changed yet.
        Assert.False(slot.Degrade());
        Assert.Equal(spent - c.Refund, nectar.Instance.spent);
        panel.RunReal(() => false, 0.6f);
        Assert.Equal(c.Becomes, slot.Tag);
        Assert.False(registry.EH);
        // 1 is the value without the organ. For the other tags these two checks show that a
        // degrade leaves the organ effects alone.
        Assert.Equal(1, nectar.AddN);
    }

    /// <summary>
    /// These tags have no earlier egg, so the call returns false, pays nothing and keeps the tag.
    /// </summary>
    [Theory]
    [InlineData("Empty")]
    [InlineData("Harvester")]
    [InlineData("HeavyHarvester")]
    public void The_first_egg_of_a_line_has_nothing_to_step_back_to(string tag)
    {
        using var panel = Open();
        var slot = panel.Slot(1);
        slot.Tag = tag;
        var spent = nectar.Instance!.spent;
        Assert.False(slot.Degrade());
        Assert.Equal(spent, nectar.Instance.spent);
        Assert.Equal(tag, slot.Tag);
    }

    /// <summary>
    /// The refund follows the egg that was there, not the choice being cancelled. A blade maggot on
    /// its way to tank gives back its own 20 and not the 50 just paid; a blank egg and a primitive
    /// organ give back nothing.
    /// </summary>
    [Theory]
    [InlineData("Empty", "BUG0", 0)]
    [InlineData("PO", "BUG|2", 0)]
    [InlineData("BladeMaggot", "BUGBM0", 20)]
    [InlineData("Spitter", "BUGST1", 30)]
    public void Cancelling_a_mutation_keeps_the_egg_and_gives_back_the_growing_price_of_what_it_was(string tag, string option, int refund)
    {
        using var panel = Open();
        var slot = panel.Slot(1);
        slot.Tag = tag;
        nectar.NectarNum = 500;
        Assert.True(slot.ChooseMutation(option));
        panel.RunReal(() => slot.InMutating, 1f);
        var spent = nectar.Instance!.spent;
        // Read while the egg still grows, so the announced refund can be compared with the one
        // booked below.
        Assert.Equal(refund, slot.CancelRefund);
        Assert.True(slot.CancelMutation());
        Assert.Equal(spent - refund, nectar.Instance.spent);
        Assert.False(slot.InMutating);
        Assert.Equal(tag, slot.Tag);
        // Runs past the full countdown, so a timer that survived the cancel would show by changing
        // the tag.
        panel.Battle.RunSeconds(CopyEgg.GetHatchTime(CopyEgg.GetUnitNameByBugTag(option)) + 1f);
        Assert.Equal(tag, slot.Tag);
    }

    [Fact]
    public void The_fourth_living_harvester_slows_the_next_ones_to_ten_seconds()
    {
        using var panel = Open();
        nectar.NectarNum = 1000;
        // Three are living, so the first order still hatches at the quick rate; once it is out
        // there are four and the slower rate applies to the second.
        UnitController.allharvesters = 3;
        panel.Row.AddNewUnitInQueue(CustomUnit.Harvester, null);
        panel.Row.AddNewUnitInQueue(CustomUnit.Harvester, null);
        panel.Battle.RunFrames(1);
        Assert.Equal("3+2", panel.Row.text!.text);
        panel.Battle.RunSeconds(2.6f);
        Assert.Equal(4, UnitController.allharvesters);
        Assert.Single(panel.Row.ListUnitReady);
        // 2.6 + 9.8 = 12.4 seconds after the orders the second is still inside, and 0.4 later it
        // is out. That brackets a first hatching of about 2.5 seconds followed by one of ten.
        panel.Battle.RunSeconds(9.8f);
        Assert.Single(panel.Row.ListUnitReady);
        panel.Battle.RunSeconds(0.4f);
        Assert.Empty(panel.Row.ListUnitReady);
        Assert.Equal(5, UnitController.allharvesters);
    }

    [Fact]
    public void Cancelling_the_hatching_head_removes_its_ring_and_the_next_starts_from_the_beginning()
    {
        using var panel = Open();
        nectar.NectarNum = 1000;
        panel.Row.AddNewUnitInQueue(CustomUnit.Spitter, null);
        panel.Row.AddNewUnitInQueue(CustomUnit.BladeMaggot, null);
        panel.Battle.RunSeconds(2f);
        var ring = panel.Row.currentHatchProgress!;
        // The ring fills with the hatching. After two seconds, a hatching of 2.5 seconds would
        // stand at 0.8.
        Assert.InRange(ring.GetComponent<Image>()!.fillAmount, 0.7f, 0.85f);
        panel.Click(panel.Row.inhatchingeggs[0]);
        Assert.True(ring.IsDestroyed || ring.IsDestroyPending);
        Assert.Equal(new[] { CustomUnit.BladeMaggot }, panel.Row.ListUnitReady);
        // The blade maggot has to need its whole time: still inside after 2.3 seconds, out after
        // 2.7. Had it inherited the two seconds of the cancelled spitter, it would already be gone
        // here.
        panel.Battle.RunSeconds(2.3f);
        Assert.Single(panel.Row.ListUnitReady);
        panel.Battle.RunSeconds(0.4f);
        Assert.Empty(panel.Row.ListUnitReady);
    }

    [Fact]
    public void Queue_eggs_stack_two_units_apart_the_first_full_size_the_rest_smaller()
    {
        using var panel = Open();
        nectar.NectarNum = 1000;
        for (var i = 0; i < 4; i++) panel.Row.AddNewUnitInQueue(CustomUnit.Spitter, null);
        // Ninety frames let the icons reach their places before they are measured.
        panel.Battle.RunFrames(90);
        var icons = panel.Row.inhatchingeggs;
        for (var i = 0; i < icons.Count; i++)
        {
            var y = icons[i].GetComponent<RectTransform>()!.anchoredPosition.Y;
            // Counted up from the row's base point: 2 units for the first, then 4, 6 and 8.
            Assert.Equal(panel.Row.nPos.Y + (2f + 2f * i) * HudSpace.Unit, y, 1);
            Assert.Equal(i == 0 ? 1f : 0.8f, icons[i].transform.localScale.X);
        }
    }

    [Fact]
    public void An_egg_whose_unit_the_store_cannot_pay_is_dimmed_and_the_harvester_counter_says_how_many()
    {
        using var panel = Open();
        var slot = panel.Slot(2);
        slot.Tag = "Tank";
        nectar.NectarNum = 79;
        // The tint follows the store from frame to frame, so a frame has to pass after each
        // change. At 79 the tank is one nectar short, at 80 it can be paid exactly.
        panel.Battle.RunFrames(1);
        Assert.Equal(new Color(0.7f, 0.3f, 0.7f, 0.6f), slot.GetComponent<Image>()!.color);
        nectar.NectarNum = 80;
        panel.Battle.RunFrames(1);
        Assert.Equal(Color.White, slot.GetComponent<Image>()!.color);

        UnitController.allharvesters = 7;
        panel.Row._queuedHarvesters = 1;
        panel.Battle.RunFrames(1);
        // Living harvesters come first and queued ones after the plus sign. The colour and the
        // picture checked below belong to this total of eight.
        Assert.Equal("7+1", panel.Row.text!.text);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), panel.Row.text.color);
        Assert.Same(panel.Row.Harvester2, panel.Row.HarvesterNum!.sprite);
    }

    [Fact]
    public void In_the_egg_mode_a_hatching_unit_turns_into_a_random_kind_and_the_log_says_which()
    {
        using var panel = Open();
        // The level is static and outlives the panel, so it is put back to 1 in the finally block
        // even when the check fails; other tests would otherwise hatch random kinds.
        Global.level = 10;
        try
        {
            nectar.NectarNum = 1000;
            panel.Row.AddNewUnitInQueue(CustomUnit.BladeMaggot, null);
            // Only the start of the log line is compared, because the kind named after it is
            // random. The wait ends as soon as the line appears, or fails after four seconds.
            Assert.True(panel.Battle.RunUntil(() => panel.Battle.Game.LogLines.Any(l => l.Message.StartsWith("Level=10，随机替换单位为：", StringComparison.Ordinal)), 4f));
        }
        finally
        {
            Global.level = 1;
        }
    }
}
