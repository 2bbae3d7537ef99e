using Broodmoon.Engine;
using Broodmoon.Game.Audio;

namespace Broodmoon.Game.Interface;

/// <summary>Plays its own sound when pressed.</summary>
public class Button_Sound : Behaviour
{
    private AudioSource? _sound;

    public override void Start()
    {
        _sound = GetComponent<AudioSource>();
        GetComponent<Button>()?.onClick.AddListener(Press);
    }

    public void Press() => AudioManager.PlaySound(_sound, false);
}
