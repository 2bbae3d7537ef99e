/*
 * Simulates and draws the particles of one emitter. Step drives a frame: it settles a pending
 * automatic start, lets AdvanceEmission work out how many particles are due, has Simulate move and
 * age the live ones, then spawns the new ones through EmitNow. Emit(RenderFrame) later turns the
 * same array into triangles. Play, Stop, Pause and Clear change flags and counters that the next
 * Step acts on, so a stopped system still needs steps until its last particle is gone and Finish
 * runs the stop action. Positions and velocities are stored in the simulation space, local or
 * world, and converted where needed.
 */
using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// A particle emitter configured in code through its modules, simulated once a frame by the
/// <see cref="ParticleSystemManager"/> and drawn as one triangle list (two triangles a
/// particle) in its sorting layer and order. Particles live in a struct array sized up to
/// <see cref="MainModule.maxParticles"/>, so a big burst costs no allocation a particle.
///
/// A new emitter plays at its first step unless <see cref="MainModule.playOnAwake"/> was
/// switched off or <see cref="Stop"/> called before then, so settings made right after
/// adding it apply to its first burst.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>
    /// The setters are private because OnCloned swaps in copies of the modules; outside code
    /// changes the settings within a module, not the module itself.
    /// </summary>
    public MainModule main { get; private set; } = new();
    public EmissionModule emission { get; private set; } = new();
    public ShapeModule shape { get; private set; } = new();
    public VelocityOverLifetimeModule velocityOverLifetime { get; private set; } = new();
    public SizeOverLifetimeModule sizeOverLifetime { get; private set; } = new();
    public ColorOverLifetimeModule colorOverLifetime { get; private set; } = new();
    public RotationOverLifetimeModule rotationOverLifetime { get; private set; } = new();
    public TextureSheetAnimationModule textureSheetAnimation { get; private set; } = new();
    public CollisionModule collision { get; private set; } = new();

    /// <summary>The particles' picture (grid cells of it when the sheet is on in grid mode); none draws flat squares.</summary>
    public Texture? texture;

    /// <summary>A named look for the host, as on sprite renderers.</summary>
    public string? materialName;

    /// <summary>Called when the system ends with <see cref="StopAction.Callback"/>.</summary>
    public Action<ParticleSystem>? onStopped;

    /// <summary>
    /// Slots 0 to _count - 1 are live; those above hold leftovers that must not be read. Lowering
    /// _count is therefore enough to remove particles.
    /// </summary>
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    /// <summary>
    /// Scratch space for drawing, six vertices a particle, kept between frames and overwritten from
    /// the start each time.
    /// </summary>
    private DrawVertex[] _vertices = Array.Empty<DrawVertex>();

    /// <summary>
    /// _playing outlasts _emitting: after Stop, or at the end of a cycle that does not loop, it
    /// stays true until the last particle dies, which is how Step knows that Finish is still due.
    /// _autoPlayPending is raised by OnRegister and used up by the first Step, Play, Stop or Pause.
    /// </summary>
    private bool _playing, _emitting, _paused, _autoPlayPending;
    /// <summary>
    /// The accumulators carry fractions of a particle from step to step, so low rates still emit at
    /// high frame rates. _delayLeft runs down in seconds already scaled by the simulation speed.
    /// </summary>
    private float _time, _delayLeft, _rateAccumulator, _distanceAccumulator;
    /// <summary>
    /// Shots fired in the current cycle, one counter for each entry of emission.Bursts at the same
    /// index.
    /// </summary>
    private int[] _burstFired = Array.Empty<int>();
    /// <summary>
    /// World position at the last emission step, meaningful only while the flag below is set;
    /// PlaySelf clears the flag so a move made before the start emits nothing.
    /// </summary>
    private Vector3 _lastEmitterPosition;
    private bool _hasLastEmitterPosition;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>Playing and not paused (also between creation and the first step of a play-on-awake system).</summary>
    public bool isPlaying => !_paused && (_playing || (_autoPlayPending && main.playOnAwake));
    public bool isEmitting => isPlaying && (_emitting || (_autoPlayPending && main.playOnAwake));
    public bool isPaused => _paused;

    /// <summary>Not playing and no particle left.</summary>
    public bool isStopped => !isPlaying && _count == 0;

    /// <summary>Still emitting or still showing particles.</summary>
    public bool IsAlive() => isEmitting || _count > 0;

    // ------------------------------------------------------------------ control

    public void Play(bool withChildren = true) => Control(ControlKind.Play, withChildren, default);

    public void Stop(bool withChildren = true, StopBehavior stopBehavior = StopBehavior.StopEmitting) => Control(ControlKind.Stop, withChildren, stopBehavior);

    public void Pause(bool withChildren = true) => Control(ControlKind.Pause, withChildren, default);

    public void Clear(bool withChildren = true) => Control(ControlKind.Clear, withChildren, default);

    private enum ControlKind { Play, Stop, Pause, Clear }

    // Every shot's trail is played and stopped: the systems of the tree are walked in place (the
    // object's own first, then its children's, switched off or not), not gathered into a list.
    private void Control(ControlKind kind, bool withChildren, StopBehavior stopBehavior)
    {
        if (withChildren) ControlTree(sceneObject, kind, stopBehavior);
        else ControlSelf(kind, stopBehavior);
    }

    /// <summary>
    /// Goes down the whole tree recursively and skips components already destroyed. Each system
    /// found gets ControlSelf, which does not recurse, so none is handled twice.
    /// </summary>
    private static void ControlTree(SceneObject o, ControlKind kind, StopBehavior stopBehavior)
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem { IsDestroyed: false } s) s.ControlSelf(kind, stopBehavior);
        var children = o.transform.children;
        for (var i = 0; i < children.Count; i++) ControlTree(children[i].sceneObject, kind, stopBehavior);
    }

    private void ControlSelf(ControlKind kind, StopBehavior stopBehavior)
    {
        switch (kind)
        {
            case ControlKind.Play:
                PlaySelf();
                break;
            case ControlKind.Stop:
                StopSelf(stopBehavior);
                break;
            case ControlKind.Pause:
                // A start still pending is carried out first. Otherwise _playing would be false,
                // the pause would be ignored and the system would start at its next step.
                ResolveAutoPlay();
                // An idle system is not marked paused, since PlaySelf takes that mark as a request
                // to resume and would return without starting a cycle.
                if (_playing) _paused = true;
                break;
            default:
                // Clear drops the particles but leaves clock and flags alone, so a playing system
                // goes on emitting.
                _count = 0;
                break;
        }
    }

    /// <summary>Emits particles now, as the modules would, whether or not the system plays.</summary>
    public void Emit(int count) => EmitNow(count, null);

    /// <summary>Emits particles now with some values given.</summary>
    public void Emit(EmitParams emitParams, int count) => EmitNow(count, emitParams);

    /// <summary>Copies the live particles into the buffer; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer) => GetParticles(buffer.AsSpan());

    /// <summary>
    /// A buffer that is too short gets the first particles in array order and no error. Positions
    /// and velocities come out in the simulation space.
    /// </summary>
    public int GetParticles(Span<Particle> buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        _particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Replaces the live particles by the first <paramref name="size"/> of the buffer (at most max particles).</summary>
    public void SetParticles(Particle[] buffer, int size) => SetParticles(buffer.AsSpan(0, Math.Clamp(size, 0, buffer.Length)));

    /// <summary>
    /// Leaves the playing state alone: Step simulates whatever is in the array, even when the
    /// system is not playing. The particles must be given in the simulation space.
    /// </summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        var n = Math.Min(particles.Length, Math.Max(0, main.maxParticles));
        EnsureCapacity(n);
        particles[..n].CopyTo(_particles);
        _count = n;
    }

    /// <summary>
    /// Depends on the state: a paused system resumes where it was, one that is emitting carries on
    /// untouched, and any other starts a new cycle at time zero. Particles left from an earlier run
    /// stay alive in each case.
    /// </summary>
    private void PlaySelf()
    {
        _autoPlayPending = false;
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateAccumulator = 0f;
        _distanceAccumulator = 0f;
        _hasLastEmitterPosition = false;
        ResetBursts();
        // Rolled once for each start, not for each loop; a negative delay counts as none.
        _delayLeft = Math.Max(0f, main.startDelay.Evaluate(0f, gameLoop.Rand.value));
    }

    /// <summary>
    /// _playing is left set on purpose, so that Step calls Finish once no particle is left, even
    /// after a clear. The pause is lifted because paused particles would not age and the end would
    /// not come.
    /// </summary>
    private void StopSelf(StopBehavior behavior)
    {
        _autoPlayPending = false;
        _emitting = false;
        _paused = false;
        if (behavior == StopBehavior.StopEmittingAndClear) _count = 0;
    }

    /// <summary>
    /// The flag is used up even when playOnAwake is off, so switching the setting on later starts
    /// nothing until the system is registered again.
    /// </summary>
    private void ResolveAutoPlay()
    {
        if (!_autoPlayPending) return;
        _autoPlayPending = false;
        if (main.playOnAwake) PlaySelf();
    }

    private void ResetBursts()
    {
        var n = emission.Bursts.Length;
        if (_burstFired.Length != n) _burstFired = new int[n];
        else Array.Clear(_burstFired);
    }

    // ------------------------------------------------------------------ simulation

    /// <summary>One step of the given seconds (game or real, as the system runs on).</summary>
    internal void Step(float dt)
    {
        ResolveAutoPlay();
        // Must follow ResolveAutoPlay. Particles freeze too, as neither emission nor Simulate is
        // reached.
        if (_paused) return;
        dt *= Math.Max(0f, main.simulationSpeed);
        // Written as a negation so that NaN is turned away along with zero and negative steps.
        if (!(dt > 0f)) return;

        // The count is worked out before Simulate but spawned after it, so new particles are first
        // drawn where they were born and do not lose lifetime to the step that made them.
        var toEmit = _playing && _emitting ? AdvanceEmission(dt) : 0;
        Simulate(dt);
        if (toEmit > 0) EmitNow(toEmit, null);

        // Checked last, so particles spawned in the closing step of a cycle still live out their
        // time. Finish clears _playing, which limits it to one call for each play.
        if (_playing && !_emitting && _count == 0) Finish();
    }

    /// <summary>
    /// The floor of a millisecond keeps divisions by the cycle length defined and makes each wrap
    /// in AdvanceEmission use up some time.
    /// </summary>
    private float CycleLength => Math.Max(main.duration, 1e-3f);

    /// <summary>
    /// Moves the cycle clock on by dt and returns how many particles bursts, rate and distance owe
    /// for it. It spawns nothing itself.
    /// </summary>
    private int AdvanceEmission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return 0;
            // The part of the step beyond the delay still counts: with 0.05 s left and a step of
            // 0.08 s, emission advances by 0.03 s.
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        var rand = gameLoop.Rand;
        var duration = CycleLength;
        var bursts = emission.Bursts;
        // Keeps the counters in line with the bursts when their number changes during play;
        // indexing below relies on equal lengths.
        if (_burstFired.Length != bursts.Length) _burstFired = new int[bursts.Length];
        var count = 0;
        // With a duration of 1, _time 0.5 and a step of 1.7, end is 2.2 and the loop covers 0.5 to
        // 1, then 0 to 1, then 0 to 0.2, leaving _time at 0.2.
        var start = _time;
        var end = _time + dt;
        // A long step may wrap a short looping cycle several times; each wrap fires its bursts again.
        for (var wraps = 0; wraps < 1000; wraps++)
        {
            var segmentEnd = Math.Min(end, duration);
            if (emission.enabled)
            {
                for (var i = 0; i < bursts.Length; i++)
                {
                    ref readonly var b = ref bursts[i];
                    // A burst with cycleCount 0 or less repeats without limit, so an interval of
                    // zero would keep the loop below from ending.
                    var interval = Math.Max(b.repeatInterval, 1e-3f);
                    // Fires each shot due by the end of this segment. With time 0.2, interval 0.5,
                    // three cycles and a duration of 1, shots come at 0.2 and 0.7; the third, at
                    // 1.2, falls outside the cycle. The small tolerance lets a shot exactly on the
                    // boundary fire despite rounding.
                    while ((b.cycleCount <= 0 || _burstFired[i] < b.cycleCount) && b.time + _burstFired[i] * interval <= segmentEnd + 1e-6f)
                    {
                        var at = b.time + _burstFired[i] * interval;
                        // Counted before the probability roll, so a failed roll loses the shot
                        // instead of rolling for it again.
                        _burstFired[i]++;
                        if (at > duration + 1e-6f) break;
                        if (b.probability < 1f && rand.value >= b.probability) continue;
                        // MathF.Round takes halves to the even number, so 2.5 gives 2; negative
                        // counts become 0.
                        count += Math.Max(0, (int)MathF.Round(b.count.Evaluate(at / duration, rand.value)));
                    }
                }
                // The rate is sampled once, at the start of the segment, and held for its whole
                // length.
                var rate = emission.rateOverTime.Evaluate(start / duration, rand.value);
                if (rate > 0f) _rateAccumulator += rate * (segmentEnd - start);
            }
            // Strictly less: a looping step that lands exactly on the end wraps to 0 at once and
            // fires bursts set at time 0 in this same step.
            if (end < duration)
            {
                _time = end;
                break;
            }
            // Without looping the clock rests at the end and emission stops, but what was counted
            // so far is still returned and spawned.
            if (!main.loop)
            {
                _time = duration;
                _emitting = false;
                break;
            }
            end -= duration;
            start = 0f;
            ResetBursts();
        }

        if (emission.enabled)
        {
            var perUnit = emission.rateOverDistance.Evaluate(_time / duration, rand.value);
            var here = transform.position;
            if (perUnit > 0f && _hasLastEmitterPosition) _distanceAccumulator += Vector3.Distance(here, _lastEmitterPosition) * perUnit;
            // Recorded even at a rate of zero, so raising the rate later does not count the
            // distance travelled before.
            _lastEmitterPosition = here;
            _hasLastEmitterPosition = true;
        }
        var whole = MathF.Floor(_rateAccumulator + _distanceAccumulator);
        if (whole >= 1f)
        {
            // Each accumulator gives up its whole part and keeps its own fraction. A rate of 10 at
            // 0.016 s a step adds 0.16, so the first particle comes at the seventh step (1.12) and
            // 0.12 is carried on.
            var fromRate = MathF.Floor(_rateAccumulator);
            _rateAccumulator -= fromRate;
            var fromDistance = MathF.Floor(_distanceAccumulator);
            _distanceAccumulator -= fromDistance;
            // The cap keeps the float within int range before the cast.
            count += (int)Math.Min(fromRate + fromDistance, int.MaxValue / 2);
        }
        return count;
    }

    /// <summary>
    /// Ages, moves and collides the live particles and closes the gaps left by dead ones in the
    /// same pass. The write index never passes the read index, so no unread particle is overwritten
    /// and the order, which is also the draw order, is kept.
    /// </summary>
    private void Simulate(float dt)
    {
        if (_count == 0) return;
        var m = main;
        var local = m.simulationSpace == SimulationSpace.Local;
        var rot = transform.rotationZ;
        var origin = transform.position;
        var g2 = gameLoop.Physics.gravity;
        var gravity = new Vector3(g2.X, g2.Y, 0);
        // Local particles are turned by the emitter's rotation when drawn, so gravity is turned
        // the other way here to keep pointing the same way in the world.
        if (local) gravity = Rotate(gravity, -rot);
        // A modifier that is the same for all particles is evaluated once for the step; only one
        // that varies, or lies between two constants, is evaluated in the loop.
        var gravityPerParticle = !m.gravityModifier.IsConstantOverTime || m.gravityModifier.mode == CurveMode.TwoConstants;
        var cycleT = _time / CycleLength;
        var gravityStep = gravity * (m.gravityModifier.Evaluate(cycleT) * dt);

        var vol = velocityOverLifetime;
        var useVol = vol.enabled;
        // The added velocity is given in its own space; turn it into the space the particles live in.
        var volTurn = !useVol || (vol.space == SimulationSpace.Local) == local ? 0f : (local ? -rot : rot);
        var rol = rotationOverLifetime;
        var col = collision;
        var collide = col.enabled && col.HasGround;
        var sol = sizeOverLifetime;

        var ps = _particles;
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            // A copy of the struct: changes last only if it is written back to ps[write], and a
            // dead particle is dropped by not writing it.
            var p = ps[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            var age = p.normalizedAge;

            p.velocity += gravityPerParticle ? gravity * (m.gravityModifier.Evaluate(cycleT, p.Random01(1)) * dt) : gravityStep;
            // The over-lifetime velocity goes into this step's move only. Stored in p.velocity it
            // would pile up step after step.
            var move = p.velocity;
            if (useVol)
            {
                var add = new Vector3(vol.x.Evaluate(age, p.Random01(2)), vol.y.Evaluate(age, p.Random01(3)), vol.z.Evaluate(age, p.Random01(4))) * vol.speedModifier;
                move += volTurn == 0f ? add : Rotate(add, volTurn);
            }
            p.position += move * dt;
            var spin = p.angularVelocity;
            if (rol.enabled) spin += rol.angularVelocity.Evaluate(age, p.Random01(5));
            p.rotation += spin * dt;

            if (collide)
            {
                // The ground height is looked up by world X, so local particles are taken to world
                // space here and back again after the bounce.
                var world = local ? origin + Rotate(p.position, rot) : p.position;
                // Random01 gets the same argument, 6, as in the drawing code; the two must match
                // for the colliding size to follow the drawn size.
                var size = p.startSize * (sol.enabled ? sol.size.Evaluate(age, p.Random01(6)) : 1f);
                var radius = Math.Max(0f, size * 0.5f * col.radiusScale);
                var h = col.HeightAt(world.X);
                if (world.Y - radius < h)
                {
                    world.Y = h + radius;
                    var v = local ? Rotate(p.velocity, rot) : p.velocity;
                    // Only downward speed is reflected, so a particle already rising is not sent
                    // back down. With Y speed -4, bounce 0.5 and dampen 0.25, it leaves at 4 * 0.5
                    // * 0.75 = 1.5; dampening slows X as well.
                    if (v.Y < 0f) v.Y = -v.Y * col.bounce;
                    v *= 1f - Math.Clamp(col.dampen, 0f, 1f);
                    p.velocity = local ? Rotate(v, -rot) : v;
                    p.position = local ? Rotate(world - origin, -rot) : world;
                    // The loss is a share of the starting lifetime: 0.2 of 5 s takes 1 s at each
                    // contact. A particle brought to zero here is still stored and reported, and
                    // is removed by the next step.
                    p.remainingLifetime -= p.startLifetime * col.lifetimeLoss;
                    if (v.Length() < col.minKillSpeed) p.remainingLifetime = 0f;
                    // Stored before the callback, so a handler that looks up the index it is given
                    // finds the state after the bounce.
                    ps[write] = p;
                    col.onCollide?.Invoke(this, write);
                    write++;
                    continue;
                }
            }
            ps[write++] = p;
        }
        _count = write;
    }

    /// <summary>
    /// Adds up to count particles at the end of the live range. Requests beyond maxParticles are
    /// dropped, not queued: with a limit of 100 and 90 alive, asking for 30 gives 10.
    /// </summary>
    private void EmitNow(int count, EmitParams? given)
    {
        if (count <= 0) return;
        var m = main;
        count = Math.Min(count, Math.Max(0, m.maxParticles) - _count);
        if (count <= 0) return;
        EnsureCapacity(_count + count);

        var rand = gameLoop.Rand;
        var local = m.simulationSpace == SimulationSpace.Local;
        var rot = transform.rotationZ;
        var origin = transform.position;
        var cycleT = _time / CycleLength;
        var sh = shape;
        for (var k = 0; k < count; k++)
        {
            Vector3 pos, dir;
            // With no direction the start speed has no effect, so such a particle rests unless a
            // velocity is given.
            if (given is { ignoreShape: true }) { pos = Vector3.Zero; dir = Vector3.Zero; }
            else if (sh.enabled) SampleShape(sh, rand, out pos, out dir);
            else { pos = Vector3.Zero; dir = Vector3.UnitZ; }

            var speed = m.startSpeed.Evaluate(cycleT, rand.value);
            var p = new Particle
            {
                randomSeed = rand.NextUInt(),
                startLifetime = Math.Max(1e-4f, m.startLifetime.Evaluate(cycleT, rand.value)),
                startSize = m.startSize.Evaluate(cycleT, rand.value),
                startColor = m.startColor.Evaluate(cycleT, rand.value),
                rotation = m.startRotation.Evaluate(cycleT, rand.value),
            };
            // A world particle takes the emitter's place and rotation once, at birth, and does not
            // follow it afterwards; a local one stores the bare offset.
            p.position = local ? pos : origin + Rotate(pos, rot);
            p.velocity = local ? dir * speed : Rotate(dir * speed, rot);
            if (given is { } e)
            {
                // Given positions and velocities are in the simulation space, as particles store them.
                if (e.position is { } gp) p.position = gp;
                if (e.velocity is { } gv) p.velocity = gv;
                if (e.startSize is { } gs) p.startSize = gs;
                if (e.startLifetime is { } gl) p.startLifetime = Math.Max(1e-4f, gl);
                if (e.startColor is { } gc) p.startColor = gc;
                if (e.rotation is { } gr) p.rotation = gr;
            }
            // Set after the given values, so a given lifetime counts in full.
            p.remainingLifetime = p.startLifetime;
            _particles[_count++] = p;
        }
    }

    /// <summary>
    /// Picks a start point and a direction in the emitter's own frame; EmitNow applies the
    /// emitter's position and rotation for world particles.
    /// </summary>
    private static void SampleShape(ShapeModule sh, Rand rand, out Vector3 pos, out Vector3 dir)
    {
        // Inner edge as a share of the radius: thickness 1 fills the shape down to its centre, 0
        // leaves only the rim.
        var inner = 1f - Math.Clamp(sh.radiusThickness, 0f, 1f);
        var arc = Math.Clamp(sh.arc, 0f, 360f) * Mathf.Deg2Rad;
        switch (sh.shapeType)
        {
            case ParticleShapeType.Point:
                {
                    var a = rand.value * MathF.Tau;
                    pos = Vector3.Zero;
                    dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                    break;
                }
            case ParticleShapeType.Circle:
                {
                    var a = rand.value * arc;
                    // The square root spreads points evenly by area; a plain random radius would
                    // crowd them at the centre. With inner 0.5 and a roll of 0.5 the share is
                    // sqrt(0.25 + 0.75 * 0.5), about 0.79.
                    var r = sh.radius * MathF.Sqrt(inner * inner + (1 - inner * inner) * rand.value);
                    dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                    pos = dir * r;
                    break;
                }
            case ParticleShapeType.Box:
                pos = new Vector3((rand.value - 0.5f) * sh.scale.X, (rand.value - 0.5f) * sh.scale.Y, (rand.value - 0.5f) * sh.scale.Z);
                dir = Vector3.UnitZ;
                break;
            case ParticleShapeType.Edge:
                // A line along X from -radius to +radius, emitting towards +Y.
                pos = new Vector3((rand.value * 2f - 1f) * sh.radius, 0, 0);
                dir = Vector3.UnitY;
                break;
            default:
                {
                    // The remaining shapes act as a cone around this axis; a direction too short
                    // to normalize falls back to Z.
                    var axis = sh.direction.LengthSquared() > 1e-8f ? Vector3.Normalize(sh.direction) : Vector3.UnitZ;
                    // u and v span the base of the cone. The cross product with Z shrinks to
                    // nothing when the axis is nearly Z itself, so X is used there.
                    var u = MathF.Abs(axis.Z) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitZ)) : Vector3.UnitX;
                    // For an axis of -Z the flipped u makes v come out as +Y, the same as for +Z.
                    if (MathF.Abs(axis.Z) >= 0.99f && axis.Z < 0) u = -u;
                    var v = Vector3.Cross(axis, u);
                    var a = rand.value * arc;
                    var rn = MathF.Sqrt(inner * inner + (1 - inner * inner) * rand.value);
                    var radial = u * MathF.Cos(a) + v * MathF.Sin(a);
                    pos = radial * (sh.radius * rn);
                    // The tilt grows with the distance from the axis: at an angle of 30 degrees a
                    // particle halfway out leaves at 15, one at the centre goes straight along the
                    // axis.
                    var tilt = Math.Clamp(sh.angle, 0f, 90f) * Mathf.Deg2Rad * rn;
                    dir = axis * MathF.Cos(tilt) + radial * MathF.Sin(tilt);
                    break;
                }
        }
        pos += sh.position;
    }

    private void EnsureCapacity(int needed)
    {
        if (_particles.Length >= needed) return;
        // Doubles from at least 16 and stops at maxParticles, but is never below what is needed.
        // With a limit of 50, a length of 16 grows to 32 when 20 are needed, then to 50 when 40
        // are.
        var size = Math.Max(needed, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(needed, main.maxParticles)));
        Array.Resize(ref _particles, size);
    }

    private void Finish()
    {
        // Cleared before the stop action, so that an onStopped handler may call Play without its
        // new start being undone.
        _playing = false;
        switch (main.stopAction)
        {
            case StopAction.Disable: sceneObject.SetActive(false); break;
            case StopAction.Destroy: gameLoop.Destroy(sceneObject); break;
            case StopAction.Callback: onStopped?.Invoke(this); break;
        }
    }

    /// <summary>
    /// Turns about Z, counterclockwise for positive degrees, and leaves Z as it is: (1, 0) by 90
    /// gives (0, 1). Negating the angle undoes the turn, which the local and world conversions rely
    /// on.
    /// </summary>
    internal static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0f) return v;
        var r = degrees * Mathf.Deg2Rad;
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    // ------------------------------------------------------------------ drawing

    protected internal override void Emit(RenderFrame frame)
    {
        if (_count == 0) return;
        var sheet = textureSheetAnimation;
        // Sprites mode with an empty list counts as no sheet, so the plain texture is drawn whole.
        var sprites = sheet.enabled && sheet.mode == TextureSheetMode.Sprites && sheet.Sprites.Count > 0 ? sheet.Sprites : null;
        var grid = sheet.enabled && sheet.mode == TextureSheetMode.Grid && texture is not null && sheet.numTilesX * sheet.numTilesY > 1;
        var frames = sprites?.Count ?? (grid ? Math.Max(1, sheet.numTilesX) * Math.Max(1, sheet.numTilesY) : 1);

        // Sized for all live particles up front, so the loop can write without checks; old
        // contents are not needed and are not copied.
        if (_vertices.Length < _count * 6) _vertices = new DrawVertex[Math.Max(_count * 6, _vertices.Length * 2)];
        var local = main.simulationSpace == SimulationSpace.Local;
        var rot = transform.rotationZ;
        var origin = transform.position;
        var sol = sizeOverLifetime;
        var col = colorOverLifetime;
        // The whole system shares the emitter's depth; the Z of single particles is not used for
        // drawing.
        var depth = origin.Z;

        Texture? runTexture = sprites is not null ? sprites[0].texture : texture;
        // Counted in quads: runStart is the first one not yet handed to the frame, n the number
        // written. Skipped particles do not advance n, so the vertices stay contiguous.
        var runStart = 0;
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var age = p.normalizedAge;
            var size = p.startSize * (sol.enabled ? sol.size.Evaluate(age, p.Random01(6)) : 1f);
            var colour = p.startColor;
            if (col.enabled) colour *= col.color.Evaluate(age, p.Random01(7));
            // A bad number from a setting (a NaN size, an endless speed) drops that particle, not the frame.
            if (!(size > 0f) || !float.IsFinite(size) || colour.a <= 0f || !float.IsFinite(p.position.X) || !float.IsFinite(p.position.Y)) continue;

            var frameIndex = 0;
            if (frames > 1)
            {
                var cycles = Math.Max(1, sheet.cycleCount);
                // Both terms are shares of the whole sheet. With 8 frames, startFrame 2 and
                // frameOverTime 0.5 the sum is 0.75, so frame 6; sums past the end hold the last
                // frame. With 2 cycles, age 0.75 reads the curve at 0.5.
                var f = sheet.startFrame.Evaluate(age, p.Random01(8)) / frames + sheet.frameOverTime.Evaluate(age * cycles % 1f, p.Random01(9));
                frameIndex = Math.Clamp((int)(f * frames), 0, frames - 1);
            }

            Texture? tex;
            Vector2 uvMin, uvMax;
            var aspect = 1f;
            if (sprites is not null)
            {
                var s = sprites[frameIndex];
                tex = s.texture;
                var r = s.rect;
                uvMin = new Vector2(r.x / tex.width, r.y / tex.height);
                uvMax = new Vector2((r.x + r.width) / tex.width, (r.y + r.height) / tex.height);
                // The particle's size sets the height, and the width follows the sprite: 64 by 32
                // is drawn twice as wide as high.
                if (r.height > 0) aspect = r.width / r.height;
            }
            else if (grid)
            {
                tex = texture;
                var cols = Math.Max(1, sheet.numTilesX);
                var rows = Math.Max(1, sheet.numTilesY);
                // Frames run along a row, then on to the next: with 4 columns, frame 5 is column 1
                // of row 1, counting from 0.
                var cx = frameIndex % cols;
                var cy = frameIndex / cols;
                uvMin = new Vector2((float)cx / cols, (float)cy / rows);
                uvMax = new Vector2((float)(cx + 1) / cols, (float)(cy + 1) / rows);
            }
            else
            {
                tex = texture;
                uvMin = Vector2.Zero;
                uvMax = Vector2.One;
            }

            if (!ReferenceEquals(tex, runTexture))
            {
                // Pictures from different textures cannot share one triangle list.
                if (n > runStart) frame.AddTriangles(runTexture, _vertices.AsSpan(runStart * 6, (n - runStart) * 6), materialName, depth);
                runStart = n;
                runTexture = tex;
            }

            var centre = local ? origin + Rotate(p.position, rot) : p.position;
            var hx = size * 0.5f * aspect;
            var hy = size * 0.5f;
            // Local particles turn with the emitter; world ones keep their own rotation.
            var a = (p.rotation + (local ? rot : 0f)) * Mathf.Deg2Rad;
            var cs = MathF.Cos(a);
            var sn = MathF.Sin(a);
            // Half the width and half the height as turned vectors at right angles; the four
            // corners are the centre plus or minus each.
            var ax = new Vector2(hx * cs, hx * sn);
            var ay = new Vector2(-hy * sn, hy * cs);
            var c2 = new Vector2(centre.X, centre.Y);
            // uv v runs from the top row, so the bottom corners take the larger v.
            var bl = new DrawVertex(c2 - ax - ay, new Vector2(uvMin.X, uvMax.Y), colour);
            var br = new DrawVertex(c2 + ax - ay, new Vector2(uvMax.X, uvMax.Y), colour);
            var tr = new DrawVertex(c2 + ax + ay, new Vector2(uvMax.X, uvMin.Y), colour);
            var tl = new DrawVertex(c2 - ax + ay, new Vector2(uvMin.X, uvMin.Y), colour);
            var o = n * 6;
            _vertices[o] = bl;
            _vertices[o + 1] = br;
            _vertices[o + 2] = tr;
            _vertices[o + 3] = bl;
            _vertices[o + 4] = tr;
            _vertices[o + 5] = tl;
            n++;
        }
        // Hands over the last run, which no change of texture has closed.
        if (n > runStart) frame.AddTriangles(runTexture, _vertices.AsSpan(runStart * 6, (n - runStart) * 6), materialName, depth);
    }

    // ------------------------------------------------------------------ registration and copies

    internal override void OnRegister()
    {
        base.OnRegister();
        gameLoop.Particles.Add(this);
        // A system taken out while playing carries on when registered again; one that had ended
        // becomes due for another automatic start.
        if (!_playing) _autoPlayPending = true;
    }

    internal override void OnUnregister()
    {
        base.OnUnregister();
        gameLoop.Particles.Remove(this);
    }

    internal override void OnRenewed()
    {
        base.OnRenewed();
        // Taken out of a pool: it starts as a system just added, with its settings and its
        // buffers kept (grown once, they are the point of keeping it).
        _count = 0;
        _playing = _emitting = _paused = false;
        // OnRegister is what raises this again, so renewal alone starts nothing.
        _autoPlayPending = false;
        _time = 0f;
        _delayLeft = 0f;
        _rateAccumulator = 0f;
        _distanceAccumulator = 0f;
        _lastEmitterPosition = Vector3.Zero;
        _hasLastEmitterPosition = false;
        Array.Clear(_burstFired);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // Each copy needs its own modules, or changing a setting on one system would change it on
        // the other.
        main = main.Copy();
        emission = emission.Copy();
        shape = shape.Copy();
        velocityOverLifetime = velocityOverLifetime.Copy();
        sizeOverLifetime = sizeOverLifetime.Copy();
        colorOverLifetime = colorOverLifetime.Copy();
        rotationOverLifetime = rotationOverLifetime.Copy();
        textureSheetAnimation = textureSheetAnimation.Copy();
        collision = collision.Copy();
        // A copy starts fresh: its own buffers, no particles, playing on its first step if asked.
        _particles = Array.Empty<Particle>();
        _vertices = Array.Empty<DrawVertex>();
        _burstFired = Array.Empty<int>();
        _count = 0;
        _playing = _emitting = _paused = false;
        _autoPlayPending = false;
        // Delay, accumulators and last position need no reset here: AdvanceEmission reads them
        // only after PlaySelf has set them up.
        _time = 0;
    }
}
