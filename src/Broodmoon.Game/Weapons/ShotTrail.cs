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
    /// <summary>A playing trail on a new child of <paramref name="parent"/>.</summary>
    public static ParticleSystem Make(GameLoop loop, Transform parent, float size, float lifetime, Color color, float perSecond, float spread)
    {
        var child = new SceneObject("ProjectileTrail", loop, parent);
        child.transform.localPosition = Vector3.Zero;
        var trail = child.AddComponent<ParticleSystem>();
        // The effects' soft dot where the battle has it.
        trail.texture = ElectricSparkController.Instance?.circleTexture ?? BattleSprites.Dot.texture;
        trail.materialName = "Sprites/Default";
        trail.sortingLayerName = GameLayers.Effect;
        trail.sortingOrder = 5;
        var main = trail.main;
        main.startSize = size;
        main.startLifetime = lifetime;
        main.startColor = color;
        main.simulationSpace = SimulationSpace.World;
        main.gravityModifier = 0.3f;
        main.loop = true;
        // Specks are left where the shot passes and drift only by the spread below.
        main.startSpeed = 0f;
        trail.shape.enabled = false;
        trail.emission.enabled = true;
        trail.emission.rateOverTime = perSecond;
        var drift = trail.velocityOverLifetime;
        drift.enabled = true;
        drift.space = SimulationSpace.Local;
        drift.x = new MinMaxCurve(-spread, spread);
        drift.y = new MinMaxCurve(-spread, spread);
        drift.z = new MinMaxCurve(-0.5f * spread, 0.5f * spread);
        var fade = trail.colorOverLifetime;
        fade.enabled = true;
        fade.color = Gradient.Fade(Color.White, new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f));
        trail.Play();
        return trail;
    }
}
