using Broodmoon.Engine;
using Broodmoon.Game.Audio;

namespace Broodmoon.Game.Interface;

/// <summary>Plays a given sound source when its button is pressed (the source may sit elsewhere).</summary>
public class TakeSound : Behaviour
{
    public AudioSource? audioSource;

    public override void Start() => GetComponent<Button>()?.onClick.AddListener(Press);

    public void Press() => AudioManager.PlaySound(audioSource, false);
}
