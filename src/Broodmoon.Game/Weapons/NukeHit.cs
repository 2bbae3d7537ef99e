using System.Collections;
using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;
using static Broodmoon.Game.Battle.UnitController;

namespace Broodmoon.Game.Weapons;

/// <summary>
/// The bio-nuke once it is down: it climbs six above where it landed, swells, and bursts. The
/// screen goes white, the worm turns to the player, a fog rises, and every unit of either side
/// (harvesters are spared) within 20 of the burst dies while those under 50 lose a tenth of
/// their health.
/// </summary>
public class NukeHit : Behaviour, IAnimationEventReceiver
{
    public bool OnAnimationEvent(AnimationEvent e)
    {
        switch (e.functionName)
        {
            case nameof(Bomb): Bomb(); return true;
            case nameof(RemoveSelf): RemoveSelf(); return true;
            default: return false;
        }
    }

    /// <summary>Everything within this of the burst dies (a unit exactly this far too).</summary>
    public const float KillReach = 20f;

    /// <summary>Everything closer than this (and beyond the kill reach) loses a tenth of its health.</summary>
    public const float WoundReach = 50f;

    /// <summary>What a unit within the kill reach loses, which none survives.</summary>
    public const float KillDamage = 999f;

    /// <summary>The point above the landing point it climbs to.</summary>
    public Vector3 pos;

    /// <summary>The blast's fog particle.</summary>
    public Sprite? sprite;

    /// <summary>Landed: climbing.</summary>
    public bool Hit;

    /// <summary>The burst has begun.</summary>
    public bool InBomb;

    /// <summary>The full-screen picture that flashes white.</summary>
    public Image? M;

    public Camera? camera;

    /// <summary>The neutral worm, which the blast turns to the player.</summary>
    public WormController? Controller;

    /// <summary>The battlefield's control object with the blood painter.</summary>
    public SceneObject? Control;

    private bool _burst;

    public override void Update()
    {
        if (!Hit) return;
        // At most the time scale a frame: a fast, frame-counted climb (six frames at normal speed).
        var here = transform.position;
        var to = pos - here;
        var step = Time.timeScale;
        var d = to.Length();
        transform.position = d <= step || d < 1e-6f ? pos : here + to / d * step;
        if ((pos - transform.position).LengthSquared() >= 1e-10f || InBomb) return;
        InBomb = true;
        if (GetComponent<Animator>() is { } animator && animator.HasState(WeaponArt.NukeBomb))
        {
            animator.enabled = true;
            animator.speed = 1f;
            animator.Play(WeaponArt.NukeBomb, 0f);
        }
        else
        {
            // Without its blast animation the nuke still goes off, at once.
            Bomb();
            RemoveSelf();
        }
    }

    /// <summary>The burst (the blast animation's event); it happens once.</summary>
    public void Bomb()
    {
        if (_burst) return;
        _burst = true;
        var here = transform.position;

        if (M.Exists()) (M.sceneObject.GetComponent<ImageFlashEffect>() ?? M.sceneObject.AddComponent<ImageFlashEffect>()).StartFlash();

        // Whichever side it fought for, the worm answers to the player now.
        var worm = Controller.Exists() ? Controller : Scenes.FindObjectOfType<WormController>();
        worm?.ChangeFriend(true);

        NeurotoxinShow.Instance?.SpawnToxicFog(here, sprite);
        var control = Control.Exists() ? Control : NukeShow.Instance?.Control;
        control?.GetComponent<BloodDrawer>()?.DrawBlood(new Vector2(here.X, here.Y - NukeShow.RiseHeight), 7f, 7f, 4);
        PlaySound(UnitControl.LoadAudioClip("Nuke_Hit"), NeurotoxinShow.LaunchPoint.X, true);

        if (UnitController.Instance is { } registry)
        {
            foreach (var unit in registry.allUnits.ToArray())
            {
                var loss = Loss(unit, here);
                if (loss is not { } l) continue;
                ShowDamage(unit!.unitObject, unit.modelTransform?.sceneObject ?? unit.unitObject, "Magic", l.Shown, unit.friendly);
                Report.BattleStats.Dealt(true, Report.BattleStats.Nuke, unit.state.currentHealth, l.Health);
                Combat.Wound(unit, l.Health);
                if (l.Kill) unit.BeCrit = true;
            }
        }

        // The heaviest shake of the battle: the ground itself jumps.
        if (gameLoop.Rendering.MainCamera is { } cam) ShakeSth.CameraShakeVertical(this, cam.transform, 1.6f, 1.4f, 14f);
    }

    /// <summary>What the blast at <paramref name="centre"/> does to a unit, none when it is spared.</summary>
    public static (float Health, int Shown, bool Kill)? Loss(UnitData? unit, Vector3 centre)
    {
        if (unit is null || !unit.state.isAlive || unit.state.isHarvester || !unit.unitObject.Exists()) return null;
        var p = unit.unitObject.transform.position;
        var dx = p.X - centre.X;
        var dy = p.Y - centre.Y;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d <= KillReach) return (KillDamage, (int)KillDamage, true);
        if (d >= WoundReach) return null;
        var tenth = (int)unit.state.currentHealth / 10;
        return (tenth, tenth, false);
    }

    /// <summary>The end of the blast animation: what is left of the nuke goes.</summary>
    public void RemoveSelf() => Destroy(sceneObject);
}
