using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Weapons;

/// <summary>
/// Life in an aim marker while it is up: the reticle breathes and turns slowly, and the reach
/// on the ground glows a little brighter and dimmer. It runs on real time, so the marker stays
/// alive while the game is paused or sped up.
/// </summary>
public class WeaponMarker : Behaviour
{
    /// <summary>The reticle that breathes and turns.</summary>
    public Transform? sign;

    /// <summary>The reach pictures that glow, with the opacity each one rests at.</summary>
    public List<(SpriteRenderer Renderer, float Alpha)> reaches = new();

    public float breathe = 0.07f;
    public float turnSpeed = 25f;

    private float _t;

    public override void OnEnable() => _t = 0f;

    public override void Update()
    {
        _t += Time.unscaledDeltaTime;
        var wave = MathF.Sin(_t * MathF.PI * 2f * 1.2f);
        if (sign.Exists())
        {
            var s = 1f + breathe * wave;
            sign!.localScale = new Vector3(s, s, 1f);
            sign.localRotationZ = -turnSpeed * _t;
        }
        foreach (var (r, a) in reaches)
            if (r.Exists()) r.color = r.color.WithAlpha(a * (0.85f + 0.15f * wave));
    }
}
