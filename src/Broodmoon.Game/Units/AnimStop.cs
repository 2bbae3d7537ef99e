using System.Collections;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;

namespace Broodmoon.Game.Units;

/// <summary>
/// Hooks a unit's or an egg's animations call through their events: freeze, hand back to the
/// walk state, land the hit of an attack, fade out a corpse, remove the object.
/// </summary>
public class AnimStop : Behaviour, IAnimationEventReceiver
{
    public bool OnAnimationEvent(AnimationEvent e)
    {
        switch (e.functionName)
        {
            case nameof(SkyQueenAnim): SkyQueenAnim(); return true;
            case nameof(Anims): Anims(); return true;
            case nameof(Anim): Anim(); return true;
            case nameof(StartDeathFade): StartDeathFade(); return true;
            case nameof(AnimsGame): AnimsGame(); return true;
            case nameof(RemoveSelf): RemoveSelf(); return true;
            default: return false;
        }
    }

    public Animator? anim;
    public SpriteRenderer? spriteRenderer;

    /// <summary>The unit's attack delay, set by the registry.</summary>
    public float time;

    /// <summary>The unit's record; none on eggs.</summary>
    public UnitController.UnitData? unit;

    public bool isDying;

    public override void Start()
    {
        anim = GetComponent<Animator>();
        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    // An event may fire in the frame the object was made, before its first Start.
    private Animator? Animator => anim ??= GetComponent<Animator>();

    private SpriteRenderer? Renderer => spriteRenderer ??= GetComponent<SpriteRenderer>();

    private string MoveState(UnitController.UnitData u) => u.SideState(u.baseStats.MoveAnim);

    /// <summary>Back to the walk cycle (the carrier's hatching clip ends with it).</summary>
    public void SkyQueenAnim()
    {
        if (unit is null || Animator is not { } a) return;
        a.Play(MoveState(unit));
    }

    /// <summary>Freezes a living ground unit on its frame; a flyer goes back to flying.</summary>
    public void Anims()
    {
        if (unit is not { state.isAlive: true } || Animator is not { } a) return;
        a.enabled = false;
        if (unit.baseStats.ground) return;
        a.enabled = true;
        a.Rebind();
        a.Update(0f);
        a.Play(MoveState(unit));
    }

    /// <summary>Freezes the animation on its current frame.</summary>
    public void Anim()
    {
        if (Animator is { } a) a.enabled = false;
    }

    /// <summary>Fades the object out over 1.5 seconds and removes it (once, however often it is called).</summary>
    public void StartDeathFade()
    {
        if (isDying) return;
        if (Animator is { } a) a.enabled = false;
        isDying = true;
        StartRoutine(DeathFade());
    }

    private IEnumerator DeathFade()
    {
        var sr = Renderer;
        if (sr is null)
        {
            Destroy(sceneObject, 0.5f);
            yield break;
        }
        var kept = sr.color;
        var elapsed = 0f;
        sr.color = kept with { a = 1f };
        while (true)
        {
            yield return null;
            elapsed += Time.deltaTime;
            if (sr.Exists()) sr.color = kept with { a = 1f - Math.Clamp(elapsed / 1.5f, 0f, 1f) };
            if (elapsed >= 1.5f)
            {
                Destroy(sceneObject);
                yield break;
            }
        }
    }

    /// <summary>The hit frame of an attack: the attack lands and the cooldown starts.</summary>
    public void AnimsGame()
    {
        if (unit is not { state.isAlive: true } || unit.attacks is not { } attack) return;
        // Only a swing under way lands: a looping attack clip that comes round again during the
        // cooldown (or after the swing was cut off) must not strike a second time.
        if (!unit.isAttacking) return;
        var registry = unit.registry;
        unit.LandAttack(registry?.AttackDelay(attack) ?? attack.cooldown);
        registry?.StartAttackSequence(unit, attack);
    }

    /// <summary>Ends a hatching egg or a dead unit's remains.</summary>
    public void RemoveSelf() => Destroy(sceneObject);
}
