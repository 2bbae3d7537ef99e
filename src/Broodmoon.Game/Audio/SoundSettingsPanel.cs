using System.Numerics;
using Broodmoon.Content.Sound;
using Broodmoon.Engine;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Audio;

/// <summary>
/// The sound part of a settings screen: for the music and for the effects an on/off button, a
/// volume slider and its percentage, each wired to its behaviour, with the click sound on the
/// buttons. Any screen that shows sound settings lays this out.
/// </summary>
public static class SoundSettingsPanel
{
    public const string Title = "声音";
    public const string MusicLabel = "音乐";
    public const string SoundLabel = "音效";

    public static readonly Vector2 Size = new(560f, 210f);

    private static readonly Color Cream = new(1f, 0.95f, 0.84f);
    private static readonly Color Gold = new(1f, 0.86f, 0.42f);

    /// <summary>What was made, for the screens that host it (and the tests).</summary>
    public sealed record Parts(
        Image Panel,
        MusicOpen MusicButton,
        SliderControl_music MusicSlider,
        NumChange_music MusicPercent,
        SoundOpen SoundButton,
        SliderControl SoundSlider,
        NumChange SoundPercent);

    /// <summary>Lays the panel out under a canvas, at a point of it (reference pixels).</summary>
    public static Parts Build(Transform canvas, Vector2 anchor, Vector2 position)
    {
        var panel = Ui.Panel("SoundSettings", canvas, anchor, position, Size, new Color(0.09f, 0.07f, 0.12f, 0.88f));
        panel.raycastTarget = false;
        Ui.Label("Title", panel.transform, new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(500f, 48f), Title, 34, Gold);

        var (musicButton, musicSlider, musicPercent) = Row<MusicOpen, NumChange_music>(panel.transform, "Music", MusicLabel, "MB", 14f);
        var music = musicSlider.sceneObject.AddComponent<SliderControl_music>();
        music.numChange = musicPercent;

        var (soundButton, soundSlider, soundPercent) = Row<SoundOpen, NumChange>(panel.transform, "Sound", SoundLabel, "SB", -66f);
        var sound = soundSlider.sceneObject.AddComponent<SliderControl>();
        sound.numChange = soundPercent;

        return new Parts(panel, musicButton, music, musicPercent, soundButton, sound, soundPercent);
    }

    private static (TButton button, Slider slider, TPercent percent) Row<TButton, TPercent>(Transform panel, string key, string name, string buttonName, float y)
        where TButton : SoundSwitchButton, new()
        where TPercent : NumChange, new()
    {
        var centre = new Vector2(0.5f, 0.5f);
        Ui.Label(key + "Label", panel, centre, new Vector2(-215f, y), new Vector2(100f, 50f), name, 32, Cream);

        // The buttons of an always-open panel keep still (the still names), they do not slide in.
        var button = Ui.Button(buttonName, panel, centre, new Vector2(-115f, y), new Vector2(84f, 52f), SoundSwitchButton.OnText, 30, new Color(0.86f, 0.62f, 0.22f), Cream);
        var click = button.sceneObject.AddComponent<AudioSource>();
        click.clip = UnitControl.LoadAudioClip(SoundNames.Click);
        click.outputGroup = AudioMixerManager.SFXGroup;
        var toggle = button.sceneObject.AddComponent<TButton>();
        toggle.label = button.GetComponentInChildren<Text>();
        toggle.audio = click;

        var slider = BuildSlider(key + "Slider", panel, new Vector2(65f, y));

        var percent = Ui.Label(key + "Percent", panel, centre, new Vector2(228f, y), new Vector2(100f, 50f), "100%", 28, Cream);
        var label = percent.sceneObject.AddComponent<TPercent>();
        label.text = percent;
        return (toggle, slider, label);
    }

    private static Slider BuildSlider(string name, Transform panel, Vector2 position)
    {
        var track = Ui.Panel(name, panel, new Vector2(0.5f, 0.5f), position, new Vector2(220f, 14f), new Color(0.22f, 0.19f, 0.26f));
        // The whole row height takes the pointer, not just the thin track.
        var hit = Ui.Panel("Hit", track.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 52f), new Color(0f, 0f, 0f, 0f));
        _ = hit;

        var fill = Ui.Panel("Fill", track.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.86f, 0.62f, 0.22f));
        fill.raycastTarget = false;
        fill.rectTransform.pivot = Vector2.Zero;

        var area = Ui.Rect("HandleArea", track.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        area.StretchToParent();
        var handle = Ui.Panel("Handle", area.transform, Vector2.Zero, Vector2.Zero, new Vector2(22f, 26f), Cream);

        var slider = track.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.minValue = 0f;
        slider.maxValue = 100f;
        return slider;
    }
}
