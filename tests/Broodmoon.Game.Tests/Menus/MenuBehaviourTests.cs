/*
 * Covers menu controls with behaviour of their own: pop-ups, credits, hover glow, fast forward,
 * pause, the settings switches, and the saving and restoring of mode, window and interface size.
 * Each test opens its own game, drives it by keys, pointer or direct presses, and mostly runs
 * frames before reading the result. Much of what is read is static (Global, Button_Quick,
 * PauseMenu, DisplaySettings), so the order of steps within a test matters.
 */
using System.Numerics;
using System.Text.Json;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.Menus;

/// <summary>The menu buttons that carry real behaviour, the battle's pause, and what the game remembers between runs.</summary>
public sealed class MenuBehaviourTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it; since it comes in a tuple, the tests
    /// bind it to a using variable of their own.
    /// </summary>
    private static (TestGame game, Transform canvas) Screen()
    {
        var game = TestGame.WithScene(SettingsScene.Name);
        game.RunFrames(1);
        return (game, game.Find("Canvas")!.transform);
    }

    /// <summary>
    /// Each case lists its presses in order: the first opens a panel, the second is the button on
    /// that panel which closes it.
    /// </summary>
    public static TheoryData<string, string[]> ClosingPresses => new()
    {
        { TitleScene.Name, new[] { "Announcement", "Close" } },
        { TitleScene.Name, new[] { "Credits", "Return" } },
        { LevelScene.Name, new[] { "Pause", "Resume" } },
    };

    [Theory]
    [MemberData(nameof(ClosingPresses))]
    public void A_button_that_closes_its_own_panel_is_heard_and_its_sound_goes_when_it_is_over(string scene, string[] presses)
    {
        using var game = TestGame.WithScene(scene);
        MenuWalkTests.Arrive(game, scene);
        game.RunSeconds(2f);
        foreach (var name in presses)
        {
            MenuWalkTests.Press(game, name);
            game.RunFrames(1);
            // One frame after a closing press the click must still be playing, so its voice cannot
            // depend on the panel that is being closed.
            Assert.Contains(game.Loop.Audio.Voices, v => !v.Finished && v.Clip.name == Broodmoon.Content.Sound.SoundNames.Click);
            Assert.True(game.RunUntil(() => !game.Loop.Audio.Voices.Any(v => !v.Finished && v.Clip.name == Broodmoon.Content.Sound.SoundNames.Click), 3f), "the click never ended");
            // Leaves time for the panel to finish opening before the button on it is pressed.
            game.RunSeconds(1.5f);
        }
        // Every click's player went with its sound.
        Assert.DoesNotContain(game.Scene.AllObjects(), o => o.name.EndsWith("Sound", StringComparison.Ordinal) && o.GetComponent<AudioSource>() is { destroyWhenDone: true });
    }

    [Fact]
    public void The_credits_show_their_first_line_within_two_seconds_and_start_again_from_below_once_past()
    {
        using var game = TestGame.WithScene(CreditsScene.Name);
        var roll = game.FindObjectOfType<CreditsRoll>()!;
        var rect = roll.GetComponent<RectTransform>()!;
        var text = roll.GetComponent<Text>()!;
        var height = game.Loop.Screen.height;
        game.RunSeconds(2f);
        // The first line (the title, the tallest) lies wholly on the screen.
        var box = rect.GetScreenRect();
        // Layout wants the ratio of drawn to design height as its scale; index 0 is the topmost
        // line.
        var first = text.Layout(box, box.height / rect.sizeDelta.Y)[0];
        Assert.InRange(first.topLeft.Y - first.pixelSize, 0f, height);
        Assert.InRange(first.topLeft.Y, 0f, height);

        // Once the last line has gone off the top, the roll comes round again from the bottom edge.
        Assert.True(game.RunUntil(() => rect.GetScreenRect().yMin > height, 120f), "the roll never passed the top");
        // While the roll is above the screen its top edge lies beyond the full height, so a top
        // edge in the lower half can only mean that it started again from below.
        Assert.True(game.RunUntil(() => rect.GetScreenRect().yMax < height / 2f, 5f), "the roll did not come round again");
    }

    [Fact]
    public void A_pop_up_grows_open_and_its_closer_ignores_presses_until_it_is_fully_open()
    {
        var (game, canvas) = Screen();
        using var _ = game;
        var popup = Ui.Panel("Popup", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 200f), Color.White);
        var opener = Ui.Button("Open", canvas, new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(80f, 80f), "", 20, Color.White, Color.White).sceneObject.AddComponent<Button_OpenSth>();
        // The target is set before the first frame runs, because the opener hides and shrinks the
        // pop-up when it starts, as the checks below show.
        opener.targetObject = popup.sceneObject;
        var closer = Ui.Button("Close", popup.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f), "", 20, Color.White, Color.White).sceneObject.AddComponent<ReturnButton_Close>();
        game.RunFrames(1);
        Assert.False(popup.sceneObject.activeSelf);
        Assert.Equal(Vector3.Zero, popup.transform.localScale);

        opener.Press();
        game.RunFrames(2);
        Assert.True(popup.sceneObject.activeSelf);
        // While it grows the pop-up is visible but takes no pointer hits, and its closer refuses a
        // press.
        Assert.False(popup.raycastTarget);
        closer.Press();
        Assert.False(closer.isClosing);

        Assert.True(game.RunUntil(() => !opener.isOpening, 3f));
        Assert.Equal(Vector3.One, popup.transform.localScale);
        Assert.True(popup.raycastTarget);
        // A press on a pop-up that is already open must not start the growth over again.
        opener.Press();
        Assert.False(opener.isOpening);

        closer.Press();
        Assert.True(closer.isClosing);
        Assert.True(game.RunUntil(() => !popup.sceneObject.activeSelf, 3f));
        Assert.Equal(Vector3.Zero, popup.transform.localScale);
        // Hit testing is back on even though the pop-up is now hidden.
        Assert.True(popup.raycastTarget);
    }

    [Fact]
    public void The_credits_paper_fades_in_per_frame_and_its_return_fades_it_out_and_hides_it()
    {
        using var game = TestGame.WithScene(TitleScene.Name);
        game.RunFrames(2);
        var credit = game.FindObjectOfType<Button_Credit>()!;
        Assert.False(credit.Paper!.activeSelf);

        credit.Press();
        game.RunFrames(10);
        // Ten frames bring the fade to 0.5, or 0.05 a frame, so it is full after twenty. The
        // further fifteen frames show that it stops at 1.
        Assert.Equal(0.5f, Button_Credit.alpha.a, 2);
        Assert.Equal(0.5f, credit.content!.alpha, 2);
        game.RunFrames(15);
        Assert.Equal(1f, Button_Credit.alpha.a);

        game.FindObjectOfType<Button_Return>()!.Press();
        game.RunFrames(10);
        Assert.True(credit.Paper.activeSelf);
        // Fading out is slower: ten frames take off 0.3, where fading in added 0.5. The paper
        // stays active meanwhile, and thirty frames in all must be enough to hide it.
        Assert.Equal(0.7f, Button_Credit.alpha.a, 2);
        game.RunFrames(20);
        Assert.False(credit.Paper.activeSelf);
    }

    [Fact]
    public void A_hover_glow_shows_under_the_pointer_and_goes_when_it_leaves()
    {
        using var game = TestGame.WithScene(TitleScene.Name);
        // The title's entrance has to be over before the button's position is read, or the pointer
        // would be sent to where it no longer is.
        game.RunSeconds(2.5f);
        var hover = game.Loop.Scenes.FindObjectsOfType<ButtonHover>().First(h => h.sceneObject.name == "ToTuJian");
        var centre = hover.GetComponent<RectTransform>()!.GetScreenRect().center;
        game.MovePointer(centre).RunFrames(2);
        Assert.True(hover.Image!.activeSelf);
        game.MovePointer(new Vector2(5f, 1075f)).RunFrames(2);
        Assert.False(hover.Image.activeSelf);
    }

    [Fact]
    public void Fast_forward_follows_the_space_key_and_is_blocked_while_an_egg_menu_is_open()
    {
        using var game = TestGame.WithScene(LevelScene.Name);
        game.RunFrames(2);
        var quick = game.FindObjectOfType<Button_Quick>()!;

        game.PressKey(Key.Space).RunFrames(2);
        Assert.Equal(3f, game.Time.timeScale);
        Assert.Equal(Button_Quick.PressedColor, quick.buttonImage!.color);
        // The overlay picture fades in over several frames, unlike the speed and the button
        // colour, which are checked after two.
        game.RunFrames(30);
        Assert.True(quick.madeInHeavenImage!.color.a > 0.9f);
        game.ReleaseKey(Key.Space).RunFrames(2);
        Assert.Equal(1f, game.Time.timeScale);

        // The flag is set by hand to stand for an open egg menu. It is static, so it has to be
        // cleared again below or the later presses would stay blocked.
        Button_Quick.OPEN = true;
        game.PressKey(Key.Space).RunFrames(2);
        Assert.Equal(1f, game.Time.timeScale);
        Assert.False(Button_Quick.isButtonPressed);
        game.ReleaseKey(Key.Space).RunFrames(2);
        Button_Quick.OPEN = false;

        // A menu holding the game at a standstill blocks it just the same.
        game.Time.timeScale = 0f;
        game.PressKey(Key.Space).RunFrames(2);
        Assert.Equal(0f, game.Time.timeScale);
        game.ReleaseKey(Key.Space).RunFrames(2);
        game.Time.timeScale = 1f;

        // Held when the battle pauses, it is let go: the battle resumes at the normal pace.
        game.PressKey(Key.Space).RunFrames(2);
        // Space is still down here, so the pause itself has to clear the pressed flag; the key is
        // released only while paused.
        game.TapKey(Key.Escape).RunFrames(3);
        Assert.True(PauseMenu.IsPaused);
        Assert.False(Button_Quick.isButtonPressed);
        game.ReleaseKey(Key.Space).RunFrames(2);
        game.TapKey(Key.Escape).RunFrames(3);
        Assert.False(PauseMenu.IsPaused);
        Assert.Equal(1f, game.Time.timeScale);
    }

    [Fact]
    public void Esc_pauses_steps_back_out_of_the_settings_and_resumes_and_leaves_another_menus_standstill_alone()
    {
        using var game = TestGame.WithScene(LevelScene.Name);
        game.RunFrames(2);
        var pause = game.FindObjectOfType<PauseMenu>()!;
        // A pace other than 1 shows that resuming restores the speed the pause found and does not
        // simply set it to normal.
        game.Time.timeScale = 0.5f;

        game.TapKey(Key.Escape).RunFrames(3);
        Assert.True(pause.panel!.activeSelf);
        Assert.Equal(0f, game.Time.timeScale);
        Assert.False(CameraMove.CanMove);
        pause.OpenSettings();
        // With the settings open, Esc closes only them and the game stays paused; it takes another
        // Esc to resume.
        game.TapKey(Key.Escape).RunFrames(3);
        Assert.False(pause.settings!.activeSelf);
        Assert.True(PauseMenu.IsPaused);
        game.TapKey(Key.Escape).RunFrames(3);
        Assert.False(PauseMenu.IsPaused);
        Assert.Equal(0.5f, game.Time.timeScale);

        // An egg's mutation menu holds the game at a standstill and answers Esc itself.
        game.Time.timeScale = 0f;
        game.TapKey(Key.Escape).RunFrames(3);
        Assert.False(PauseMenu.IsPaused);
        Assert.False(pause.panel.activeSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_chosen_mode_the_window_and_the_interface_size_come_back_in_the_next_run()
    {
        string dir;
        using var first = TestGame.WithScene(LevelMenuScene.Name);
        {
            // The first game's folder is noted while it is the current one, so that the second
            // game can be pointed at it.
            dir = AppData.Directory;
            first.RunFrames(2);
            first.Loop.Scenes.FindObjectsOfType<Button>().Single(b => b.sceneObject.name == "Egg").Click();
            // The player leaves the window at 1000 × 600, at (50, 60), with the interface at 110 %.
            first.Loop.Screen.SetResolution(1000, 600, false);
            first.Loop.Screen.SetWindowPosition(50, 60);
            DisplaySettings.UiScale = 1.1f;
            first.RunFrames(2);
            // The file is read only after the quit notice, so that whatever is saved on quitting
            // is in it.
            first.Loop.NotifyQuit();
        }
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "playerData.json")));
        Assert.Equal(10, saved.RootElement.GetProperty("lastMode").GetInt32());
        Assert.False(saved.RootElement.GetProperty("fullScreen").GetBoolean());
        Assert.Equal((1000, 600, 50, 60), (saved.RootElement.GetProperty("windowWidth").GetInt32(), saved.RootElement.GetProperty("windowHeight").GetInt32(),
            saved.RootElement.GetProperty("windowX").GetInt32(), saved.RootElement.GetProperty("windowY").GetInt32()));

        using var second = new TestGame();
        // Set after the second game is built and before its scene loads, since loading is when the
        // remembered values are read.
        AppData.OverrideDirectory = dir;
        var asked = new List<(int, int, bool)>();
        var moved = new List<(int, int)>();
        // Plays the host's part: it records the request and also applies it, so the screen then
        // reports the size that was asked for.
        second.Loop.Screen.ModeChanger = (w, h, full) => { asked.Add((w, h, full)); second.Loop.Screen.HostSetSize(w, h, full); };
        second.Loop.Screen.PlaceChanger = (x, y) => moved.Add((x, y));
        second.LoadScene(LevelMenuScene.Name);
        second.RunFrames(3);
        // Exactly one request is expected; asking again on a later frame would fail here.
        Assert.Equal(new[] { (1000, 600, false) }, asked);
        Assert.Equal(new[] { (50, 60) }, moved);
        Assert.Equal(10, Global.level);
        Assert.Equal("蛋蛋模式", second.Find("ModeTitle")!.GetComponent<Text>()!.text);
        Assert.True(second.Find("Start")!.activeSelf);
        Assert.Equal(1.1f, DisplaySettings.UiScale, 3);
        // Drawn at that size (the 5:3 window itself draws the whole design a little smaller, so it fits across).
        second.Loop.Screen.HostSetSize(1920, 1080, false);
        second.RunFrames(1);
        // A larger interface means a smaller reference area: at 1.1 the canvas is laid out for
        // about 1745 × 982 units and stretched over 1920 × 1080.
        Assert.Equal(new Vector2(1920f, 1080f) / 1.1f, second.Find("Canvas")!.GetComponent<Canvas>()!.referenceResolution);
    }

    [Fact]
    public void A_window_the_host_holds_for_itself_is_neither_restored_nor_remembered()
    {
        using var game = new TestGame();
        // Set before the scene loads, because a remembered window would be asked for during
        // start-up.
        game.Loop.Screen.holdsWindow = true;
        var asked = 0;
        game.Loop.Screen.ModeChanger = (_, _, _) => asked++;
        game.LoadScene(TitleScene.Name);
        game.RunFrames(3);
        game.Loop.Screen.HostSetSize(700, 400, false);
        game.RunFrames(2);
        Assert.Equal(0, asked);
        // Width 0 and full screen are the values with nothing remembered, so the change to 700 ×
        // 400 has left no trace.
        Assert.Equal(0, DisplaySettings.WindowWidth);
        Assert.True(DisplaySettings.FullScreen);
    }

    /// <summary>
    /// The first case has numbers out of range: mode 7 becomes 1, size 9 is cut to 1.2 and width -5
    /// becomes 0. The second is valid and kept as it is. In the third, text in place of numbers
    /// gives the defaults, and 1e12 is cut to the largest side.
    /// </summary>
    [Theory]
    [InlineData("{ \"lastMode\": 7, \"uiScale\": 9, \"windowWidth\": -5 }", 1, 1.2f, 0)]
    [InlineData("{ \"lastMode\": 10, \"uiScale\": 0.9, \"windowWidth\": 1280 }", 10, 0.9f, 1280)]
    [InlineData("{ \"lastMode\": \"Egg\", \"uiScale\": \"big\", \"windowWidth\": 1e12 }", 1, 1f, DisplaySettings.MaxWindowSide)]
    public void What_the_game_remembers_is_read_with_care(string file, int mode, float scale, int width)
    {
        using var game = new TestGame();
        Directory.CreateDirectory(AppData.Directory);
        File.WriteAllText(Path.Combine(AppData.Directory, "playerData.json"), file);
        // The host holds the window, so the width from the file is read but not applied, and the
        // check sees the value as it was parsed.
        game.Loop.Screen.holdsWindow = true;
        game.LoadScene(TitleScene.Name);
        Assert.Equal(mode, Global.level);
        Assert.Equal(scale, DisplaySettings.UiScale, 3);
        Assert.Equal(width, DisplaySettings.WindowWidth);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_settings_screen_switches_blood_the_window_and_the_interface_size()
    {
        var (game, _) = Screen();
        using var __ = game;
        game.RunSeconds(2f);
        var blood = game.FindObjectOfType<BloodButton>()!;
        blood.Press();
        Assert.False(UnitControl.CanDrawBlood);
        Assert.Equal(BloodButton.OffText, blood.label!.text);

        var display = game.FindObjectOfType<DisplaySwitch>()!;
        Assert.True(game.Loop.Screen.fullScreen);
        display.Press();
        game.RunFrames(2);
        Assert.False(game.Loop.Screen.fullScreen);
        Assert.False(DisplaySettings.FullScreen);
        Assert.Equal(DisplaySwitch.WindowText, display.label!.text);

        var scale = game.FindObjectOfType<UiScaleSlider>()!;
        // The slider counts in percent and the setting in fractions, so 120 becomes 1.2.
        scale.slider!.value = 120f;
        game.RunFrames(2);
        Assert.Equal(1.2f, DisplaySettings.UiScale, 3);
        Assert.Equal("120%", scale.percent!.text);
        // A value below the smallest size is raised to it, and at once: no frame runs before the
        // check.
        scale.slider.value = 10f;
        Assert.Equal(DisplaySettings.MinUiScale, DisplaySettings.UiScale, 3);
    }
}
