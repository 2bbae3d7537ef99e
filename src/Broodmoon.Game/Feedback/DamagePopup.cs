using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Feedback;

/// <summary>
/// One floating number. A blow's number hops off in the direction of the blow, a spell's sinks,
/// and both fade out over <see cref="popupDuration"/>; healing shows in its own digits a size
/// smaller. A critical hit (the number 999) shows no digits: the popup doubles in size, plays
/// the "Crit" burst and shakes, and the burst's last frame ("Anims") puts it away.
///
/// The digits are not objects of their own: the manager's <see cref="DamagePopupLayer"/> draws
/// every popup's digits in one go. Popups are kept and used again.
/// </summary>
public class DamagePopup : Behaviour, IAnimationEventReceiver
{
    public float popupDuration = 1.2f;
    public float bounceHeight = 0.8f;
    public float bounceDistance = 0.5f;

    /// <summary>Digits shrink to this for healing.</summary>
    public const float HealScale = 0.8f;

    /// <summary>The burst plays at twice the size.</summary>
    public const float CritScale = 2f;

    /// <summary>Seconds a burst may take before it is put away even without its closing event.</summary>
    public const float CritTimeout = 3f;

    public Animator? animator;
    public SpriteRenderer? critRenderer;

    public Vector3 startPos;
    public Vector3 targetDir;
    public float elapsedTime;
    public bool isMagicDamage;
    public bool isHeal;
    public bool isCrit;

    /// <summary>Which digits the number is drawn in.</summary>
    public DigitSet digitSet;

    /// <summary>The number's digits, most significant first (a whole int has at most ten).</summary>
    public int[] digits = new int[10];
    public int digitCount;

    /// <summary>1, or 0.8 for healing.</summary>
    public float digitScale = 1f;

    /// <summary>Opacity this frame (1 − age / duration).</summary>
    public float alpha = 1f;

    internal DamagePopupManager? owner;

    /// <summary>The digits shown, as text ("" when none): for checks and the log.</summary>
    public string Shown
    {
        get
        {
            Span<char> c = stackalloc char[10];
            for (var i = 0; i < digitCount; i++) c[i] = (char)('0' + digits[i]);
            return new string(c[..digitCount]);
        }
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // A copy needs digits of its own, not the template's.
        digits = new int[10];
    }

    public bool OnAnimationEvent(AnimationEvent e)
    {
        if (e.functionName != nameof(Anims)) return false;
        Anims();
        return true;
    }

    /// <summary>Sets the popup going at a point (a hop toward <paramref name="direction"/>, or a sink for "Magic").</summary>
    internal void Begin(int damage, Vector3 spawnPos, Vector3 direction, bool friendly, string? weaponType)
    {
        if (animator is not null) animator.enabled = false;
        if (critRenderer is not null) critRenderer.enabled = false;
        transform.localScale = Vector3.One;
        startPos = spawnPos + new Vector3(0f, 0.3f, 0f);
        transform.position = startPos;
        targetDir = direction.Length() > 1e-5f ? Vector3.Normalize(direction) : Vector3.Zero;
        isMagicDamage = weaponType == "Magic";
        isHeal = damage < 0;
        isCrit = damage == DamagePopupManager.CritValue;
        elapsedTime = 0f;
        alpha = 1f;
        digitCount = 0;

        if (isCrit)
        {
            transform.localScale = new Vector3(CritScale, CritScale, 1f);
            var state = friendly ? ArtNames.Crit : ArtNames.Crit + ArtNames.EnemySuffix;
            if (animator is not null && animator.HasState(state))
            {
                if (critRenderer is not null) critRenderer.enabled = true;
                animator.enabled = true;
                animator.speed = 1f;
                animator.Play(state, 0f);
            }
            ShakeSth.ShakeIndependent(this, transform, 0.5f, 0.5f, false);
            return;
        }

        // The smallest int has no positive twin: it has no digits to show.
        if (damage == int.MinValue)
        {
            Log.Error(string.Format("数字{0}没有对应的图片", damage));
            return;
        }
        digitSet = (isHeal, friendly) switch
        {
            (true, true) => DigitSet.Heal,
            (true, false) => DigitSet.HealEnemy,
            (false, true) => DigitSet.Damage,
            _ => DigitSet.DamageEnemy,
        };
        digitScale = isHeal ? HealScale : 1f;
        SetDigits(Math.Abs(damage));
    }

    /// <summary>Every digit of the number, most significant first (a hit of 120 shows all three).</summary>
    private void SetDigits(int n)
    {
        var count = 0;
        do
        {
            digits[count++] = n % 10;
            n /= 10;
        } while (n > 0 && count < digits.Length);
        Array.Reverse(digits, 0, count);
        digitCount = count;
    }

    public override void Update()
    {
        if (isCrit)
        {
            elapsedTime += Time.deltaTime;
            // A burst whose closing event never comes (no burst in the content) still goes.
            if (elapsedTime >= (animator is { enabled: true } ? CritTimeout : popupDuration)) Anims();
            return;
        }
        if (elapsedTime >= popupDuration)
        {
            Anims();
            return;
        }
        elapsedTime += Time.deltaTime;
        var t = popupDuration > 0f ? Math.Min(1f, elapsedTime / popupDuration) : 1f;
        transform.position = isMagicDamage
            ? startPos - new Vector3(0f, 2f * t, 0f)
            : startPos + targetDir * (t * bounceDistance) + new Vector3(0f, MathF.Sin(MathF.PI * t) * bounceHeight, 0f);
        alpha = 1f - t;
    }

    /// <summary>Puts the popup away (the crit burst calls it at its last frame).</summary>
    public void Anims()
    {
        StopAllRoutines();
        if (animator is not null) animator.enabled = false;
        if (critRenderer is not null) critRenderer.enabled = false;
        digitCount = 0;
        if (owner is not null) owner.Return(this);
        else Destroy(sceneObject);
    }
}
