/*
 * Checks the battle interface in a running scene: the layout on various screens, the nectar
 * counter, the warning banner and a numbered page switch. Each test loads the scene, sets a value
 * or calls the widget, runs frames or seconds, then reads the widget's state. Several inputs are
 * static, such as the nectar count, the interface scale and the page number, so they belong to no
 * single scene and a test should set the value it depends on.
 */
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Interface;

namespace Broodmoon.Game.Tests.Interface;

public sealed class HudWidgetTests
{
    /// <summary>
    /// Each row is a series of counts set one after another and the text expected after the last.
    /// Counts above 9999 show as 9999 and those below zero as 0; { 120, 7 } goes from three digits
    /// down to one.
    /// </summary>
    public static TheoryData<int[], string> Counts => new()
    {
        { new[] { 0 }, "0" },
        { new[] { 120 }, "120" },
        { new[] { 120, 7 }, "7" },
        { new[] { 15000 }, "9999" },
        { new[] { 10000 }, "9999" },
        { new[] { 4321, 58 }, "58" },
        { new[] { -5 }, "0" },
    };

    public static TheoryData<int, int, float> Screens => new()
    {
        { 1920, 1080, 1f },
        { 1920, 1080, 1.2f }, // the largest interface on a wide screen
        { 1920, 1200, 1f }, // 16:10
        { 1440, 1080, 1f }, // 4:3
        { 1000, 1000, 0.8f }, // a square window at the smallest interface
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_egg_row_and_the_queens_weapons_stay_whole_on_the_screen(int width, int height, float size)
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        // Size and scale are set before the battle opens, so the layout is measured after it has
        // had time to adapt to both.
        game.Loop.Screen.HostSetSize(width, height, false);
        Broodmoon.Game.Settings.DisplaySettings.UiScale = size;
        // The entry of the camera has to finish first; the wait ends as soon as the battle is open
        // and fails the test after 15 s.
        Assert.True(game.Game.RunUntil(() => Broodmoon.Game.World.CameraEntryMovement.Instance is { battleOpened: true }, 15f));
        game.RunSeconds(1f);
        var screen = new Rect(0, 0, width, height);
        foreach (var name in new[] { "EggMenu", "NeurotoxinButton", "NukeButton" })
        {
            var r = game.Loop.Scenes.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(r.xMin >= 0f && r.xMax <= width && r.yMin >= 0f && r.yMax <= height, $"'{name}' at {r} leaves the {width}×{height} screen");
        }
        // As large as the player asked where it fits: a wide screen at size 1 draws the row at size 1.
        var panel = game.Loop.Scenes.Find("EggMenu")!.GetComponent<RectTransform>()!.GetScreenRect();
        // Compared to one decimal place, as the screen rectangle is the result of scaling.
        if (width == 1920 && height == 1080 && size == 1f) Assert.Equal(Broodmoon.Game.Scenes.LevelHud.PanelSize.X, panel.width, 1);
        // A larger size asked for still grows the row, as far as the screen allows.
        if (width == 1920 && height == 1080 && size > 1f) Assert.True(panel.width > Broodmoon.Game.Scenes.LevelHud.PanelSize.X, $"the row stayed {panel.width} wide");
    }

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_nectar_counter_shows_at_most_four_digits_and_hides_the_places_it_no_longer_needs(int[] values, string shown)
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        var counter = game.Loop.Scenes.FindObjectOfType<ShowNum>()!;
        var made = 0;
        foreach (var v in values)
        {
            nectar.NectarNum = v;
            game.RunFrames(1);
            // Remembers the largest number of digit places seen, for the check at the end that
            // none were removed.
            made = Math.Max(made, counter.digitImages.Count);
        }
        // Hidden places stay in the list, so the active ones have to be picked out before counting
        // digits.
        var visible = counter.digitImages.Where(d => d.sceneObject.activeSelf).ToArray();
        Assert.Equal(shown.Length, visible.Length);
        // Subtracting '0' turns a character into its digit, which is the index of its sprite: '7'
        // gives numberSprites[7]. The order also matters, first digit first.
        for (var i = 0; i < shown.Length; i++)
            Assert.Same(counter.numberSprites[shown[i] - '0'], visible[i].sprite);
        // Places made once are kept and only hidden.
        Assert.Equal(made, counter.digitImages.Count);
    }

    /// <summary>
    /// Looked up on each use, because each test has its own scene; the tests run one frame before
    /// using it.
    /// </summary>
    private static Warning_Show Banner => Warning_Show.Instance!;

    [Fact]
    public void A_warning_fades_in_for_half_a_second_stays_until_three_and_is_gone_at_three_and_a_half()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        Banner.ShowWarning("NoNecter");
        Assert.Equal("NoNecter", Banner.shownKey);
        // The sprite's name can carry a suffix after '#', so the part before it is compared with
        // the path.
        Assert.Equal("Sprites/UI/Warnings/NoNecter", Banner.warningImage!.sprite!.name.Split('#')[0]);
        game.RunSeconds(0.25f);
        Assert.InRange(Banner.alpha, 0.4f, 0.6f);
        game.RunSeconds(1f);
        Assert.Equal(1f, Banner.alpha);
        game.RunSeconds(2f);
        // 3.25 s have passed: the fade-out runs from 3 s to 3.5 s and is half done, so alpha is
        // near 0.5.
        Assert.True(Banner.isFadingOut);
        Assert.InRange(Banner.alpha, 0.3f, 0.7f);
        game.RunSeconds(0.3f);
        Assert.False(Banner.isActive);
        Assert.False(Banner.warningImage.enabled);
    }

    [Fact]
    public void A_second_warning_replaces_the_first_and_gets_its_full_time()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        Banner.ShowWarning("NoNecter");
        game.RunSeconds(2.5f);
        Banner.ShowWarning("QueueIsFull");
        // The second warning is 2.9 s old, just short of its fade-out. Counted from the first, 5.4
        // s have passed, so a clock that was not restarted would have hidden it long before.
        game.RunSeconds(2.9f);
        Assert.Equal("QueueIsFull", Banner.shownKey);
        Assert.Equal(1f, Banner.alpha);
        game.RunSeconds(0.7f);
        Assert.False(Banner.isActive);
    }

    [Fact]
    public void Every_warning_key_of_the_game_has_its_picture_and_an_unknown_key_shows_and_plays_nothing()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        foreach (var key in new[] { "NoNecter", "CannotBuild", "QueueIsFull", "HarvesterIsFull", "ExtraEgg", "CannotMutation", "CannotMutationExtra", "Nuke" })
        {
            Banner.ShowWarning(key);
            Assert.Equal(key, Banner.shownKey);
            Assert.NotNull(Banner.warningImage!.sprite);
        }
        // The last known warning is hidden and its sound stopped first, so that silence and an
        // inactive banner afterwards can be put down to the unknown key.
        Banner.HideWarning();
        var source = Banner.GetComponent<AudioSource>()!;
        source.Stop();
        Banner.ShowWarning("NoSuchWarning");
        Assert.False(Banner.isActive);
        Assert.False(source.isPlaying);
        Assert.True(game.Host.Logged(LogLevel.Warning, "没有配置 NoSuchWarning 对应的警告图片"));
    }

    [Fact]
    public void A_warning_raised_while_the_game_stands_still_still_shows_and_goes()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        game.Loop.Time.timeScale = 0f;
        Banner.ShowWarning("CannotMutationExtra");
        // Sixty frames are about one real second, past the half-second fade-in. The banner must
        // count real time, since game time stands at zero.
        game.RunFrames(60);
        Assert.Equal(1f, Banner.alpha);
        // Some five seconds in all, well over the 3.5 s that a warning lasts.
        game.RunFrames(4 * 60);
        Assert.False(Banner.isActive);
        game.Loop.Time.timeScale = 1f;
    }

    [Fact]
    public void A_page_switch_shows_exactly_the_page_of_its_number()
    {
        using var game = BattleFixture.Scene();
        var pages = Enumerable.Range(0, 3).Select(i => new SceneObject("Page" + i, game.Loop)).ToArray();
        var menu = new SceneObject("Pages", game.Loop).AddComponent<MenuNum>();
        // Pages are matched by the number stored with each object, which here equals its index.
        for (var i = 0; i < pages.Length; i++) menu.objectNum.Add(new MenuNum.ObjectNum { obj = pages[i], number = i });
        game.RunFrames(1);
        // Nothing has set the page number in this test, so the first page showing relies on the
        // static number being 0 at this point.
        Assert.Equal(new[] { true, false, false }, pages.Select(p => p.activeSelf));
        MenuNum.Num = 2;
        game.RunFrames(1);
        // The change is picked up on the next frame, and the page shown before is switched off
        // along with it.
        Assert.Equal(new[] { false, false, true }, pages.Select(p => p.activeSelf));
    }
}
