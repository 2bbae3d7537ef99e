using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game;

/// <summary>
/// The glowing specks a shot leaves behind: emitted at a steady rate where the shot is, they
/// drift, sink a little and fade. They live in world space, so the trail stays where the shot
/// was; once emission stops the last specks fade out on their own.
/// </summary>
public class ProjectileTrail : Behaviour
{
    public float ratePerSecond = 15f;
    public float startSize = 0.2f;
    public float lifetime = 0.8f;
    public Color startColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public float gravityModifier = 0.3f;
    public float spread = 0.5f;
    public bool emitting = true;

    internal struct Speck
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
    }

    internal readonly List<Speck> Specks = new();
    private float _toEmit;
    private TrailRenderer? _renderer;

    public int LiveCount => Specks.Count;

    public override void Awake()
    {
        _renderer = GetComponent<TrailRenderer>() ?? AddComponent<TrailRenderer>();
        _renderer.trail = this;
    }

    public override void Update()
    {
        var dt = Time.deltaTime;
        var gravity = 9.81f * gravityModifier;
        for (var i = Specks.Count - 1; i >= 0; i--)
        {
            var s = Specks[i];
            s.Age += dt;
            if (s.Age >= lifetime)
            {
                Specks.RemoveAt(i);
                continue;
            }
            s.Velocity.Y -= gravity * dt;
            s.Position += s.Velocity * dt;
            Specks[i] = s;
        }

        if (!emitting) return;
        _toEmit += ratePerSecond * dt;
        var here = transform.position;
        while (_toEmit >= 1f)
        {
            _toEmit -= 1f;
            Specks.Add(new Speck
            {
                Position = here,
                Velocity = new Vector3(Rand.Range(-spread, spread), Rand.Range(-spread, spread), Rand.Range(-0.5f * spread, 0.5f * spread)),
            });
        }
    }

    /// <summary>Stops new specks and removes the trail once the last one has faded.</summary>
    public void StopAndLinger()
    {
        emitting = false;
        if (transform.parent is not null) transform.SetParent(null);
        Destroy(sceneObject, lifetime);
    }
}

/// <summary>Draws a trail's specks as small round lights that shrink and fade with age.</summary>
public class TrailRenderer : Renderer
{
    public ProjectileTrail? trail;

    public TrailRenderer()
    {
        sortingLayerName = "Effect";
        sortingOrder = 5;
    }

    protected override void Emit(RenderFrame frame)
    {
        if (trail is null || trail.Specks.Count == 0) return;
        var sprite = BattleSprites.Dot;
        foreach (var s in trail.Specks)
        {
            var k = 1f - s.Age / trail.lifetime;
            var half = trail.startSize * (0.4f + 0.6f * k) * 0.5f;
            var c = trail.startColor with { a = trail.startColor.a * k };
            var p = s.Position;
            frame.AddQuad(this, sprite.texture, sprite.rect,
                new Vector3(p.X - half, p.Y - half, p.Z), new Vector3(p.X + half, p.Y - half, p.Z),
                new Vector3(p.X + half, p.Y + half, p.Z), new Vector3(p.X - half, p.Y + half, p.Z), c, false, false, p.Z);
        }
    }
}
