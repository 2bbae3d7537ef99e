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
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    public static float PingPong(float t, float length)
    {
        if (length <= 0) return 0;
        t %= 2 * length;
        if (t < 0) t += 2 * length;
        return length - MathF.Abs(t - length);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        var len = d.Length();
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
