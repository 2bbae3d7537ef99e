using System.Collections;
using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>
/// A full-screen flash (the bio-nuke's white-out): the image comes up over
/// <see cref="fadeInTime"/>, holds for <see cref="holdTime"/> and goes over
/// <see cref="fadeOutTime"/>, about two seconds in all, on game time. Asking again while it
/// flashes starts it over from the fade-in.
/// </summary>
public class ImageFlashEffect : Behaviour
{
    public float fadeInTime = 0.5f;
    public float holdTime = 1f;
    public float fadeOutTime = 0.5f;
    public Color flashColor = new(1f, 1f, 1f, 1f);
    public Image? targetImage;
    public RoutineHandle? flashRoutine;

    public override void Awake()
    {
        targetImage ??= GetComponent<Image>();
        SetAlpha(0f);
    }

    /// <summary>Flashes now, from the start, whatever a flash before was doing.</summary>
    public void StartFlash()
    {
        if (flashRoutine is { IsRunning: true }) StopRoutine(flashRoutine);
        flashRoutine = StartRoutine(Flash());
    }

    public override void LateUpdate()
    {
        if (targetImage is null || targetImage.IsDestroyed) return;
        var show = Time.timeScale > 0f;
        if (targetImage.enabled != show) targetImage.enabled = show;
    }

    /// <summary>True while the flash can be seen (it is hidden while the battle's clock stands still).</summary>
    public bool Showing => targetImage is { enabled: true } && Alpha > 0f;

    /// <summary>The flash's opacity now.</summary>
    public float Alpha => targetImage?.color.a ?? 0f;

    private IEnumerator Flash()
    {
        var timer = 0f;
        while (timer < fadeInTime)
        {
            timer += Time.deltaTime;
            SetAlpha(fadeInTime > 0f ? Math.Clamp(timer / fadeInTime, 0f, 1f) * flashColor.a : flashColor.a);
            yield return null;
        }
        SetAlpha(flashColor.a);
        if (holdTime > 0f) yield return new WaitSeconds(holdTime);
        timer = 0f;
        while (timer < fadeOutTime)
        {
            timer += Time.deltaTime;
            SetAlpha(fadeOutTime > 0f ? (1f - Math.Clamp(timer / fadeOutTime, 0f, 1f)) * flashColor.a : 0f);
            yield return null;
        }
        SetAlpha(0f);
        flashRoutine = null;
    }

    private void SetAlpha(float a)
    {
        if (targetImage is null) return;
        targetImage.color = flashColor with { a = a };
    }
}
