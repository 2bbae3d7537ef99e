using System.Numerics;

namespace Broodmoon.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>
/// A body that falls under gravity (dynamic) or moves only by its velocity (kinematic).
/// There is no push-apart: contacts are reported, never resolved, as the battle wants.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    public float gravityScale = 1f;
    public float mass = 1f;
    public bool simulated = true;
    public bool freezeRotation;
    public Vector2 velocity;
    public float angularVelocity;
    public float drag;
    public float angularDrag;

    public Vector2 position
    {
        get => new(transform.position.X, transform.position.Y);
        set => transform.position = new Vector3(value, transform.position.Z);
    }

    public void MovePosition(Vector2 p) => position = p;

    public void AddForce(Vector2 force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        velocity += force / Math.Max(mass, 1e-4f) * gameLoop.Time.fixedDeltaTime;
    }

    /// <summary>An instant change of velocity scaled by mass (an impulse).</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        velocity += impulse / Math.Max(mass, 1e-4f);
    }

    internal override void OnRegister() => gameLoop.Physics.AddBody(this);
    internal override void OnUnregister() => gameLoop.Physics.RemoveBody(this);
}
