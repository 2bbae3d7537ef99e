/*
 * Interpolates, eases, wraps and steps floats and vectors from the arguments alone, so most calls
 * need no order. The one state carried between calls is the velocity that SmoothDamp reads and
 * writes through its ref parameter, so each smoothed value needs a variable of its own.
 */
using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>Small math helpers the game's behaviours lean on.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
    /// <summary>
    /// Equal ends would divide by zero, so they answer 0. Reversed ends work: from 10 to 0, 2.5
    /// gives -7.5 / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Returning target itself makes the arrival exact, with no rounding left over and no step
        // past it.
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>
    /// A critically damped approach of <paramref name="current"/> to <paramref name="target"/>:
    /// it eases in and out over about <paramref name="smoothTime"/> seconds, never overshoots,
    /// moves at most <paramref name="maxSpeed"/> a second, and keeps its speed in
    /// <paramref name="velocity"/> between calls. A step of no time changes nothing.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Approximates exp(-x) with a polynomial: x = 1 gives 1 / 2.715, about 0.368.
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var goal = target;
        var change = current - target;
        // A negative or NaN limit counts as no limit.
        var maxChange = (maxSpeed >= 0f ? maxSpeed : float.PositiveInfinity) * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        // Pulls the target in to match the clamped distance; goal keeps the real one for the
        // arrival test below.
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        // Never past the goal: arrive and stop.
        if (goal - current > 0f == output > goal)
        {
            output = goal;
            velocity = 0f;
        }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>t wrapped into [0, length).</summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f)) return 0f;
        var r = t - MathF.Floor(t / length) * length;
        // A tiny negative t can round up to length itself, which the range excludes.
        return r >= length ? 0f : r;
    }

    public static float PingPong(float t, float length)
    {
        if (length <= 0) return 0;
        t %= 2 * length;
        if (t < 0) t += 2 * length;
        // With length 3, t = 4 gives 3 - |4 - 3| = 2, while t = -1 first becomes 5 and gives 1.
        return length - MathF.Abs(t - length);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        var len = d.Length();
        // The zero test matters when the step is negative: without it, a point already at the
        // target would divide by zero.
        if (len <= maxDistanceDelta || len == 0f) return target;
        return current + d / len * maxDistanceDelta;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var d = target - current;
        var len = d.Length();
        if (len <= maxDistanceDelta || len == 0f) return target;
        return current + d / len * maxDistanceDelta;
    }

    public static Vector3 ToVector3(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);
}
