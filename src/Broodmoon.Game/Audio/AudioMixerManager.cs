using Broodmoon.Engine;

namespace Broodmoon.Game.Audio;

/// <summary>
/// The mixer groups sources are routed to. Effects have a group of their own, with a limiter
/// that turns a big fight down before it is added to the music, so explosions never push the
/// music under or the mix past full scale.
/// </summary>
public static class AudioMixerManager
{
    /// <summary>The group of every sound effect: interface sounds, unit sounds, the victory tune.</summary>
    public const string SFXGroup = AudioGroups.Effects;

    /// <summary>The group of the two music sources.</summary>
    public const string MusicGroup = AudioGroups.Music;
}
