/*
 * Ties a slider in whole percent to DisplaySettings.UiScale, which holds a factor: 1 shows as 100.
 */
using Broodmoon.Engine;

namespace Broodmoon.Game.Settings;

/// <summary>The interface size slider, in percent of the designed size, with its label.</summary>
public class UiScaleSlider : Behaviour
{
    public Slider? slider;
    public Text? percent;

    public override void Start()
    {
        slider ??= GetComponent<Slider>();
        if (slider is null) return;
        slider.minValue = DisplaySettings.MinUiScale * 100f;
        slider.maxValue = DisplaySettings.MaxUiScale * 100f;
        slider.wholeNumbers = true;
        // Shows the stored scale without announcing it as a player's change.
        slider.SetValueWithoutNotify(DisplaySettings.UiScale * 100f);
        slider.onValueChanged.AddListener(v => DisplaySettings.UiScale = v / 100f);
    }

    public override void LateUpdate()
    {
        // Reads the setting, not the slider, so changes made elsewhere show too; the cast alone
        // would cut 109.99 to 109.
        if (percent is not null) percent.text = (int)MathF.Round(DisplaySettings.UiScale * 100f) + "%";
    }
}
