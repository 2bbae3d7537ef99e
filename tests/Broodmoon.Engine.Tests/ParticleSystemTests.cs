/*
 * Checks the ParticleSystem from emission to drawing: bursts and rates, play and stop, collision,
 * velocity, shapes, copies and the vertices in a frame. Make builds a headless host with one quiet
 * emitter, lets a test configure it, and returns before any step has run. The host then steps in
 * frames of 1/60 s, so expected counts follow from frames, rates and lifetimes. State is read
 * through particleCount, through GetParticles into a buffer the test owns, or through BuildFrame,
 * which needs a camera.
 */
using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class ParticleSystemTests
{
    private static (HeadlessHost host, ParticleSystem ps) Make(Action<ParticleSystem>? setup = null, Vector3 at = default)
    {
        var host = new HeadlessHost();
        var o = new SceneObject("fx", host.Loop);
        o.transform.position = at;
        var ps = o.AddComponent<ParticleSystem>();
        // A quiet base: no rate, no drift, a point at the emitter; each test adds what it looks at.
        ps.emission.rateOverTime = 0f;
        ps.main.startSpeed = 0f;
        ps.shape.enabled = false;
        // The setup runs after the component is added but before the first step, which is early
        // enough for playOnAwake = false to keep the system from playing.
        setup?.Invoke(ps);
        return (host, ps);
    }

    /// <summary>
    /// At 60 frames a second 0.5 s is 30 frames, so the cases use 29 and 31 to stay clear of
    /// rounding on the exact frame. Particles are born at the end of the first frame: after 32
    /// frames their age is 31/60, past a 0.5 s life, and after 29 it is 28/60, still within it. The
    /// repeated burst fires at 0, 0.1 and 0.2 s, giving 3 × 4 = 12.
    /// </summary>
    public static TheoryData<string, Burst[], int, int, float, int> BurstCases => new()
    {
        // name, bursts, max particles, frames run, lifetime, particles alive after
        { "one burst at the start", new[] { new Burst(0, 30) }, 1000, 1, 5f, 30 },
        { "burst capped by max particles", new[] { new Burst(0, 30) }, 10, 1, 5f, 10 },
        { "second burst not yet due", new[] { new Burst(0, 5), new Burst(0.5f, 7) }, 1000, 29, 5f, 5 },
        { "second burst fired", new[] { new Burst(0, 5), new Burst(0.5f, 7) }, 1000, 31, 5f, 12 },
        { "repeated burst", new[] { new Burst(0, 4, cycleCount: 3, repeatInterval: 0.1f) }, 1000, 20, 5f, 12 },
        { "burst particles die at their lifetime", new[] { new Burst(0, 30) }, 1000, 32, 0.5f, 0 },
        { "still alive just before", new[] { new Burst(0, 30) }, 1000, 29, 0.5f, 30 },
        { "random count stays in range", new[] { new Burst(0, new MinMaxCurve(3, 3)) }, 1000, 1, 5f, 3 },
    };

    [Theory]
    [MemberData(nameof(BurstCases))]
    public void BurstsEmitTheirCountsAtTheirTimes(string name, Burst[] bursts, int max, int frames, float lifetime, int expected)
    {
        var (host, ps) = Make(p =>
        {
            p.emission.SetBursts(bursts);
            p.main.maxParticles = max;
            p.main.startLifetime = lifetime;
        });
        host.RunFrames(frames);
        // Assert.Equal takes no message for plain numbers, so Assert.True is used to name the
        // failing case.
        Assert.True(expected == ps.particleCount, $"{name}: {ps.particleCount} alive, expected {expected}");
    }

    [Fact]
    public void RateOverTimeEmitsSteadilyUpToTheCap()
    {
        var (host, ps) = Make(p =>
        {
            p.emission.rateOverTime = 60f;
            p.main.startLifetime = 100f;
            p.main.maxParticles = 45;
        });
        host.RunFrames(30);
        Assert.Equal(30, ps.particleCount);
        host.RunFrames(30);
        // The second half second would bring the total to 60, but the cap of 45 holds. With a 100
        // s lifetime no deaths make room for more.
        Assert.Equal(45, ps.particleCount);
    }

    [Fact]
    public void ALoopingSystemFiresItsBurstEveryCycle()
    {
        var (host, ps) = Make(p =>
        {
            p.main.duration = 0.5f;
            // The lifetime outlasts the run, so the final count is the sum of the bursts fired and
            // not just the latest one.
            p.main.startLifetime = 100f;
            p.emission.SetBursts(new Burst(0, 3));
        });
        host.RunSeconds(1.2f); // cycles start at 0, 0.5 and 1.0
        Assert.Equal(9, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void AOneShotSystemEndsAndDestroysItsObject()
    {
        var (host, ps) = Make(p =>
        {
            p.main.duration = 1f;
            p.main.loop = false;
            p.main.startLifetime = 0.5f;
            p.main.stopAction = StopAction.Destroy;
            // The burst at 0.8 s lives until about 1.3 s, past the 1 s duration. At 1.2 s emission
            // is over but ten particles remain; by 1.35 s they are gone, and only then may the
            // stop action destroy the object.
            p.emission.SetBursts(new Burst(0.8f, 10));
        });
        host.RunSeconds(1.2f);
        Assert.Equal(10, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying, "still playing while its last particles live");
        host.RunSeconds(0.15f);
        Assert.True(ps.sceneObject.IsDestroyed);
    }

    [Fact]
    public void PlayStopClearAndEmitControlTheSystem()
    {
        var (host, ps) = Make(p =>
        {
            p.main.playOnAwake = false;
            p.main.startLifetime = 10f;
            p.emission.SetBursts(new Burst(0, 5));
        });
        Assert.False(ps.isPlaying);
        host.RunFrames(3);
        Assert.Equal(0, ps.particleCount);

        ps.Emit(2);
        Assert.Equal(2, ps.particleCount); // at once, without playing

        ps.Play();
        host.Step();
        // The two particles emitted by hand survive Play, and the burst at time 0 adds five on the
        // first step.
        Assert.Equal(7, ps.particleCount);
        Assert.True(ps.isPlaying && ps.isEmitting);

        ps.Stop();
        Assert.False(ps.isEmitting);
        // A plain Stop ends emission but leaves the seven particles alive; removing them takes
        // Clear.
        Assert.True(ps.IsAlive());
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        // The state is read after a step, which gives the system a chance to notice that nothing
        // is left alive.
        host.Step();
        Assert.True(ps.isStopped);

        ps.Play();
        // Stopped before a step has run, so the burst at time 0 that Play made due must not fire.
        ps.Stop(stopBehavior: StopBehavior.StopEmittingAndClear);
        host.Step();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void StoppingBeforeTheFirstStepKeepsAPlayOnAwakeSystemQuiet()
    {
        var (host, ps) = Make(p => p.emission.SetBursts(new Burst(0, 5)));
        // The system already counts as playing before its first step, though nothing has been
        // emitted. Stop must cancel that pending start, or the burst would still come out.
        Assert.True(ps.isPlaying);
        ps.Stop();
        host.RunFrames(3);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void GroundCollisionKeepsParticlesOnTheLine()
    {
        // A sloping ground between -1 and 2, so each particle has to be checked against the height
        // at its own x. The emitter at y = 5 starts well above it.
        static float Ground(float x) => 1.5f * MathF.Sin(0.2f * x) + 0.5f;
        var (host, ps) = Make(p =>
        {
            p.main.startLifetime = 3f;
            p.main.startSize = 0.4f;
            p.main.gravityModifier = 1f;
            p.main.simulationSpace = SimulationSpace.World;
            p.shape.enabled = true;
            p.shape.shapeType = ParticleShapeType.Edge;
            p.shape.radius = 4f;
            p.emission.SetBursts(new Burst(0, 50));
            p.collision.enabled = true;
            p.collision.ground = Ground;
            p.collision.bounce = 0f;
            p.collision.dampen = 1f;
        }, at: new Vector3(0, 5, 0));
        var buffer = new Particle[64];
        var touched = 0;
        ps.collision.onCollide = (_, _) => touched++;
        for (var f = 0; f < 120; f++)
        {
            host.Step();
            var n = ps.GetParticles(buffer);
            // The 0.2 is half the start size of 0.4: the particle's edge rests on the ground, not
            // its centre. Checking in every frame also catches a particle that sinks in for one
            // step and is pushed out later.
            for (var i = 0; i < n; i++)
                Assert.True(buffer[i].position.Y >= Ground(buffer[i].position.X) + 0.2f - 1e-3f, $"frame {f}: particle {i} under the ground");
        }
        Assert.True(touched > 0);
        // 120 frames are 2 s, less than the 3 s lifetime, so a missing particle could only have
        // been lost to the collision.
        Assert.Equal(50, ps.particleCount); // no lifetime loss asked: they lie there
        var lying = ps.GetParticles(buffer);
        // The buffer has 64 places for 50 particles, so only the filled part may be looked at.
        Assert.All(buffer.Take(lying), p => Assert.Equal(Ground(p.position.X) + 0.2f, p.position.Y, 3));
    }

    [Theory]
    [InlineData(0.5f, 1f, 50)] // each touch costs half the start life: gone soon after landing
    [InlineData(0f, 1f, 50)]
    public void LifetimeLossShortensLifeOnEveryTouch(float loss, float fallSeconds, int count)
    {
        var (host, ps) = Make(p =>
        {
            p.main.startLifetime = 10f;
            p.main.gravityModifier = 1f;
            p.emission.SetBursts(new Burst(0, count));
            p.collision.enabled = true;
            p.collision.groundHeight = 0f;
            // Without bounce the particles stay on the ground and go on touching it. At a loss of
            // 0.5 a touch costs 5 of the 10 s, so two touches use up a whole life; at 0 the same
            // landing costs nothing.
            p.collision.bounce = 0f;
            p.collision.dampen = 1f;
            p.collision.lifetimeLoss = loss;
            // Size zero puts the point of contact at the ground height itself.
            p.main.startSize = 0f;
        }, at: new Vector3(0, 1, 0));
        host.RunSeconds(fallSeconds);
        Assert.Equal(loss > 0 ? 0 : count, ps.particleCount);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindAMovingEmitterAndLocalOnesFollowIt()
    {
        var (host, world) = Make(p =>
        {
            p.main.simulationSpace = SimulationSpace.World;
            p.main.startLifetime = 10f;
            p.emission.SetBursts(new Burst(0, 1));
        });
        // Make would build a second host, so this system is added to the first host's loop and
        // given the quiet settings by hand.
        var localObj = new SceneObject("local", host.Loop);
        var local = localObj.AddComponent<ParticleSystem>();
        local.emission.rateOverTime = 0f;
        local.main.startSpeed = 0f;
        local.shape.enabled = false;
        local.main.startLifetime = 10f;
        local.emission.SetBursts(new Burst(0, 1));
        // Both bursts must come out at the origin before the emitters move, or the two spaces
        // would look the same.
        host.Step();
        world.transform.position = new Vector3(10, 0, 0);
        localObj.transform.position = new Vector3(10, 0, 0);
        host.Step();

        var frame = host.Loop.Rendering.BuildFrame();
        Assert.Empty(frame.World); // no camera: nothing drawn
        var buffer = new Particle[1];
        world.GetParticles(buffer);
        Assert.Equal(Vector3.Zero, buffer[0].position);
        local.GetParticles(buffer);
        // Both systems store zero here but mean different things by it: a place in the world, and
        // an offset from the emitter. The difference shows only in the drawn centres below.
        Assert.Equal(Vector3.Zero, buffer[0].position); // stored relative to the emitter...
        var cam = new SceneObject("cam", host.Loop).AddComponent<Camera>();
        cam.transform.position = new Vector3(5, 0, -10);
        frame = host.Loop.Rendering.BuildFrame();
        var centres = frame.World.Select(c => Centre(frame, c)).OrderBy(p => p.X).ToArray();
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(10, 0) }, centres); // ...and drawn where the emitter is
    }

    /// <summary>
    /// Averages the corners of one command. A quad made of two triangles counts two opposite
    /// corners twice, which leaves the mean at its centre. The command must have vertices, since an
    /// empty one would divide zero by zero.
    /// </summary>
    private static Vector2 Centre(RenderFrame f, DrawCommand c)
    {
        var sum = Vector2.Zero;
        for (var i = 0; i < c.VertexCount; i++) sum += f.WorldVertices[c.VertexStart + i].Position;
        return sum / c.VertexCount;
    }

    [Fact]
    public void VelocityOverLifetimePicksOneValueAParticleForItsWholeLife()
    {
        var (host, ps) = Make(p =>
        {
            p.main.simulationSpace = SimulationSpace.World;
            p.main.startLifetime = 5f;
            p.emission.SetBursts(new Burst(0, 200));
            p.velocityOverLifetime.enabled = true;
            p.velocityOverLifetime.space = SimulationSpace.World;
            p.velocityOverLifetime.x = new MinMaxCurve(0.5f, 1.9f);
            p.velocityOverLifetime.y = new MinMaxCurve(-0.7f, 0.7f);
        });
        host.Step(); // emitted this frame, still at the emitter
        host.RunSeconds(1f);
        var buffer = new Particle[200];
        var n = ps.GetParticles(buffer);
        Assert.Equal(200, n);
        var xs = buffer.Select(p => p.position.X).ToArray();
        // After one second the distance travelled equals the speed picked, so positions can be
        // compared with the curve's range directly.
        Assert.All(xs, x => Assert.InRange(x, 0.5f - 1e-3f, 1.9f + 1e-3f));
        Assert.All(buffer, p => Assert.InRange(p.position.Y, -0.7f - 1e-3f, 0.7f + 1e-3f));
        // A new pick every frame would average out near x = 1.2 for all particles, so a spread
        // above 1 shows that each kept its own value.
        Assert.True(xs.Max() - xs.Min() > 1f, "the picks spread over the range");
    }

    [Fact]
    public void GameTimeSystemsPauseWithTheGameAndRealTimeOnesGoOn()
    {
        var (host, game) = Make(p =>
        {
            p.emission.rateOverTime = 60f;
            p.main.startLifetime = 100f;
        });
        var realObj = new SceneObject("real", host.Loop);
        var real = realObj.AddComponent<ParticleSystem>();
        real.emission.rateOverTime = 60f;
        real.main.startLifetime = 100f;
        real.main.useUnscaledTime = true;
        // Set before the first frame, so the game-time system has had no time to emit. The other
        // runs on unscaled time and gets 60 × 0.5 s = 30.
        host.Loop.Time.timeScale = 0f;
        host.RunFrames(30);
        Assert.Equal(0, game.particleCount);
        Assert.Equal(30, real.particleCount);
    }

    [Fact]
    public void ParticlesBecomeOneTriangleListWithTheirColourSizeAndPicture()
    {
        var (host, ps) = Make(p =>
        {
            p.main.startLifetime = 1f;
            p.main.startSize = 2f;
            p.main.startColor = new Color(1, 0.5f, 0, 1);
            p.sortingOrder = 5;
            p.emission.SetBursts(new Burst(0, 3));
            p.colorOverLifetime.enabled = true;
            // Alpha holds at 1 until half the life and then falls to 0, so at three quarters it is
            // 0.5. The size curve falls evenly from 1 to 0 and is at 0.25 by then.
            p.colorOverLifetime.color = Gradient.Fade(Color.White, new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 0.5f), new GradientAlphaKey(0, 1));
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = new MinMaxCurve(1f, Curve.Linear(0, 1, 1, 0));
        });
        var sheet = new Texture(64, 32);
        ps.textureSheetAnimation.enabled = true;
        ps.textureSheetAnimation.mode = TextureSheetMode.Sprites;
        // In a 64 × 32 sheet this rectangle covers u from 0.5 to 1 and v from 0 to 0.5, with v
        // growing downwards. Its 32 × 16 shape makes the particle twice as wide as high.
        ps.textureSheetAnimation.AddSprite(new Sprite(sheet, new Rect(32, 0, 32, 16), new Vector2(16, 8), 16));
        new SceneObject("cam", host.Loop).AddComponent<Camera>();
        var behind = new SceneObject("behind", host.Loop).AddComponent<SpriteRenderer>();
        behind.sprite = Sprite.Whole(new Texture(2, 2));
        behind.sortingOrder = 4;

        host.RunFrames(46); // born at the end of the first frame, three quarters through their life now
        var frame = host.Loop.Rendering.BuildFrame();
        Assert.Equal(2, frame.World.Count);
        Assert.Equal(DrawKind.Quad, frame.World[0].Kind); // lower order first
        var c = frame.World[1];
        Assert.Equal(DrawKind.Triangles, c.Kind);
        Assert.Same(sheet, c.Texture);
        // Three particles of six vertices each share one command, so the first six vertices are
        // the first particle.
        Assert.Equal(18, c.VertexCount);
        var v = frame.WorldVertices.Skip(c.VertexStart).Take(6).ToArray();
        Assert.Equal(new Vector2(0.5f, 0.5f), v[0].Uv); // bottom-left of the right half of the top row
        Assert.Equal(new Vector2(1f, 0f), v[2].Uv);
        Assert.Equal(0.5f, v[0].Color.a, 2);
        Assert.Equal(new Color(1, 0.5f, 0, v[0].Color.a), v[0].Color);
        // Size 2 × 0.25 high and twice that wide (the sprite's shape).
        Assert.Equal(1f, v[2].Position.X - v[0].Position.X, 2);
        Assert.Equal(0.5f, v[2].Position.Y - v[0].Position.Y, 2);
    }

    [Fact]
    public void ShapesPlaceParticlesInsideThemselves()
    {
        var (host, ps) = Make(p =>
        {
            p.shape.enabled = true;
            p.shape.shapeType = ParticleShapeType.Circle;
            p.shape.radius = 0.3f;
            p.main.startSpeed = 1f;
            p.main.simulationSpace = SimulationSpace.World;
            p.emission.SetBursts(new Burst(0, 100));
        }, at: new Vector3(3, 4, 0));
        host.Step();
        var buffer = new Particle[100];
        ps.GetParticles(buffer);
        // After a single step the particles are still where they were emitted, so the speed of 1
        // does not carry them out of the circle.
        Assert.All(buffer, p => Assert.InRange(Vector3.Distance(p.position, new Vector3(3, 4, 0)), 0f, 0.3f + 1e-4f));
        Assert.All(buffer, p => Assert.Equal(1f, p.velocity.Length(), 3));

        // Clearing first makes the next hundred fill the buffer, so no particle from the circle is
        // measured against the cone.
        ps.Clear();
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.direction = Vector3.UnitY;
        ps.shape.angle = 30f;
        ps.Emit(100);
        ps.GetParticles(buffer);
        // The speed is 1 and the cone points up, so velocity.Y is the cosine of the tilt. The
        // clamp matters because a value rounded just above 1 would make Acos return NaN.
        var maxTilt = buffer.Max(p => MathF.Acos(Math.Clamp(p.velocity.Y, -1, 1)) * Mathf.Rad2Deg);
        // The lower bound catches a cone that sends everything straight up, which the upper bound
        // alone would let through.
        Assert.InRange(maxTilt, 10f, 30f + 1e-2f);
    }

    [Fact]
    public void ABoxSpreadsParticlesOverItsSquare()
    {
        var (host, ps) = Make(p =>
        {
            p.shape.enabled = true;
            p.shape.shapeType = ParticleShapeType.Box;
            p.shape.scale = new Vector3(15, 15, 0);
            p.main.simulationSpace = SimulationSpace.World;
            p.main.startRotation = new MinMaxCurve(0, 360);
            p.emission.SetBursts(new Burst(0, 25));
        }, at: new Vector3(40, 2, 0));
        host.Step();
        var buffer = new Particle[25];
        Assert.Equal(25, ps.GetParticles(buffer));
        Assert.All(buffer, p =>
        {
            // The scale is the full side, so the box reaches 7.5 either way from the emitter at
            // (40, 2).
            Assert.InRange(p.position.X, 32.5f, 47.5f);
            Assert.InRange(p.position.Y, -5.5f, 9.5f);
            Assert.InRange(p.rotation, 0f, 360f);
        });
        // Staying inside is not enough, as particles all at the centre would pass that too; they
        // must also span nearly half the side.
        Assert.True(buffer.Max(p => p.position.X) - buffer.Min(p => p.position.X) > 7f);
    }

    [Fact]
    public void CopiesOfATemplateSimulateOnTheirOwn()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("trail", host.Loop);
        template.SetActive(false);
        var ps = template.AddComponent<ParticleSystem>();
        ps.emission.SetBursts(new Burst(0, 4));
        var a = host.Loop.Instantiate(template, Vector3.Zero).GetComponent<ParticleSystem>()!;
        var b = host.Loop.Instantiate(template, Vector3.Zero).GetComponent<ParticleSystem>()!;
        // The template is switched off and its copies start that way too, so they are switched on
        // here before they can emit.
        a.SetActiveObject(true);
        b.SetActiveObject(true);
        // Changing b's bursts must touch neither a nor the template, so a copy needs its own
        // emission settings and cannot share the template's.
        b.emission.SetBursts(new Burst(0, 9));
        host.Step();
        Assert.Equal((4, 9), (a.particleCount, b.particleCount));
        Assert.Equal(1, ps.emission.burstCount);
        Assert.Equal(4, (int)ps.emission.GetBurst(0).count.constant);
    }

    [Fact]
    public void ParticlesWithBadNumbersAreNotDrawn()
    {
        var (host, ps) = Make(p => p.main.startLifetime = 5f);
        new SceneObject("cam", host.Loop).AddComponent<Camera>();
        ps.Emit(new EmitParams { startSize = float.NaN }, 2);
        ps.Emit(new EmitParams { position = new Vector3(float.PositiveInfinity, 0, 0) }, 2);
        ps.Emit(1);
        var f = host.Loop.Rendering.BuildFrame();
        // Of the five particles only the last has finite numbers, so one quad of six vertices is
        // left. One bad particle must not take the good ones with it.
        Assert.Equal(6, f.World.Sum(c => c.VertexCount));
        Assert.All(f.WorldVertices, v => Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y)));
    }

    [Fact]
    public void SetParticlesHandsOverHandMadeParticles()
    {
        var (host, ps) = Make(p => p.main.maxParticles = 3);
        var made = Enumerable.Range(0, 5).Select(i => new Particle { position = new Vector3(i, 0, 0), startLifetime = 1, remainingLifetime = i == 1 ? 0.001f : 1 }).ToArray();
        ps.SetParticles(made, made.Length);
        // Five are handed in but the cap is 3, so those at x = 0, 1 and 2 are kept and the rest
        // dropped.
        Assert.Equal(3, ps.particleCount);
        host.Step();
        var buffer = new Particle[3];
        // The particle at x = 1 has 0.001 s left, less than one step of 1/60 s, so it dies. The
        // other two keep their order.
        Assert.Equal(2, ps.GetParticles(buffer));
        Assert.Equal(new[] { 0f, 2f }, buffer.Take(2).Select(p => p.position.X));
    }
}

internal static class ParticleTestExtensions
{
    /// <summary>
    /// Switches the whole object on or off, not just the component, so a test holding only the
    /// component can wake a copy.
    /// </summary>
    public static void SetActiveObject(this Component c, bool on) => c.sceneObject.SetActive(on);
}
