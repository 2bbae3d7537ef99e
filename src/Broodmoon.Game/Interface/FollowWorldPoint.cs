using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// Keeps an interface element over a world object, seen through the main camera: the end menu
/// falls as a body in the world while its panel, text and button are drawn by the interface.
/// </summary>
public class FollowWorldPoint : Behaviour
{
    public Transform? target;

    public override void Start() => Follow();
    public override void LateUpdate() => Follow();

    private void Follow()
    {
        var cam = gameLoop.Rendering.MainCamera;
        if (!target.Exists() || cam is null || GetComponent<RectTransform>() is not { } rt) return;
        var p = cam.WorldToScreenPoint(target.position);
        rt.screenPosition = new System.Numerics.Vector2(p.X, p.Y);
    }
}
