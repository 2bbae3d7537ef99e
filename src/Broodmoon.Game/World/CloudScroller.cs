using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>
/// Drifts the clouds under this object to the left for ever: a cloud that has gone past the
/// left end comes back in at the right end at the same height. No cloud is made or thrown away.
/// Positions and ends are in this object's own units, so the band can be placed and scaled to
/// cover the field.
/// </summary>
public class CloudScroller : Behaviour
{
    public float scrollSpeed = 0.5f;
    public float resetXPosition = 20f;
    public float destroyXPosition = -20f;

    public override void Update()
    {
        var step = scrollSpeed * Time.deltaTime;
        var clouds = transform.children;
        // By index: a foreach over the read-only list would make an enumerator every frame.
        for (var i = 0; i < clouds.Count; i++)
        {
            var cloud = clouds[i];
            // Left along the cloud's own axis: a tilted cloud drifts along its tilt.
            var a = cloud.localRotationZ * Mathf.Deg2Rad;
            cloud.localPosition -= new Vector3(MathF.Cos(a) * step, MathF.Sin(a) * step, 0f);
        }
        for (var i = clouds.Count - 1; i >= 0; i--)
        {
            var cloud = clouds[i];
            if (cloud.localPosition.X <= destroyXPosition)
                cloud.localPosition = cloud.localPosition with { X = resetXPosition };
        }
    }
}
