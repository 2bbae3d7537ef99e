/*
 * Sets up a two-point line once in Start, then copies the two transforms' positions into it on
 * every LateUpdate.
 */
using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>A fixed line between two scene objects, kept on both as they move.</summary>
public class DrawLineBetweenObjects : Behaviour
{
    public Transform? startPoint;
    public Transform? endPoint;
    public LineRenderer? lineRenderer;

    public override void Start()
    {
        lineRenderer ??= GetComponent<LineRenderer>() ?? AddComponent<LineRenderer>();
        lineRenderer.materialName = "Sprites/Default";
        lineRenderer.startWidth = 0.1f;
        lineRenderer.endWidth = 0.1f;
        // Follow writes points 0 and 1, so both must exist before its first call below.
        lineRenderer.positionCount = 2;
        Follow();
    }

    public override void LateUpdate() => Follow();

    private void Follow()
    {
        // While either end is missing, the line is not hidden: both points keep their last
        // positions.
        if (lineRenderer is null || !startPoint.Exists() || !endPoint.Exists()) return;
        lineRenderer.SetPosition(0, startPoint!.position);
        lineRenderer.SetPosition(1, endPoint!.position);
    }
}
