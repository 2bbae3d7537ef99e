using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// Parallax of a far-away backdrop object (the sun, the gas giant): it is meant to follow the
/// camera by a fraction of its moves. Not built yet: it holds its factors and moves nothing.
/// </summary>
public class Sun : Behaviour
{
    public Camera? mainCamera;
    public float parallaxFactorX = 0.5f;
    public float parallaxFactorY = 0.5f;
    public Vector3 lastCameraPosition;

    // Will move the object by the camera's move since the last frame times the factors.
    public override void LateUpdate() { }
}
