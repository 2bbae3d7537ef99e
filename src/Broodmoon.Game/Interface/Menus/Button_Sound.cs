using Broodmoon.Engine;
using Broodmoon.Game.Audio;

namespace Broodmoon.Game.Interface;

/// <summary>
/// Plays its own sound when pressed. The sound is played by a copy of its source standing apart
/// from the button, which goes when the sound is over: a press that closes the button's own
/// panel (a paper's "知道了", the pause menu's "继续战斗", the report's "关闭") switches the button
/// off at once, and a switched-off source falls silent.
/// </summary>
public class Button_Sound : Behaviour
{
    private AudioSource? _sound;

    public override void Start()
    {
        _sound = GetComponent<AudioSource>();
        GetComponent<Button>()?.onClick.AddListener(Press);
    }

    public void Press()
    {
        if (!_sound.Exists() || _sound.clip is null) return;
        var o = new SceneObject(sceneObject.name + "Sound", gameLoop);
        var click = o.AddComponent<AudioSource>();
        click.CopySettingsFrom(_sound);
        click.destroyWhenDone = true;
        AudioManager.PlaySound(click, false);
        // Sound switched off (or no sound manager): nothing plays, so nothing would take the object away.
        if (!click.isPlaying && !o.IsDestroyPending && !o.IsDestroyed) Destroy(o);
    }
}
