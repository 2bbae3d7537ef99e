using System.Numerics;

namespace Broodmoon.Game.Units;

/// <summary>Flight parameters of a flying kind, with the defaults a new record starts from.</summary>
public sealed class AirUnitStats
{
    public float ascentDuration = 5f;
    public float ascentSmoothness = 3f;
    public float flightSpeedMultiplier = 1.5f;
    public float acceleration = 8f;
    public float drag = 6f;
    public float heightOscillation = 1.2f;
    public float oscillationSpeed = 0.8f;
    public float verticalSmoothness = 1.5f;
    public float hoverRandomness = 0.3f;
    public float wanderRadius = 3f;
    public float wanderSpeedMultiplier = 0.5f;
    public float wanderInterval = 3f;
    public float wanderJitter = 0.2f;

    /// <summary>Resource path of the ground shadow sprite.</summary>
    public string? shadowSpritePath;

    /// <summary>Animation played when the flyer is shot down.</summary>
    public string? DownAnim;

    public Vector3 ShadowScale;
}
