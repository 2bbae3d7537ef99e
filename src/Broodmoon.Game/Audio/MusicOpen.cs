using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Audio;

/// <summary>The music's on/off button: switching it brings the music in or silences it at once.</summary>
public sealed class MusicOpen : SoundSwitchButton
{
    protected override bool IsOn
    {
        get => UnitControl.Music;
        set => UnitControl.Music = value;
    }

    protected override string StillName => "MB";

    protected override void Switched(bool wasOn)
    {
        if (AudioManager.Instance is not { } manager) return;
        if (wasOn) manager.MusicSwitchedOff();
        else manager.MusicSwitchedOn();
    }
}
