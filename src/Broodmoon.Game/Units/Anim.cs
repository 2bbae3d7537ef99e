using System.Collections;
using Broodmoon.Engine;

namespace Broodmoon.Game.Units;

/// <summary>A decorative animation that plays one state and can pause itself for a while.</summary>
public class Anim : Behaviour, IAnimationEventReceiver
{
    public bool OnAnimationEvent(AnimationEvent e)
    {
        if (e.functionName != nameof(PauseAnimation)) return false;
        PauseAnimation();
        return true;
    }

    public Animator? anim;

    /// <summary>The state played on the first frame (not the object's name).</summary>
    public new string name = "";

    /// <summary>Length of a pause in game seconds.</summary>
    public float time;

    public override void Start()
    {
        anim = GetComponent<Animator>();
        if (anim is not null && !string.IsNullOrEmpty(name)) anim.Play(name);
    }

    public void PauseAnimation()
    {
        anim ??= GetComponent<Animator>();
        if (anim is null) return;
        anim.speed = 0f;
        StartRoutine(ResumeLater());
    }

    private IEnumerator ResumeLater()
    {
        yield return new WaitSeconds(time);
        if (anim.Exists()) anim.speed = 1f;
    }
}
