namespace Broodmoon.Game.Audio;

/// <summary>The percentage beside the music slider.</summary>
public sealed class NumChange_music : NumChange
{
}
