using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// Shows its animator's frames on an interface picture (the animator itself draws on sprite
/// renderers, which the interface does not have), so the encyclopedia's picture moves.
/// </summary>
public class AnimatorImage : Behaviour
{
    public Animator? animator;
    public Image? image;

    public override void Start()
    {
        animator ??= GetComponent<Animator>();
        image ??= GetComponent<Image>();
    }

    public override void LateUpdate()
    {
        if (animator is null || image is null || !animator.enabled) return;
        var clip = animator.CurrentClip;
        if (clip is null || clip.frames.Length == 0) return;
        var t = clip.loop && clip.length > 0f ? animator.StateTime % clip.length : animator.StateTime;
        var i = clip.FrameAt(t);
        if (i >= 0 && clip.frames[i] is { } frame) image.sprite = frame;
    }
}
