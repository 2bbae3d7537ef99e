using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Audio;

/// <summary>
/// The sound effects' on/off button. Its own click follows the new state: silent when sound has
/// just been switched off, heard when it comes back on.
/// </summary>
public sealed class SoundOpen : SoundSwitchButton
{
    protected override bool IsOn
    {
        get => UnitControl.OpenSound;
        set => UnitControl.OpenSound = value;
    }

    protected override string StillName => "SB";
}
