using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.Economy;

/// <summary>The player's whole road from a blank egg to units in a fight, by the pointer alone.</summary>
public sealed class PlayerJourneyByPointerTests
{
    [Fact]
    public void A_blank_egg_pulled_up_becomes_a_blade_maggot_egg_whose_units_hatch_walk_and_fight()
    {
        using var panel = new EggPanel();
        var game = panel.Battle;
        var slot = panel.Slot(1);
        Assert.Equal("Empty", slot.Tag);
        // Somebody to fight, well ahead of the queen.
        var foe = game.Spawn(CustomUnit.Tank, false, 6f, 1.4f, s => s.moveSpeed = 0f);
        foe.attacks = null;
        var spentBefore = nectar.Instance!.spent;

        // Pulling the egg up opens its menu and stops the game.
        panel.OpenMenu(slot);
        Assert.Equal(0f, game.Loop.Time.timeScale);
        Assert.Equal(new[] { "BUG0", "BUG1", "BUG2", "BUG3", "BUG4", "BUG5" }, slot.EGGS.Select(o => o.name));
        var stoppedAt = game.Loop.Time.time;
        panel.RunReal(() => false, 0.5f);
        Assert.Equal(stoppedAt, game.Loop.Time.time);

        // The blade maggot's choice: its price at once, the countdown half a second later.
        panel.Choose(slot, "BUG0");
        Assert.Equal(spentBefore + 20, nectar.Instance.spent);
        Assert.True(panel.RunReal(() => slot.InMutating, 1f));
        Assert.True(game.RunUntil(() => !slot.open && !slot.close, 3f), "the menu did not close");
        Assert.Equal(1f, game.Loop.Time.timeScale);

        // Whole game seconds: 5, 4, 3, 2, 1, then the egg is a blade maggot egg.
        var shown = new List<(string text, float at)>();
        while (slot.InMutating && shown.Count < 20)
        {
            var text = slot.timerText!.text;
            if (shown.Count == 0 || shown[^1].text != text) shown.Add((text, game.Loop.Time.time));
            game.RunFrames(1);
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, shown.Select(s => s.text).SkipWhile(t => t != "5").Take(5));
        for (var i = 2; i < shown.Count; i++) Assert.InRange(shown[i].at - shown[i - 1].at, 0.98f, 1.02f);
        Assert.Equal("BladeMaggot", slot.Tag);
        game.RunFrames(2);
        Assert.Equal("25", slot.timerText!.text);

        // Three clicks, three units in the queue, each paid for at once.
        nectar.NectarNum = 200;
        var spent = nectar.Instance!.spent;
        for (var i = 0; i < 3; i++) panel.Click(slot);
        Assert.Equal(new[] { CustomUnit.BladeMaggot, CustomUnit.BladeMaggot, CustomUnit.BladeMaggot }, panel.Row.ListUnitReady);
        Assert.Equal(spent + 75, nectar.Instance.spent);
        Assert.Equal(3, panel.Row.inhatchingeggs.Count);

        // The last queued egg clicked in its column: its price comes back.
        game.RunSeconds(0.5f);
        panel.Click(panel.Row.inhatchingeggs[2]);
        Assert.Equal(spent + 50, nectar.Instance.spent);
        Assert.Equal(2, panel.Row.ListUnitReady.Count);
        Assert.Equal(2, panel.Row.inhatchingeggs.Count);

        // They leave the queen in turn, crawl to the front and hatch there.
        var made = new List<(UnitController.UnitData unit, float at, Vector3 where)>();
        var eggsSeen = new HashSet<SceneObject>();
        Assert.True(game.RunUntil(() =>
        {
            foreach (var o in game.Loop.Scenes.AllObjects())
                if (o.name == "Egg_BladeMaggot" && eggsSeen.Add(o)) Assert.InRange(o.transform.position.X, -13.1f, -12.5f);
            foreach (var u in game.Registry.allUnits)
                if (u.friendly && made.All(m => m.unit != u)) made.Add((u, game.Loop.Time.time, u.state.position));
            return made.Count == 2;
        }, 15f), "the two units never hatched");
        Assert.Equal(2, eggsSeen.Count);
        Assert.All(made, m => Assert.Equal(CustomUnit.BladeMaggot, m.unit.unitType));
        Assert.All(made, m => Assert.Equal(new Vector3(-6f, 1.41f, 0f), m.where));
        Assert.InRange(made[1].at - made[0].at, 2.45f, 2.6f);
        Assert.Empty(panel.Row.inhatchingeggs);

        // And then they go for the enemy and hit it.
        Assert.True(game.RunUntil(() => game.Numbers.Any(h => made.Any(m => m.unit.unitObject == h.Attacker)), 20f), "the new units never struck");
        Assert.True(made.Any(m => m.unit.state.position.X > -5f), "nobody walked");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_short_pull_orders_nothing_and_opens_nothing_and_a_press_high_on_an_egg_is_a_click()
    {
        using var panel = new EggPanel();
        var slot = panel.Slot(1);
        panel.PullUp(slot, pixels: HudSpace.Unit * 0.6f, steps: 3);
        panel.Release();
        panel.Battle.RunFrames(10);
        Assert.False(slot.open);
        Assert.Equal(1f, panel.Loop.Time.timeScale);

        // A blade maggot egg clicked on its upper half orders a unit; it does not open the menu.
        slot.Tag = "BladeMaggot";
        var high = EggPanel.Centre(slot) + new Vector2(0f, 60f);
        panel.Click(high);
        Assert.False(slot.open);
        Assert.Single(panel.Row.ListUnitReady);
    }

    [Fact]
    public void Clicking_the_raised_egg_the_dimmed_screen_or_Escape_closes_the_menu_and_the_game_goes_on()
    {
        using var panel = new EggPanel();
        var slot = panel.Slot(2);
        var field = panel.Loop.Scenes.Find("EggMenu")!.GetComponent<RectTransform>()!;
        var rest = field.anchoredPosition;
        var closers = new Action[]
        {
            () => panel.Click(slot),
            () => panel.Click(new Vector2(1700f, 900f)),
            () => panel.Host.TapKey(Key.Escape),
        };
        foreach (var close in closers)
        {
            panel.OpenMenu(slot);
            Assert.False(CameraMove.CanMove);
            close();
            Assert.True(panel.RunReal(() => !slot.open && !slot.close, 3f), "the menu stayed");
            Assert.Equal(1f, panel.Loop.Time.timeScale);
            Assert.True(CameraMove.CanMove);
            Assert.Empty(slot.EGGS);
            Assert.Equal(rest, field.anchoredPosition);
            Assert.Equal("Empty", slot.Tag);
        }
        Assert.Empty(panel.Row.ListUnitReady);
    }

    [Fact]
    public void Keys_one_to_five_order_from_their_slots()
    {
        using var panel = new EggPanel();
        // The first slot's harvester is grown by now; every slot holds a spitter egg.
        panel.Battle.RunSeconds(2f);
        nectar.NectarNum = 500;
        var spent = nectar.Instance!.spent;
        for (var i = 0; i < 5; i++) panel.Slot(i).Tag = "Spitter";
        foreach (var key in new[] { Key.Alpha1, Key.Alpha3, Key.Alpha5 })
        {
            panel.Host.TapKey(key);
            panel.Battle.RunFrames(2);
        }
        Assert.Equal(3, panel.Row.ListUnitReady.Count);
        Assert.Equal(spent + 3 * 20, nectar.Instance.spent);
    }

    [Fact]
    public void A_key_pressed_while_a_chosen_menu_sinks_back_orders_but_one_pressed_into_the_open_menu_does_not()
    {
        using var panel = new EggPanel();
        panel.Battle.RunSeconds(2f);
        nectar.NectarNum = 500;
        panel.Slot(1).Tag = "Spitter";
        var blank = panel.Slot(2);

        // Into the open menu, the game paused behind it: nothing is ordered.
        panel.OpenMenu(blank);
        panel.Host.TapKey(Key.Alpha2);
        panel.Battle.RunFrames(2);
        Assert.Empty(panel.Row.ListUnitReady);

        // A choice closes the menu; the game goes on while its eggs fly home, and so do the keys.
        panel.Choose(blank, "BUG0");
        Assert.True(panel.RunReal(() => blank.InMutating, 1f));
        Assert.True(blank.close, "the menu is still sinking back");
        Assert.Equal(1f, panel.Loop.Time.timeScale);
        panel.Host.TapKey(Key.Alpha2);
        panel.Battle.RunFrames(2);
        Assert.True(blank.close, "the order came before the menu was home");
        Assert.Single(panel.Row.ListUnitReady);
    }
}
