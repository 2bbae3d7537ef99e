using System.Collections;
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Interface;

namespace Broodmoon.Game.World;

/// <summary>
/// The two shakes of the battle: a decaying vertical shake of the camera for heavy events
/// (deaths, landings, the end menu hitting the ground) and a jitter of any single object (egg
/// slots, damage numbers). Both run on real time, so fast-forward does not speed them up.
/// </summary>
public class ShakeSth : Behaviour
{
    // Shakes overlapping on one camera share the position it had before the first of them,
    // and only the last one to finish puts the camera back there.
    private sealed class CameraShakes
    {
        public int Active;
        public Vector3 BasePosition;

        // Held weakly: a shake cut off by a scene change never clears it, and a camera held here
        // would hold the whole scene it was left in.
        private readonly WeakReference<Transform?> _camera = new(null);

        public Transform? Camera
        {
            get => _camera.TryGetTarget(out var camera) ? camera : null;
            set => _camera.SetTarget(value);
        }
    }

    // Each game loop shakes its own camera.
    private static readonly LoopLocal<CameraShakes> Shakes = new(() => new CameraShakes());

    /// <summary>Shakes running on the camera now.</summary>
    public static int ActiveShakes => Shakes.Value.Active;

    /// <summary>Runs a vertical shake of the camera as a routine of the caller; none (with a warning) when asked for nonsense.</summary>
    public static RoutineHandle? CameraShakeVertical(Behaviour? caller, Transform? cameraTransform, float duration, float maxMagnitude, float shakeFrequency)
    {
        if (!caller.Exists() || !cameraTransform.Exists() || !(maxMagnitude > 0f) || !(duration > 0f))
        {
            (caller?.gameLoop ?? GameLoop.Current)?.Log.Warning("摄像机晃动参数无效，跳过晃动");
            return null;
        }
        return caller.StartRoutine(ShakeVertical(caller, cameraTransform, duration, maxMagnitude, shakeFrequency));
    }

    private static IEnumerator ShakeVertical(Behaviour caller, Transform cam, float duration, float maxMagnitude, float shakeFrequency)
    {
        var shakes = Shakes.ValueIn(caller.gameLoop);
        if (shakes.Active <= 0 || !shakes.Camera.Exists())
        {
            shakes.Active = 0;
            shakes.Camera = cam;
            shakes.BasePosition = cam.localPosition;
        }
        shakes.Active++;
        var time = caller.Time;
        var start = time.unscaledTime;
        // A frequency of zero or less would never wait; keep the shake stepping once a frame then.
        var cycle = shakeFrequency > 0f ? 1f / shakeFrequency : 0f;

        while (time.unscaledTime - start < duration)
        {
            if (!cam.Exists() || cam != shakes.Camera)
            {
                shakes.Active--;
                yield break;
            }
            var elapsed = time.unscaledTime - start;
            var fade = 1f - elapsed / duration;
            var t = time.unscaledTime;
            var y = shakes.BasePosition.Y + maxMagnitude * fade * fade * MathF.Sin(2f * MathF.PI * shakeFrequency * t);
            var p = cam.localPosition;
            cam.localPosition = new Vector3(p.X, y, p.Z);
            if (cycle > 0f) yield return new WaitRealSeconds(cycle);
            else yield return null;
        }

        if (shakes.Active == 1 && cam.Exists() && cam == shakes.Camera)
        {
            shakes.Active--;
            // Twice, so a camera move made in the same frame as the end does not win. Only the
            // height goes back: the shake never moved x, and a camera that scrolled or swung to
            // a fallen queen meanwhile must stay where it went.
            for (var i = 0; i < 2; i++)
            {
                yield return null;
                if (cam.Exists()) cam.localPosition = cam.localPosition with { Y = shakes.BasePosition.Y };
            }
            shakes.Camera = null;
            shakes.BasePosition = Vector3.Zero;
        }
        else
        {
            shakes.Active--;
        }
    }

    /// <summary>Jitters an object about where it stands, then puts it back; none when something is missing.</summary>
    public static RoutineHandle? ShakeIndependent(Behaviour? caller, Transform? target, float duration, float magnitude, bool fadeOut)
    {
        if (!caller.Exists() || !target.Exists()) return null;
        return caller.StartRoutine(Jitter(caller, target, duration, magnitude, fadeOut));
    }

    private static IEnumerator Jitter(Behaviour caller, Transform target, float duration, float magnitude, bool fadeOut)
    {
        // An interface element stands where its rectangle says: it jitters there, in menu units.
        var rect = target.sceneObject.GetComponent<RectTransform>();
        var home = target.position;
        var homeRect = rect?.anchoredPosition ?? Vector2.Zero;
        var time = caller.Time;
        var rand = caller.Rand;
        var start = time.unscaledTime;
        var elapsed = 0f;
        while (elapsed < duration && target.Exists())
        {
            var rx = rand.Range(-1f, 1f);
            var ry = rand.Range(-1f, 1f);
            elapsed = MathF.Min(time.unscaledTime - start, duration);
            var m = fadeOut && duration > 0f ? magnitude * (1f - elapsed / duration) : magnitude;
            if (rect is not null && !rect.IsDestroyed)
                rect.anchoredPosition = homeRect + new Vector2(rx, ry) * magnitude * m * HudSpace.Unit * JitterShare;
            else
                target.position = new Vector3(home.X + rx * magnitude * m, home.Y + ry * magnitude * m, home.Z);
            yield return null;
        }
        if (!target.Exists()) yield break;
        if (rect is not null && !rect.IsDestroyed) rect.anchoredPosition = homeRect;
        else target.position = home;
    }

    // An egg on the screen is small beside the field: the same jitter in menu units would throw
    // it a whole egg's width, so it shakes by a share of that.
    private const float JitterShare = 0.35f;
}
