using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Audio;

/// <summary>
/// The effects volume slider, 0 to 100 percent: it sets the effects volume (the gain of every
/// sound effect) and its label. Moved to 0 it switches sound off; moved above 0, on again.
/// </summary>
public sealed class SliderControl : Behaviour
{
    public Slider? slider;

    /// <summary>The percentage label beside it.</summary>
    public NumChange? numChange;

    public override void Start()
    {
        slider ??= GetComponent<Slider>();
        if (slider is null) return;
        slider.minValue = 0f;
        slider.maxValue = 100f;
        slider.SetValueWithoutNotify(UnitControl.SoundVolume);
        if (numChange is not null) numChange.Num = (int)Math.Clamp(UnitControl.SoundVolume, 0f, 100f);
        slider.onValueChanged.AddListener(OnValueChanged);
    }

    public void OnValueChanged(float value)
    {
        UnitControl.SoundVolume = value;
        var num = (int)value;
        if (numChange is not null) numChange.Num = num;
        if (num == 0) UnitControl.OpenSound = false;
        if (num > 0) UnitControl.OpenSound = true;
    }
}
