/*
 * Runs the settings screen inside a test game and checks that button presses and slider moves
 * reach the settings, the labels and the playing audio together. The nested Menu writes an
 * optional settings file, passes through the title scene and opens the settings scene; tests that
 * click first wait until the load image stops taking the pointer. Results are read from the static
 * UnitControl and AudioManager state as well as from the widgets. Both sliders run from 0 to 100,
 * but UnitControl.MusicVolume becomes a fraction while UnitControl.SoundVolume stays on the
 * slider's scale.
 */
using System.Numerics;
using System.Text.Json;
using Broodmoon.Engine;
using Broodmoon.Game.Audio;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Tests.Audio;

/// <summary>The sound settings on the level menu, worked with the pointer as a player would.</summary>
public sealed class SoundSwitchTests
{
    /// <summary>
    /// Owns the game it creates, so tests hold it in a using declaration. When the constructor
    /// returns the settings scene is loaded and its values can be read, but clicks do not reach it
    /// yet.
    /// </summary>
    private sealed class Menu : IDisposable
    {
        public TestGame Game { get; }

        public Menu(string? settingsFile = null)
        {
            Game = new TestGame();
            if (settingsFile is not null)
            {
                // The file has to be in place before the first scene loads for the screen to show
                // its values. The folder is created first because File.WriteAllText does not
                // create missing folders.
                Directory.CreateDirectory(AppData.Directory);
                File.WriteAllText(SettingsPath, settingsFile);
            }
            // The title plays its track, and the settings screen it opens goes on with it.
            Game.LoadScene(TitleScene.Name);
            Game.RunFrames(2);
            Game.LoadScene(SettingsScene.Name);
            Game.RunFrames(2);
        }

        /// <summary>The scene opens behind its load image, which takes every click until it has cleared.</summary>
        public void WaitForTheScreen() => Game.RunSeconds(1.6f);

        public string SettingsPath => Path.Combine(AppData.Directory, "playerData.json");

        /// <summary>
        /// These properties search the running scenes again on each read and keep nothing, so they
        /// follow scene changes but work only once the settings scene has been loaded.
        /// </summary>
        public MusicOpen MusicButton => Game.FindObjectOfType<MusicOpen>()!;
        public SoundOpen SoundButton => Game.FindObjectOfType<SoundOpen>()!;
        public Slider MusicSlider => Game.FindObjectOfType<SliderControl_music>()!.slider!;
        public Slider SoundSlider => Game.FindObjectOfType<SliderControl>()!.slider!;
        public Text MusicPercent => Game.FindObjectOfType<NumChange_music>()!.text!;
        /// <summary>
        /// NumChange_music is itself a NumChange, so a search for the base type also finds the
        /// music label; it is filtered out, and Single fails if more than one other label remains.
        /// </summary>
        public Text SoundPercent => Game.Loop.Scenes.FindObjectsOfType<NumChange>().Single(x => x is not NumChange_music).text!;

        public AudioManager Manager => AudioManager.Instance!;
        public AudioSource Main => Manager.MainSource!;

        /// <summary>
        /// Needs a RectTransform on the component's own object. With xMin 100 and width 80 the
        /// click lands at x 140.
        /// </summary>
        private static Vector2 Centre(Component c)
        {
            var r = c.GetComponent<RectTransform>()!.GetScreenRect();
            return new Vector2(r.xMin + r.width / 2, r.yMin + r.height / 2);
        }

        /// <summary>
        /// The frames after the click let the button's handler and the sound it starts take effect
        /// before the test reads them.
        /// </summary>
        public void Press(SoundSwitchButton button)
        {
            Game.Click(Centre(button));
            Game.RunFrames(3);
        }

