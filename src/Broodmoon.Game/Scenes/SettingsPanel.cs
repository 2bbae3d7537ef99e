/*
 * Builds the settings as one tree of interface objects under a parent and at a place the caller
 * picks. Build lays out the sound box, then a second box with the blood switch, the display switch
 * and the size slider, and adds to the object of each of those three the component that runs it.
 * No state is kept between calls: the finished pieces go back in Parts, and the host gives Close
 * its action, as SettingsScene does by adding a BackButton.
 */
using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The settings, laid out once for the settings screen and the battle's pause: music and effects
/// (their switches, sliders and percentages), the blood switch, full screen or a window, and the
/// interface size.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// The offsets in Build are fixed numbers measured from the panel's edges, so a new size means
    /// going through them again.
    /// </summary>
    public static readonly Vector2 Size = new(1000f, 700f);

    public const string BloodLabel = "血迹";
    public const string DisplayLabel = "显示";
    public const string ScaleLabel = "界面大小";

    /// <summary>What was made, for the screens that host it (and the tests).</summary>
    public sealed record Parts(Image Panel, Audio.SoundSettingsPanel.Parts Sound, BloodButton Blood, DisplaySwitch Display, UiScaleSlider Scale, Button Close);

    /// <summary>
    /// The close label changes only the button's text, not what it does.
    /// </summary>
    public static Parts Build(Transform parent, Vector2 anchor, Vector2 position, string closeLabel = "完成")
    {
        var panel = MenuKit.Picture("Settings", parent, anchor, position, Size, MenuArt.Panel);
        panel.raycastTarget = true; // the panel takes the pointer, so nothing behind it is clicked through
        var title = Ui.Label("Title", panel.transform, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(600f, 80f), "设置", 60, MenuKit.Gold);
        title.fontStyle = FontStyle.Bold;

        var sound = Audio.SoundSettingsPanel.Build(panel.transform, new Vector2(0.5f, 1f), new Vector2(0f, -240f));
        // The same tint as the display box below, so the two read as a pair; change both together.
        sound.Panel.color = new Color(0.06f, 0.04f, 0.09f, 0.55f);

        var display = Ui.Panel("Display", panel.transform, new Vector2(0.5f, 1f), new Vector2(0f, -470f), new Vector2(560f, 210f), new Color(0.06f, 0.04f, 0.09f, 0.55f));
        display.raycastTarget = false;
        Ui.Label("Title", display.transform, new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(500f, 48f), "画面", 34, MenuKit.Gold);

        var c = new Vector2(0.5f, 0.5f);
        Ui.Label("BloodLabel", display.transform, c, new Vector2(-170f, 24f), new Vector2(160f, 44f), BloodLabel, 30, MenuKit.Cream);
        // Ui.Button is flat and silent, unlike MenuKit.Button, so the click sound is added by hand
        // here and for the display switch.
        var bloodButton = Ui.Button("Blood", display.transform, c, new Vector2(-50f, 24f), new Vector2(84f, 46f), BloodButton.OnText, 28, new Color(0.86f, 0.62f, 0.22f), MenuKit.Cream);
        MenuKit.Click(bloodButton);
        var blood = bloodButton.sceneObject.AddComponent<BloodButton>();
        blood.label = bloodButton.GetComponentInChildren<Text>();

        Ui.Label("DisplayLabel", display.transform, c, new Vector2(80f, 24f), new Vector2(100f, 44f), DisplayLabel, 30, MenuKit.Cream);
        var displayButton = Ui.Button("FullScreen", display.transform, c, new Vector2(190f, 24f), new Vector2(110f, 46f), DisplaySwitch.FullText, 28, new Color(0.42f, 0.30f, 0.52f), MenuKit.Cream);
        MenuKit.Click(displayButton);
        var displaySwitch = displayButton.sceneObject.AddComponent<DisplaySwitch>();
        displaySwitch.label = displayButton.GetComponentInChildren<Text>();

        Ui.Label("ScaleLabel", display.transform, c, new Vector2(-170f, -50f), new Vector2(160f, 44f), ScaleLabel, 30, MenuKit.Cream);
        // The row must fit a box 560 wide: the track covers -90 to 150 from the centre, its wider
        // hit area -105 to 165, and the percentage starts at 170.
        var slider = Slider("ScaleSlider", display.transform, new Vector2(30f, -50f));
        var percent = Ui.Label("ScalePercent", display.transform, c, new Vector2(220f, -50f), new Vector2(100f, 44f), "100%", 28, MenuKit.Cream);
        var scale = slider.sceneObject.AddComponent<UiScaleSlider>();
        scale.slider = slider;
        scale.percent = percent;

        // Its top edge lies 124 above the panel's bottom, which is 576 below the top; the display
        // box ends at 575, so neither can grow without moving the other.
        var close = MenuKit.Button("Close", panel.transform, new Vector2(0.5f, 0f), new Vector2(0f, 78f), new Vector2(300f, 92f), closeLabel, 44);
        return new Parts(panel, sound, blood, displaySwitch, scale, close);
    }

    private static Slider Slider(string name, Transform parent, Vector2 position)
    {
        var track = Ui.Panel(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(240f, 14f), new Color(0.22f, 0.19f, 0.26f));
        // Invisible, it widens the area to grab around a track only 14 high: 15 more at each end
        // and 19 more above and below.
        Ui.Panel("Hit", track.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(270f, 52f), new Color(0f, 0f, 0f, 0f));
        // Made with no size of its own, as its rectangle is handed to the slider below; the pivot
        // at the lower left makes any growth go right and up.
        var fill = Ui.Panel("Fill", track.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.62f, 0.46f, 0.78f));
        fill.raycastTarget = false;
        fill.rectTransform.pivot = Vector2.Zero;
        // Stretched over the track, so the handle's place is measured against the track's full
        // length.
        var area = Ui.Rect("HandleArea", track.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        area.StretchToParent();
        var handle = Ui.Panel("Handle", area.transform, Vector2.Zero, Vector2.Zero, new Vector2(22f, 26f), MenuKit.Cream);
        var slider = track.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        return slider;
    }
}
