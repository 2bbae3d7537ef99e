using System.Collections;
using Broodmoon.Engine;

namespace Broodmoon.Game.Units;

/// <summary>On a queen's animated part: switches it to a named state, or back to "Labour" after a pause.</summary>
public class Labour : Behaviour, IAnimationEventReceiver
{
    public bool OnAnimationEvent(AnimationEvent e)
    {
        if (e.functionName != nameof(ChangeAnim)) return false;
        ChangeAnim();
        return true;
    }

    public Animator? anim;

    /// <summary>The state <see cref="ChangeAnim"/> plays.</summary>
    public string Head = "";

    public override void Start() => anim = GetComponent<Animator>();

    public void ChangeAnim()
    {
        anim ??= GetComponent<Animator>();
        if (anim is null) return;
        anim.enabled = true;
        anim.Play(Head);
    }

    /// <summary>Goes back to "Labour" three game seconds from now.</summary>
    public void ResumeAfterDelay() => StartRoutine(ResumeLater());

    private IEnumerator ResumeLater()
    {
        yield return new WaitSeconds(3f);
        anim ??= GetComponent<Animator>();
        if (!anim.Exists()) yield break;
        anim.enabled = true;
        anim.Play("Labour");
    }
}
