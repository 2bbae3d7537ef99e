/*
 * Takes a fallen unit out of the battle and shows its end. Die marks the record dead first, then
 * retargets the attacker, starts the death animation, lowers the harvester count and hands ground
 * units to ShowGroundDeath for sound, shake and blood. The record leaves allUnits last, while the
 * scene object is not destroyed here. StepUnit calls Die without an attacker once a ground unit's
 * health is zero or less.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.EnemyAi;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Battle;

// Death: the animation, sound, shake and blood of a fallen unit, and its leaving the registry.

public partial class UnitController
{
    /// <summary>Kills a unit: death animation and sound, shake, blood, then out of the registry.</summary>
    public void Die(UnitData unit, UnitData? attacker)
    {
        if (!unit.state.isAlive) return;
        // Cleared before anything else, so a repeated call returns above and no death is counted
        // twice.
        unit.state.isAlive = false;
        Steering.deaths++;
        unit.CanMove = false;

        if (attacker is not null)
        {
            attacker.DropTarget();
            attacker.UpdateTarget();
        }

        var obj = unit.unitObject;
        // Whether the scene object still exists; the unit itself is already dead here.
        var alive = obj.Exists();
        if (alive && obj.GetComponent<Animator>() is { } animator)
        {
            animator.enabled = true;
            animator.Update(0f);
            // A rocket killed while charging plays WRBomb instead of its DieAnim.
            var dieState = unit is WaddleRocketData { isCharging: true } ? "WRBomb" : unit.baseStats.DieAnim;
            animator.Play(unit.SideState(dieState));
            animator.speed = 1f;
        }

        if (alive && obj.GetComponent<BoxCollider2D>() is { } box) box.enabled = false;
        unit.currentTarget = null;

        if (unit.state.isHarvester)
        {
            if (unit.friendly) allharvesters--;
            else Queen_E_AI.enemyHarvesters--;
        }

        // Without a scene object, the position held in the record places the effects.
        if (unit.baseStats.ground) ShowGroundDeath(unit, alive ? obj.transform.position : unit.state.position, alive ? obj : null);

        // This shifts the list under a running Walk, which finds its place again through
        // ResumeIndex.
        allUnits.Remove(unit);
    }

    private void ShowGroundDeath(UnitData unit, Vector3 pos, SceneObject? obj)
    {
        var dieSounds = unit.baseStats.DieSound;
        if (dieSounds is null || dieSounds.Count == 0)
            Log.Warning(string.Format("单位 {0} 的 DieSound 未配置或为空", unit.unitType));
        else
            PlaySound(UnitControl.LoadAudioClip(dieSounds[Rand.Range(0, dieSounds.Count)]), pos.X, true);

        var crit = unit.BeCrit;
        if (crit) PlaySound(UnitControl.LoadAudioClip("Unit_Crit" + Rand.Range(1, 4)), pos.X, true);

        if (gameLoop.Rendering.MainCamera is { } cam)
        {
            if (crit) ShakeSth.CameraShakeVertical(this, cam.transform, 2f, 1.5f, 20f);
            else ShakeSth.CameraShakeVertical(this, cam.transform, 0.5f, 0.5f, 10f);
        }

        // The drawer comes from the controller's own object, the sprite from the fallen unit, null
        // if its object is gone.
        DeathBlood.Spill(Rand, GetComponent<BloodDrawer>(), pos, obj?.GetComponent<SpriteRenderer>(), crit);
    }
}
