/*
 * Checks the encyclopedia scene by pressing its controls in code and reading back labels, sprites
 * and animator state. The constructor opens a fresh game for each test case and Dispose ends it,
 * so no selection carries over. Choosing an entry through _book fills the labels and sets the
 * picture; _picture then plays that entry's attack, while _tips works the explanation panel
 * separately. Frames are run between a press and a check where the animator or the layout has to
 * catch up.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Tests.Menus;

/// <summary>The encyclopedia's pages: pictures, labels, the flavour toggle, the attack on press and the explanations.</summary>
public sealed class EncyclopediaTests : IDisposable
{
    private readonly TestGame _game = TestGame.WithScene(TuJianScene.Name);
    private readonly AnimButton _book;
    private readonly AnimChange _picture;
    private readonly TextButton _tips;

    public EncyclopediaTests()
    {
        _game.RunFrames(2);
        _book = _game.FindObjectOfType<AnimButton>()!;
        // Inactive objects are searched too, so the lookup does not depend on the picture being
        // shown before an entry is chosen.
        _picture = _game.FindObjectOfType<AnimChange>(includeInactive: true)!;
        _tips = _game.FindObjectOfType<TextButton>()!;
    }

    public void Dispose() => _game.Dispose();

    private Animator Animator => _picture.GetComponent<Animator>()!;
    private Image Picture => _picture.GetComponent<Image>()!;

    [Fact]
    public void Every_entry_has_its_tile_its_own_motion_and_where_it_attacks_an_attack_that_ends_back_in_it()
    {
        // The count is pinned, so adding or removing an entry means changing this number as well.
        Assert.Equal(31, EncyclopediaEntries.All.Count);
        foreach (var e in EncyclopediaEntries.All)
        {
            Assert.NotNull(_book.allChildren.SingleOrDefault(o => o.name == e.Key)?.GetComponent<Button>());
            Assert.NotNull(EncyclopediaPictures.Portrait(e.Key));
            // Organs are still pictures without an animator state, so the motion checks below do
            // not apply to them.
            if (EncyclopediaEntries.IsOrgan(e.Key)) continue;
            Assert.True(Animator.HasState(e.Key), e.Key);
            // Null means the entry has no attack to show; the checks on the clip are then skipped.
            if (AnimChange.AttackState(e.Key) is not { } attack) continue;
            var clip = Animator.runtimeAnimatorController!.Get(attack);
            Assert.True(clip is not null, $"{e.Key} has no '{attack}'");
            Assert.False(clip!.loop);
            // The attack does not loop, so the event at its very end is what can bring the entry
            // back. The times are compared exactly: an event placed slightly before the clip's
            // length fails.
            Assert.Contains(clip.events, ev => ev.functionName == AnimChange.EndEvent && ev.time == clip.length);
            Assert.Contains(clip.frames, f => f is not null);
        }
    }

    [Fact]
    public void Pressing_the_picture_plays_the_attack_and_its_end_brings_the_entry_back()
    {
        // Attack names follow no single pattern (TK gives TKATK, but EGG gives EggHatch and HV2
        // gives HV2UP), so each pair is spelled out.
        foreach (var (key, attack) in new[] { ("TK", "TKATK"), ("EGG", "EggHatch"), ("HV2", "HV2UP"), ("ZP", "ZPATK"), ("WR", "WRATK") })
        {
            _book.OnButtonClick(key);
            _game.RunFrames(1);
            Assert.Equal(key, Animator.CurrentStateName);
            _picture.OnButtonClick();
            // No frame is run after the press: the state has to change within the call itself.
            Assert.Equal(attack, Animator.CurrentStateName);
            var shown = Picture.sprite;
            Assert.True(_game.RunUntil(() => Animator.CurrentStateName == key, 5f), $"{attack} never returned to {key}");
            Assert.NotNull(shown);
        }
        Assert.Empty(_game.Warnings);
    }

    [Theory]
    [InlineData("Hivemother")]
    [InlineData("MB")]
    [InlineData("MGB")]
    [InlineData("EH")]
    public void The_queen_the_bombers_and_the_organs_have_no_attack_to_show(string key)
    {
        _book.OnButtonClick(key);
        _game.RunFrames(1);
        var before = Animator.CurrentStateName;
        _picture.OnButtonClick();
        _game.RunFrames(1);
        // Compared with the state before the press and not with the key, so the check also holds
        // for an organ, which has no state of its own.
        Assert.Equal(before, Animator.CurrentStateName);
    }

    [Fact]
    public void An_organ_shows_its_still_picture_with_the_animator_off_and_a_unit_switches_it_on_again()
    {
        _book.OnButtonClick("NAG");
        _game.RunFrames(2);
        Assert.False(Animator.enabled);
        // Same compares references, so this relies on LoadSprite returning one and the same sprite
        // for a repeated path.
        Assert.Same(UnitControl.LoadSprite(Broodmoon.Content.Art.MenuArt.Organ("NAG")), Picture.sprite);
        Assert.Equal("核弹生成器", _book.N1!.text);
        _book.OnButtonClick("BM");
        _game.RunFrames(2);
        Assert.True(Animator.enabled);
        Assert.Equal("BM", Animator.CurrentStateName);
        Assert.NotSame(UnitControl.LoadSprite(Broodmoon.Content.Art.MenuArt.Organ("NAG")), Picture.sprite);
    }

    [Fact]
    public void The_labels_hold_the_entry_and_the_toggle_swaps_description_and_flavour_line()
    {
        // With no entry chosen yet the toggle has nothing to swap: the counter stays at 0 and the
        // prompt remains.
        _book.Click();
        Assert.Equal(0, _book.num);
        Assert.Equal("选择左边的条目，查看它的资料。", _book.T1!.text);

        _book.OnButtonClick("STG");
        var e = EncyclopediaEntries.Find("STG")!;
        Assert.Equal(("100", "3", "10/1.5秒", "2%", "33", "蝎尾虫"), (_book.S1!.text, _book.F1!.text, _book.G1!.text, _book.B1!.text, _book.H1!.text, _book.N1!.text));
        Assert.Equal(e.Description, _book.T1.text);
        _book.Click();
        Assert.Equal(e.Flavour, _book.T1.text);
        Assert.Equal(AnimButton.DescriptionText, _book.changeLabel!.text);
        // The label is spoiled on purpose. Getting "100" back after the next toggle shows that a
        // toggle rewrites the figures too, not just the long text.
        _book.S1.text = "changed";
        _book.Click();
        Assert.Equal(e.Description, _book.T1.text);
        Assert.Equal("100", _book.S1.text);

        // An unknown key throws nothing and leaves nothing of the previous entry: the figures fall
        // to zero and the texts to empty.
        _book.TextChange("nothing");
        Assert.Equal(("0", "0", "", "0%", "0", "", ""), (_book.S1.text, _book.F1.text, _book.G1.text, _book.B1.text, _book.H1.text, _book.N1.text, _book.T1.text));
    }

    [Fact]
    public void The_words_the_texts_colour_are_drawn_in_their_colour_and_light_enough_to_read()
    {
        _book.OnButtonClick("STG");
        // Single also demands that each coloured word forms a run of its own and occurs once in
        // the description.
        var runs = _book.T1!.ParseRuns();
        var poison = runs.Single(r => r.text == "中毒");
        var charge = runs.Single(r => r.text == "冲锋");
        // Dark green stays green, red stays red; both are at least as bright as the floor.
        Assert.True(poison.color.g > poison.color.r && poison.color.g > poison.color.b);
        Assert.True(charge.color.r > charge.color.g && charge.color.r > charge.color.b);
        // The small allowance keeps a colour raised exactly to the floor from failing through
        // float rounding.
        Assert.All(new[] { poison, charge }, r => Assert.True(EncyclopediaColors.Luminance(r.color) >= EncyclopediaColors.MinLuminance - 1e-3f));
        _book.OnButtonClick("ST");
        var fly = _book.T1.ParseRuns().Single(r => r.text == "飞行");
        Assert.True(fly.color.b > fly.color.r && fly.color.b > fly.color.g);
    }

    [Theory]
    [InlineData("worm", true, 3f)]
    [InlineData("Nuke", true, 1f)]
    [InlineData("BombFruit", true, 1f)]
    [InlineData("G", true, 1f)]
    public void An_explanation_shows_its_text_and_icon_and_the_worms_picture_is_three_times_as_large(string key, bool icon, float scale)
    {
        Assert.Equal(" ", _tips.S1!.text);
        Assert.False(_tips.infoObject!.activeSelf);
        _tips.OnButtonClick(key);
        Assert.Equal(EncyclopediaEntries.Explanations[key], _tips.S1.text);
        Assert.True(_tips.infoObject.activeSelf);
        Assert.Equal(new Vector2(scale, scale), new Vector2(_tips.infoObject.transform.localScale.X, _tips.infoObject.transform.localScale.Y));
        Assert.Equal(icon, _tips.image!.enabled);
        if (icon) Assert.Equal(key, _tips.image.sprite!.name);
    }

    public static TheoryData<string> ExplanationKeys()
    {
        var keys = new TheoryData<string>();
        foreach (var k in EncyclopediaEntries.ItemKeys.Concat(EncyclopediaEntries.StatKeys)) keys.Add(k);
        return keys;
    }

    [Theory]
    [MemberData(nameof(ExplanationKeys))]
    public void An_explanation_is_laid_out_inside_its_panel_and_below_the_item_buttons(string key)
    {
        _tips.OnButtonClick(key);
        var label = _tips.S1!;
        var box = label.rectTransform.GetScreenRect();
        // The scale is the drawn height over the design height: a label 200 units high drawn 300
        // pixels tall is laid out at 1.5.
        var lines = label.Layout(box, box.height / label.rectTransform.sizeDelta.Y);
        Assert.NotEmpty(lines);
        var top = lines.Max(l => l.topLeft.Y);
        // Y grows upwards, so a line's lower edge is its top minus its pixel size, and the lowest
        // line gives the minimum.
        var bottom = lines.Min(l => l.topLeft.Y - l.pixelSize);
        var panel = _game.Find("Items")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.InRange(bottom, panel.yMin, panel.yMax);
        foreach (var item in EncyclopediaEntries.ItemKeys)
        {
            var button = _game.Find("Items")!.transform.Find(item)!.sceneObject.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(top < button.yMin, $"the first line (top {top}) runs under the '{item}' button (bottom {button.yMin})");
        }
    }

    [Theory]
    [InlineData("SmartBug")]
    [InlineData("BombFruit")]
    [InlineData("Nuke")]
    [InlineData("G")]
    public void An_items_icon_is_the_thing_itself_filling_its_picture_not_a_speck_in_a_battle_frame(string key)
    {
        _tips.OnButtonClick(key);
        var icon = _tips.image!.sprite!;
        var r = icon.rect;
        // The starting values are reversed extremes, so the first painted pixel sets all four
        // edges. If none is painted, the spans come out negative and the check fails.
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (var y = (int)r.y; y < (int)r.yMax; y++)
            for (var x = (int)r.x; x < (int)r.xMax; x++)
                if (icon.texture.GetPixel(x, y).a >= 0.1f)
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
        // Both edges are inclusive, hence the + 1: columns 10 to 89 of a 100 pixel wide icon make
        // 80, or 0.8, which just passes. The larger span counts, so a long thin item need only
        // fill one direction.
        var filled = MathF.Max((right - left + 1) / r.width, (bottom - top + 1) / r.height);
        Assert.True(filled >= 0.8f, $"the painted part spans only {filled:P0} of the icon '{key}'");
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1440, 1080)]
    [InlineData(1920, 1200)]
    [InlineData(2560, 1080)]
    public void On_any_screen_the_pages_panels_lie_whole_on_it_and_clear_of_one_another(int width, int height)
    {
        using var game = TestGame.WithScene(TuJianScene.Name);
        game.RunFrames(1);
        // The size changes after the page has opened, so the panels have to be laid out anew while
        // showing.
        game.Loop.Screen.HostSetSize(width, height, false);
        game.RunFrames(2);
        var names = new[] { "PictureFrame", "InfoPanel", "DescriptionPanel", "Entries", "Items" };
        var rects = names.Select(n => (n, r: game.Find(n)!.GetComponent<RectTransform>()!.GetScreenRect())).ToArray();
        foreach (var (n, r) in rects)
            Assert.True(r.xMin >= 0f && r.xMax <= width && r.yMin >= 0f && r.yMax <= height, $"'{n}' at {r} leaves the {width}×{height} screen");
        for (var i = 0; i < rects.Length; i++)
            for (var j = i + 1; j < rects.Length; j++)
            {
                var (a, b) = (rects[i].r, rects[j].r);
                // Panels collide only when they share more than one pixel both across and up;
                // edges that touch, or overlap by half a pixel through rounding, pass.
                var overlap = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin) > 1f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin) > 1f;
                Assert.False(overlap, $"'{rects[i].n}' runs into '{rects[j].n}' on the {width}×{height} screen");
            }
    }

    [Fact]
    public void An_explanation_without_an_icon_shows_no_picture_and_an_unknown_key_changes_nothing()
    {
        _tips.iconSprites = _tips.iconSprites.Where(s => s.name != "S").ToArray();
        // The worm's icon is put up first so that the next press has a picture to clear away.
        _tips.OnButtonClick("worm");
        _tips.OnButtonClick("S");
        Assert.Equal(EncyclopediaEntries.Explanations["S"], _tips.S1!.text);
        Assert.False(_tips.image!.enabled);
        Assert.Null(_tips.image.sprite);
        _tips.OnButtonClick("nothing");
        Assert.Equal(EncyclopediaEntries.Explanations["S"], _tips.S1.text);
    }

    [Fact]
    public void The_picture_does_nothing_outside_the_encyclopedia()
    {
        using var game = TestGame.WithScene(SettingsScene.Name);
        var obj = new SceneObject("Picture", game.Loop);
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        var change = obj.AddComponent<AnimChange>();
        // The frames give the component its chance to start; only then do a null animator and a
        // listener count of zero mean that it declined to hook itself up.
        game.RunFrames(2);
        Assert.Null(change.animator);
        Assert.Equal(0, obj.GetComponent<Button>()!.onClick.listenerCount);
    }
}
