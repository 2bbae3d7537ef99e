using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>
/// Drifts the clouds under this object to the left for ever: a cloud that has gone past the
/// left end comes back in at the right end at the same height. No cloud is made or thrown away.
/// Positions and ends are in this object's own units, so the band can be placed and scaled to
/// cover the field. A window so wide that it sees an end widens the band to beyond its edges,
/// so no cloud ever jumps in sight.
/// </summary>
public class CloudScroller : Behaviour
{
    public float scrollSpeed = 0.5f;
    public float resetXPosition = 20f;
    public float destroyXPosition = -20f;

    private float _widestHalf = -1f;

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
        var (leave, enter) = Ends();
        for (var i = clouds.Count - 1; i >= 0; i--)
        {
            var cloud = clouds[i];
            if (cloud.localPosition.X <= leave)
                cloud.localPosition = cloud.localPosition with { X = enter };
        }
    }

    /// <summary>Where a cloud leaves and comes back: the set ends, moved out past the view's edges (and half the widest cloud) where the view reaches them.</summary>
    public (float leave, float enter) Ends()
    {
        var leave = destroyXPosition;
        var enter = resetXPosition;
        if (gameLoop.Rendering.MainCamera is not { } camera || !(transform.lossyScale.X > 0f)) return (leave, enter);
        if (_widestHalf < 0f) _widestHalf = WidestHalf();
        var left = transform.InverseTransformPoint(new Vector3(camera.ViewMin.X, 0f, 0f)).X - _widestHalf;
        var right = transform.InverseTransformPoint(new Vector3(camera.ViewMax.X, 0f, 0f)).X + _widestHalf;
        return (MathF.Min(leave, left), MathF.Max(enter, right));
    }

    /// <summary>Half the widest cloud, in this object's units.</summary>
    private float WidestHalf()
    {
        var widest = 0f;
        foreach (var cloud in transform.children)
            if (cloud.sceneObject.GetComponent<SpriteRenderer>() is { sprite: not null } r)
                widest = MathF.Max(widest, r.bounds.width);
        return widest / 2f / transform.lossyScale.X;
    }
}
