using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Weapons;

/// <summary>
/// The specks a flying shot or glob leaves behind: left where it passed, drifting a little,
/// falling slowly and fading out. Shots and the queen's glob share the look, each in its colour.
/// </summary>
public static class ShotTrail
{
    /// <summary>A playing trail on a new child of <paramref name="parent"/> (one put away earlier, or a new one).</summary>
    public static ParticleSystem Make(GameLoop loop, Transform parent, float size, float lifetime, Color color, float perSecond, float spread)
    {
        ParticleSystem trail;
        if (ShotPool.Of(loop).Trails.Take(parent) is { } kept && kept.GetComponent<ParticleSystem>() is { } system)
        {
            // Set up as below when it was new, and nobody sets a trail otherwise: only what
            // differs between trails is set again.
            kept.transform.localPosition = Vector3.Zero;
            kept.transform.localRotationZ = 0f;
            kept.transform.localScale = Vector3.One;
            kept.SetActive(true);
            trail = system;
        }
        else
        {
            var child = new SceneObject("ProjectileTrail", loop, parent);
            child.transform.localPosition = Vector3.Zero;
            trail = child.AddComponent<ParticleSystem>();
            trail.materialName = "Sprites/Default";
            trail.sortingLayerName = GameLayers.Effect;
            trail.sortingOrder = 5;
            var m = trail.main;
            m.simulationSpace = SimulationSpace.World;
            m.gravityModifier = 0.3f;
            m.loop = true;
            // Specks are left where the shot passes and drift only by the spread below.
            m.startSpeed = 0f;
            trail.shape.enabled = false;
            trail.emission.enabled = true;
            trail.velocityOverLifetime.enabled = true;
            trail.velocityOverLifetime.space = SimulationSpace.Local;
            trail.colorOverLifetime.enabled = true;
            trail.colorOverLifetime.color = Gradient.Fade(Color.White, new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f));
        }

        // The effects' soft dot where the battle has it.
        trail.texture = ElectricSparkController.Instance?.circleTexture ?? BattleSprites.Dot.texture;
        var main = trail.main;
        main.startSize = size;
        main.startLifetime = lifetime;
        main.startColor = color;
        trail.emission.rateOverTime = perSecond;
        var drift = trail.velocityOverLifetime;
        drift.x = new MinMaxCurve(-spread, spread);
        drift.y = new MinMaxCurve(-spread, spread);
        drift.z = new MinMaxCurve(-0.5f * spread, 0.5f * spread);
        trail.Play();
        return trail;
    }

    /// <summary>
    /// Stops a trail and puts it away once its last specks have faded (<paramref name="linger"/>
    /// seconds on); <paramref name="detach"/> leaves it where it is while its flyer goes on.
    /// </summary>
    public static void Release(ParticleSystem trail, float linger, bool detach)
    {
        trail.Stop();
        if (detach) trail.transform.SetParent(null);
        ShotPool.Of(trail.gameLoop).Trails.PutLater(trail.sceneObject, linger);
    }
}
