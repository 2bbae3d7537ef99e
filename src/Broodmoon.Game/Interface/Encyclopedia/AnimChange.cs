using Broodmoon.Engine;
using Broodmoon.Game.Audio;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The encyclopedia's picture as a button: pressing it plays the entry's attack (the egg hatches,
/// a harvester goes to work); when the attack clip ends it calls <see cref="ChangeAnims"/> and
/// the picture goes back to the entry's own motion. Organs, the queen and the bombers have no
/// attack to show. Outside the encyclopedia it does nothing at all.
/// </summary>
public class AnimChange : Behaviour, IAnimationEventReceiver
{
    public const string SceneName = "TuJian";
    public const string EndEvent = "ChangeAnims";

    public Animator? animator;
    public Button? button;
    public AudioSource? audioSource;

    private static readonly string[] NoAttack = { "MB", "MGB", "Hivemother", "PO", "EH", "EB", "EO", "NAG", "EN", "ESG" };

    private bool InEncyclopedia => Scenes.activeScene.name == SceneName;

    public override void Start()
    {
        if (!InEncyclopedia) return;
        animator = GetComponent<Animator>();
        button = GetComponent<Button>();
        audioSource = GetComponent<AudioSource>();
        button?.onClick.AddListener(OnButtonClick);
    }

    /// <summary>The attack state for an entry key, or none when the entry has nothing to show.</summary>
    public static string? AttackState(string key)
    {
        if (string.IsNullOrEmpty(key) || NoAttack.Contains(key, StringComparer.Ordinal)) return null;
        if (key == "EGG") return "EggHatch";
        if (EncyclopediaEntries.HarvesterKeys.Contains(key, StringComparer.Ordinal)) return key + "UP";
        return key + "ATK";
    }

    public void OnButtonClick()
    {
        if (animator is null) return;
        if (AttackState(AnimButton.NAME) is not { } state) return;
        animator.Rebind();
        animator.Update(0f);
        animator.Play(state);
        AudioManager.PlaySound(audioSource, false);
    }

    /// <summary>Called by the end of every attack clip: back to the entry's own animation.</summary>
    public void ChangeAnims()
    {
        if (!InEncyclopedia || animator is null) return;
        if (AnimButton.NAME == "ZP") animator.Rebind();
        animator.Update(0f);
        animator.Play(AnimButton.NAME);
    }

    public bool OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.functionName != EndEvent) return false;
        ChangeAnims();
        return true;
    }
}
