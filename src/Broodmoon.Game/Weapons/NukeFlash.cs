using System.Collections;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Weapons;

/// <summary>
/// The white-out of the bio-nuke on a full-screen picture: up in half a second, held a second,
/// gone in half a second. It runs on game time, so fast-forward hurries it; while the game
/// stands still (an egg's menu is open) it runs on real time, or the screen would stay white
/// over the menu. The picture never takes the pointer.
/// </summary>
public class NukeFlash : Behaviour
{
    public float fadeInTime = 0.5f;
    public float holdTime = 1f;
    public float fadeOutTime = 0.5f;
    public Color flashColor = new(1f, 1f, 1f, 1f);
    public Image? targetImage;

    private RoutineHandle? _flash;

    /// <summary>The picture's opacity now (0 when no flash runs).</summary>
    public float alpha { get; private set; }

    public override void Awake()
    {
        targetImage ??= GetComponent<Image>();
        if (targetImage is null) return;
        targetImage.raycastTarget = false;
        Apply(0f);
    }

    /// <summary>Starts the flash from the beginning (one already running starts over).</summary>
    public void StartFlash()
    {
        targetImage ??= GetComponent<Image>();
        StopRoutine(_flash);
        _flash = StartRoutine(Run());
    }

    private float Step => Time.timeScale > 0f ? Time.deltaTime : Time.unscaledDeltaTime;

    private IEnumerator Run()
    {
        var timer = 0f;
        while (timer < fadeInTime)
        {
            timer += Step;
            Apply(fadeInTime > 0f ? Math.Clamp(timer / fadeInTime, 0f, 1f) * flashColor.a : flashColor.a);
            yield return null;
        }
        Apply(flashColor.a);
        timer = 0f;
        while (timer < holdTime)
        {
            timer += Step;
            yield return null;
        }
        timer = 0f;
        while (timer < fadeOutTime)
        {
            timer += Step;
            Apply(fadeOutTime > 0f ? (1f - Math.Clamp(timer / fadeOutTime, 0f, 1f)) * flashColor.a : 0f);
            yield return null;
        }
        Apply(0f);
        _flash = null;
    }

    private void Apply(float a)
    {
        alpha = a;
        if (targetImage is null || targetImage.IsDestroyed) return;
        targetImage.color = flashColor.WithAlpha(a);
        targetImage.enabled = a > 0f;
    }
}