        /// <summary>Presses the slider at a fraction of its length and lets go.</summary>
        public void Slide(Slider slider, float fraction)
        {
            // The fraction maps onto the slider's range, so 0.3 gives about 30 and 0 lands on the
            // left edge for an exact zero. Press and release share one point, with frames between
            // them so that the game sees the pointer held before it is let go.
            var r = slider.GetComponent<RectTransform>()!.GetScreenRect();
            var at = new Vector2(r.xMin + fraction * r.width, r.yMin + r.height / 2);
            Game.PointerDown(at);
            Game.RunFrames(2);
            Game.PointerUp(at);
            Game.RunFrames(2);
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>A settings file, and what the two sliders and their labels show from it.</summary>
    public static TheoryData<string?, float, string, float, string> Stored => new()
    {
        { null, 100f, "100%", 100f, "100%" }, // a first start stores the music volume as 100
        { """{ "musicVolume": 0.75, "soundVolume": 40 }""", 75f, "75%", 40f, "40%" },
        { """{ "musicVolume": 0.333, "soundVolume": 12.9 }""", 33.3f, "33%", 12.9f, "12%" },
    };

    /// <summary>
    /// Labels drop the decimals instead of rounding: a stored 12.9 leaves the slider at 12.9 but
    /// reads 12%. The music volume comes from the file as a fraction, so 0.333 puts its slider at
    /// 33.3, and the music source then plays at 0.333.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stored))]
    public void The_sliders_and_labels_show_the_stored_volumes_and_the_music_plays_at_its_own(string? file, float music, string musicLabel, float sound, string soundLabel)
    {
        using var menu = new Menu(file);
        Assert.Equal(music, menu.MusicSlider.value, 2);
        Assert.Equal(musicLabel, menu.MusicPercent.text);
        Assert.Equal(sound, menu.SoundSlider.value, 2);
        Assert.Equal(soundLabel, menu.SoundPercent.text);
        // From now on the music volume is a fraction.
        Assert.Equal(music / 100f, UnitControl.MusicVolume, 3);
        menu.WaitForTheScreen();
        Assert.True(menu.Main.isPlaying);
        Assert.Equal(music / 100f, menu.Main.volume, 3);
    }

    /// <summary>
    /// Follows one volume through its scales: the slider's middle gives about 50 in
    /// UnitControl.SoundVolume, and an effect then plays at a gain of about 0.5.
    /// </summary>
    [Fact]
    public void The_effects_slider_sets_the_gain_of_every_effect_and_at_zero_switches_sound_off()
    {
        using var menu = new Menu();
        menu.WaitForTheScreen();
        menu.Slide(menu.SoundSlider, 0.5f);
        Assert.InRange(UnitControl.SoundVolume, 49f, 51f);
        // The cast truncates, which matches how the label is written; rounding here would fail for
        // a value such as 49.7.
        Assert.Equal((int)UnitControl.SoundVolume + "%", menu.SoundPercent.text);
        var effect = UnitController.PlaySound(UnitControl.LoadAudioClip("Egg_HATCH"), UnitController.NoPosition, false);
        Assert.InRange(effect!.volume, 0.49f, 0.51f);
        // The buttons' own clicks play at the same gain.
        menu.Press(menu.SoundButton);
        // The first press switched sound off, which makes no click. This one switches it on again,
        // and its click is the one whose gain is read.
        menu.Press(menu.SoundButton);
        Assert.InRange(menu.SoundButton.audio!.volume, 0.49f, 0.51f);

        menu.Slide(menu.SoundSlider, 0f);
        Assert.Equal(0f, UnitControl.SoundVolume);
        Assert.False(UnitControl.OpenSound);
        Assert.Equal("0%", menu.SoundPercent.text);
        // With sound off PlaySound returns null, not a silent source, so a caller has to check the
        // result before using it.
        Assert.Null(UnitController.PlaySound(UnitControl.LoadAudioClip("Egg_HATCH"), UnitController.NoPosition, false));

        // Raising the slider from zero is enough to switch sound on again; the button is not
        // pressed.
        menu.Slide(menu.SoundSlider, 0.3f);
        Assert.True(UnitControl.OpenSound);
    }

    /// <summary>
    /// The label shows 开 while sound is on and 关 while it is off. The click depends on the state
    /// after the press, so only switching on is heard.
    /// </summary>
    [Fact]
    public void The_sound_button_goes_off_without_a_click_and_comes_back_on_with_one()
    {
        using var menu = new Menu();
        menu.WaitForTheScreen();
        var button = menu.SoundButton;
        var label = button.GetComponentInChildren<Text>()!;
        Assert.Equal("开", label.text);

        menu.Press(button);
        Assert.False(UnitControl.OpenSound);
        Assert.False(button.audio!.isPlaying);
        Assert.Equal("关", label.text);

        menu.Press(button);
        Assert.True(UnitControl.OpenSound);
        Assert.True(button.audio.isPlaying);
        Assert.Equal("开", label.text);
    }

    /// <summary>
    /// Both cases end with the same press, which must start the title's track and bring it to the
    /// stored 0.6. They differ in whether that track was already playing when the screen opened.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_music_button_silences_the_music_at_once_and_brings_the_scenes_track_back(bool startedWithMusicOff)
    {
        // Started with the music off, nothing was ever put on the music source: switching it on
        // must still bring the menu's track, not leave the player in silence.
        using var menu = new Menu(startedWithMusicOff ? """{ "music": false, "musicVolume": 0.6 }""" : """{ "musicVolume": 0.6 }""");
        menu.WaitForTheScreen();
        var label = menu.MusicButton.GetComponentInChildren<Text>()!;
        if (!startedWithMusicOff)
        {
            Assert.True(menu.Main.isPlaying);
            menu.Press(menu.MusicButton);
            Assert.False(UnitControl.Music);
            Assert.False(menu.Manager.IsMusicPlaying);
            Assert.Equal("关", label.text);
            // A second of play shows that the music stays off and is not started again by a later
            // frame.
            menu.Game.RunSeconds(1f);
            Assert.False(menu.Manager.IsMusicPlaying);
        }
        else
        {
            Assert.False(menu.Manager.IsMusicPlaying);
            Assert.Equal("关", label.text);
        }

        menu.Press(menu.MusicButton);
        Assert.True(UnitControl.Music);
        Assert.Equal("开", label.text);
        Assert.True(menu.Main.isPlaying);
        Assert.Equal(TitleScene.Name, menu.Main.clip!.name);
        // The track fades in, so its volume equals the setting only once isFading is false;
        // comparing straight after the press would read a value on the way up.
        Assert.True(menu.Game.RunUntil(() => !menu.Manager.isFading, 1.5f));
        Assert.Equal(0.6f, menu.Main.volume, 3);
    }

    /// <summary>
    /// No settings file is supplied, so the music starts at full volume. Pressing at 0.4 of the
    /// slider gives about 40 on its scale and about 0.4 in UnitControl.MusicVolume, and the file
    /// must hold that fraction, not 40.
    /// </summary>
    [Fact]
    public void The_music_slider_at_zero_switches_music_off_and_above_it_back_on_and_the_volume_is_saved_as_a_fraction()
    {
        using var menu = new Menu();
        menu.WaitForTheScreen();
        menu.Slide(menu.MusicSlider, 0f);
        Assert.False(UnitControl.Music);
        Assert.False(menu.Manager.IsMusicPlaying);
        Assert.Equal("0%", menu.MusicPercent.text);
        Assert.Equal("关", menu.MusicButton.GetComponentInChildren<Text>()!.text);

        menu.Slide(menu.MusicSlider, 0.4f);
        Assert.True(UnitControl.Music);
        Assert.True(menu.Main.isPlaying);
        Assert.InRange(UnitControl.MusicVolume, 0.39f, 0.41f);
        Assert.True(menu.Game.RunUntil(() => !menu.Manager.isFading, 1.5f));
        Assert.Equal(UnitControl.MusicVolume, menu.Main.volume, 3);

        // The file is read back only after the game has been told it is quitting, the point by
        // which the settings must be on disk.
        menu.Game.Loop.NotifyQuit();
        using var saved = JsonDocument.Parse(File.ReadAllText(menu.SettingsPath));
        Assert.Equal(UnitControl.MusicVolume, saved.RootElement.GetProperty("musicVolume").GetSingle(), 4);
        Assert.True(saved.RootElement.GetProperty("music").GetBoolean());
    }

    [Fact]
    public void A_switch_placed_to_slide_in_settles_four_units_lower_on_real_time()
    {
        using var game = new TestGame();
        game.LoadScene(SettingsScene.Name);
        var panel = game.Find("SoundSettings")!.transform;
        // Unlike the panel's own MB, this name does not keep the button still, so MusicOpen slides
        // it from 100 down to 96.
        var button = Ui.Button("MusicSwitch", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(80f, 50f), "", 20, Color.White, Color.White);
        button.sceneObject.AddComponent<MusicOpen>();
        // With game time stopped, the slide can finish only if it counts real time.
        game.Time.timeScale = 0f;
        game.RunSeconds(2f);
        Assert.Equal(96f, button.GetComponent<RectTransform>()!.anchoredPosition.Y, 2);
        // The panel's own buttons carry the names that keep them still.
        Assert.Equal(14f, game.Find("MB")!.GetComponent<RectTransform>()!.anchoredPosition.Y, 3);
    }
}
