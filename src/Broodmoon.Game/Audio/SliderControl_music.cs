using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Audio;

/// <summary>
/// The music volume slider, 0 to 100 percent of the music volume (kept as a fraction). Moved to
/// 0 it switches the music off; moved above 0 it switches it on and brings it in if none plays.
/// </summary>
public sealed class SliderControl_music : Behaviour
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
        // A first start stores the volume as 100 (meaning full): the slider and its label show 100, not 10000.
        var fraction = Mathf.Clamp01(UnitControl.MusicVolume);
        slider.SetValueWithoutNotify(fraction * 100f);
        if (numChange is not null) numChange.Num = (int)(fraction * 100f);
        SetVolume(UnitControl.MusicVolume);
        slider.onValueChanged.AddListener(OnValueChanged);
    }

    public void OnValueChanged(float value)
    {
        var num = (int)value;
        if (numChange is not null) numChange.Num = num;
        SetVolume(value / 100f);
        var manager = AudioManager.Instance;
        if (num == 0)
        {
            UnitControl.Music = false;
            manager?.MusicSwitchedOff();
        }
        else if (num > 0)
        {
            UnitControl.Music = true;
            if (manager is not null && !manager.IsMusicPlaying) manager.MusicSwitchedOn();
        }
    }

    private static void SetVolume(float fraction)
    {
        if (AudioManager.Instance is { } manager) manager.UpdateVolume(fraction);
        else UnitControl.MusicVolume = float.IsFinite(fraction) ? Mathf.Clamp01(fraction) : 0f;
    }
}
