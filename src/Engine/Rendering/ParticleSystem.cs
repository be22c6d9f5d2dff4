/*
 * Emits, ages and draws particles held in one array whose first _count slots are live. Each
 * Simulate call starts a pending play, emits for the elapsed time, moves and removes particles,
 * and then completes a stop once none are left. EmitCore makes the new particles for the rate, the
 * bursts and manual Emit calls alike, while SetParticles can write them in directly. The state
 * ties these together: anything that puts particles into a stopped system moves it to Stopping, so
 * their deaths still raise the event. Collect only reads the particles and turns them into cube
 * instances for the frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Particles drawn as instanced cubes, simulated once per frame on the main thread. New particles are
/// appended, and the order of live ones never changes, so the particles just emitted are the last ones
/// and can be read and written back by their start index.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// Scratch list that Children refills on each call, kept to avoid a new list every time.
    /// </summary>
    private readonly List<ParticleSystem> _children = [];
    /// <summary>
    /// Slots from _count on hold leftovers. Lowering _count is therefore enough to remove particles
    /// from the end.
    /// </summary>
    private Particle[] _particles = [];
    private int _count;
    private State _state = State.Stopped;
    private float _time;
    /// <summary>
    /// The fraction of a particle still owed by the emission rate. At 10 per second and steps of
    /// 0.016 s it gains 0.16 a step, so the first particle comes on the seventh step, at 1.12, and
    /// 0.12 carries over.
    /// </summary>
    private float _emitAccumulator;
    private RandomSource _random = new();
    private ParticleSystemRenderer? _renderer;
    /// <summary>
    /// Set when the system is enabled and used up by the next Simulate; an explicit Play or Stop
    /// before then cancels it.
    /// </summary>
    private bool _playOnAwakePending;

    private enum State
    {
        /// <summary>
        /// Not emitting and without live particles.
        /// </summary>
        Stopped,

        /// <summary>Not emitting by itself; the stop notification follows once the live particles die.</summary>
        Stopping,
        Playing,
    }

    /// <summary>Raised once each time the system has stopped and its last particle died (and after a clearing stop).</summary>
    public event Action<ParticleSystem>? Stopped;

    public ParticleMainSettings Main { get; } = new();

    public ParticleEmissionSettings Emission { get; } = new();

    public ParticleShapeSettings Shape { get; } = new();

    public ParticleLifetimeSettings OverLifetime { get; } = new();

    /// <summary>
    /// Looks the renderer up again if the cached one was destroyed, and adds one when the object
    /// has none, so reading this property can change the object.
    /// </summary>
    public ParticleSystemRenderer Renderer => _renderer is { IsDestroyed: false } ? _renderer : _renderer = GetComponent<ParticleSystemRenderer>() ?? GameObject.AddComponent<ParticleSystemRenderer>();

    public int ParticleCount => _count;

    public bool IsPlaying => _state == State.Playing;

    public bool IsEmitting => _state == State.Playing;

    /// <summary>
    /// False while the last particles of a stopping system are still alive, when IsPlaying is false
    /// as well. Use IsAlive to ask whether anything is left to see.
    /// </summary>
    public bool IsStopped => _state == State.Stopped;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Reseeds the system's random draws, for repeatable effects.</summary>
    public int RandomSeed
    {
        set => _random = new RandomSource(value);
    }

    public void Play(bool withChildren = true)
    {
        _playOnAwakePending = false;
        // Playing again while already playing does not restart the cycle. A system that is still
        // stopping does start a new one and keeps its live particles.
        if (_state != State.Playing)
        {
            _state = State.Playing;
            _time = 0f;
            _emitAccumulator = 0f;
        }

        if (withChildren)
        {
            foreach (var c in Children())
            {
                // Passing false keeps each child from gathering and starting its own children
                // again.
                c.Play(false);
            }
        }
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behaviour = ParticleSystemStopBehavior.StopEmitting)
    {
        _playOnAwakePending = false;
        // A system that is already stopped stays so, and stopping it again raises no second
        // notification.
        if (_state == State.Playing)
        {
            _state = State.Stopping;
        }

        if (behaviour == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            // With no particles left, the next Simulate finds the stop complete and raises the
            // event then, not inside this call.
            _count = 0;
        }

        if (withChildren)
        {
            foreach (var c in Children())
            {
                c.Stop(false, behaviour);
            }
        }
    }

    /// <summary>Removes every particle; a playing system goes on emitting.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
        {
            foreach (var c in Children())
            {
                c.Clear(false);
            }
        }
    }

    /// <summary>
    /// Whether the system has live particles or will make more; with children, any of them too. (This hides
    /// the component's own liveness property on this type; use <see cref="Component.IsDestroyed"/> for that.)
    /// </summary>
    public new bool IsAlive(bool withChildren = true)
    {
        // A stopping system whose particles were just cleared counts as finished here, even though
        // its event is still to come.
        if (_state == State.Playing || _count > 0)
        {
            return true;
        }

        if (withChildren)
        {
            foreach (var c in Children())
            {
                if (c.IsAlive(false))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Emits particles now, as many as fit under the maximum. Their deaths still end in a stop notification.</summary>
    public void Emit(int count) => EmitCore(count, null);

    public void Emit(EmitParams emitParams, int count) => EmitCore(count, emitParams);

    /// <summary>Copies up to <paramref name="size"/> live particles from index <paramref name="offset"/> into the buffer; returns how many.</summary>
    public int GetParticles(Particle[] buffer, int size = -1, int offset = 0)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        // A negative size means the whole buffer. An offset at or past the live count leaves
        // nothing to copy: with 10 live particles, offset 8 and room for 16, the result is 2.
        var n = Math.Min(size < 0 ? buffer.Length : Math.Min(size, buffer.Length), _count - offset);
        if (n <= 0)
        {
            return 0;
        }

        Array.Copy(_particles, offset, buffer, 0, n);
        return n;
    }

    /// <summary>
    /// Writes particles from the buffer over the live ones from index <paramref name="offset"/>, appending
    /// past the end up to the maximum; particles written with no lifetime left are removed.
    /// </summary>
    public void SetParticles(Particle[] buffer, int size = -1, int offset = 0)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // An offset equal to the count is allowed and appends. Anything beyond would leave a gap
        // of leftover slots among the live particles.
        if (offset < 0 || offset > _count)
        {
            throw new ArgumentOutOfRangeException(nameof(offset), $"Offset {offset} is outside the {_count} live particles.");
        }

        // Cut to the room left under the maximum: with a maximum of 1000, offset 995 and 20
        // particles in the buffer, 5 are written and the rest ignored.
        var n = Math.Min(size < 0 ? buffer.Length : Math.Min(size, buffer.Length), Main.MaxParticles - offset);
        if (n <= 0)
        {
            return;
        }

        EnsureCapacity(offset + n);
        Array.Copy(buffer, 0, _particles, offset, n);
        // Writing into the middle must not drop the live particles behind the written range.
        _count = Math.Max(_count, offset + n);
        // Closes the gaps, so start indices noted before this call may no longer point at the same
        // particles.
        RemoveDead();
        // Without this a stopped system would never announce the end of the particles just
        // written.
        if (_state == State.Stopped && _count > 0)
        {
            _state = State.Stopping;
        }
    }

    /// <summary>The world box around the live particles.</summary>
    public Bounds ComputeBounds()
    {
        if (_count == 0)
        {
            return new Bounds(Transform.Position, default);
        }

        var local = Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var m = Transform.LocalToWorldMatrix;
        var first = local ? Vector3.Transform(_particles[0].Position, m) : _particles[0].Position;
        // Starting at the first particle instead of a default box keeps the world origin out of
        // the result.
        var b = new Bounds(first, default);
        for (var i = 0; i < _count; i++)
        {
            var p = local ? Vector3.Transform(_particles[i].Position, m) : _particles[i].Position;
            b.Encapsulate(new Bounds(p, _particles[i].StartSize3D * 0.5f));
        }

        return b;
    }

    /// <summary>
    /// The order matters: particles emitted in this step are aged by the full step as well, and the
    /// stop test comes last so it sees deaths from the same step.
    /// </summary>
    internal void Simulate(float deltaTime)
    {
        if (_playOnAwakePending)
        {
            _playOnAwakePending = false;
            if (Main.PlayOnAwake)
            {
                // Children are left out because each system sets its own pending flag when it is
                // enabled.
                Play(false);
            }
        }

        var dt = deltaTime * Main.SimulationSpeed;
        if (_state == State.Playing)
        {
            RunEmission(dt);
        }

        if (_count > 0)
        {
            Integrate(dt);
        }

        if (_state == State.Stopping && _count == 0)
        {
            // The state changes before the event, so a handler that calls Play or Emit starts from
            // a stopped system and its new state is kept. The stop action still runs after the
            // handlers.
            _state = State.Stopped;
            Stopped?.Invoke(this);
            switch (Main.StopAction)
            {
                case ParticleSystemStopAction.Disable:
                    GameObject.SetActive(false);
                    break;
                case ParticleSystemStopAction.Destroy:
                    GameObject.Destroy(GameObject);
                    break;
            }
        }
    }

    internal void Collect(RenderFrame frame, uint viewMask, Material fallback)
    {
        if (_count == 0 || !Renderer.Enabled)
        {
            return;
        }

        // This system's instances are added without a break from here, so one start and count
        // describe them all in a single draw.
        var start = frame.ParticleInstances.Count;
        var local = Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var toWorld = Transform.LocalToWorldMatrix;
        var endSize = OverLifetime.EndSizeMultiplier;
        var endColor = OverLifetime.EndColor;
        // White changes nothing, so the conversion to float colours and back is skipped for each
        // particle.
        var tint = endColor != ColorF.White;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var age = p.NormalizedAge;
            // Goes from the full start size at birth to the end multiplier at death: with an end
            // multiplier of 0, a particle at a quarter of its life is drawn at 0.75 of its size.
            var size = p.StartSize3D * MathX.LerpUnclamped(1f, endSize, age);
            // Scale, then rotation, then translation, written out: the two full products cost more than
            // everything else a particle needs, and a burst of debris has thousands.
            var m = Matrix4x4.CreateFromQuaternion(MathX.Euler(p.Rotation3D));
            // System.Numerics multiplies row vectors, so scaling before rotating means scaling
            // each of the first three rows by one axis of the size.
            m.M11 *= size.X;
            m.M12 *= size.X;
            m.M13 *= size.X;
            m.M21 *= size.Y;
            m.M22 *= size.Y;
            m.M23 *= size.Y;
            m.M31 *= size.Z;
            m.M32 *= size.Z;
            m.M33 *= size.Z;
            m.M41 = p.Position.X;
            m.M42 = p.Position.Y;
            m.M43 = p.Position.Z;
            if (local)
            {
                // The particle's own matrix comes first and the system's second, so local
                // particles follow the object as it moves, turns and scales.
                m *= toWorld;
            }

            var color = tint ? (p.StartColor.ToColor() * ColorF.Lerp(ColorF.White, endColor, age)).ToColor32() : p.StartColor;
            frame.ParticleInstances.Add(new ParticleInstance(m, color));
        }

        frame.Particles.Add(new ParticleDraw(Renderer.Material ?? fallback, start, _count, GameObject.Layer, viewMask));
    }

    /// <summary>
    /// Reading the property makes sure a renderer exists from the start.
    /// </summary>
    protected internal override void Awake() => _ = Renderer;

    protected internal override void OnEnable()
    {
        RenderModule.Of(World).Register(this);
        // Played at the next simulation rather than here, so code that adds a system and then sets it up
        // gets the settings it chose (and a Play or Stop of its own wins).
        _playOnAwakePending = true;
    }

    /// <summary>An inactive system keeps nothing: a pooled effect must not show its old particles when it comes back.</summary>
    protected internal override void OnDisable()
    {
        RenderModule.Of(World).Unregister(this);
        // Sets the state directly instead of going through Stopping, so disabling raises no stop
        // notification. The clock and the owed fraction stay as they are; Play resets them.
        _count = 0;
        _state = State.Stopped;
    }

    private List<ParticleSystem> Children()
    {
        _children.Clear();
        GameObject.GetComponentsInChildren(_children, includeInactive: true);
        // Callers have already handled this system, so it must not turn up among its children. The
        // returned list is shared and holds only until the next call.
        _children.Remove(this);
        return _children;
    }

    private void EnsureCapacity(int needed)
    {
        if (_particles.Length < needed)
        {
            // Doubles from at least 16 but not past the maximum, unless more is needed: from 16
            // slots with 17 needed, it grows to 32 with a maximum of 1000 and to 20 with a maximum
            // of 20.
            Array.Resize(ref _particles, Math.Min(Math.Max(needed, Math.Max(16, _particles.Length * 2)), Math.Max(needed, Main.MaxParticles)));
        }
    }

    private void RunEmission(float dt)
    {
        // The lower limit keeps the remainder below from dividing by zero.
        var duration = MathF.Max(Main.Duration, 0.0001f);
        var from = _time;
        var to = _time + dt;
        if (Emission.Enabled)
        {
            // A random rate is drawn anew each step, and a negative one counts as zero.
            _emitAccumulator += MathF.Max(0f, Emission.RateOverTime.Evaluate(_random)) * dt;
            var n = (int)_emitAccumulator;
            // The whole part is taken off even if EmitCore has no room for it, so a full system
            // does not build up a backlog to release later.
            _emitAccumulator -= n;
            EmitCore(n, null);
        }

        if (to < duration)
        {
            Bursts(from, to);
            _time = to;
            return;
        }

        // The step reaches the end of the cycle, so its bursts are split there. At 4.9 s of a 5 s
        // cycle, a step of 0.3 s covers 4.9 to 5, and a looping system then covers 0 to 0.2 of the
        // next cycle.
        Bursts(from, duration);
        if (Main.Loop)
        {
            // Carry the overshoot into the next cycle, with that cycle's early bursts.
            _time = (to - duration) % duration;
            Bursts(0f, _time);
        }
        else
        {
            _time = duration;
            // Emission ends here, but the particles live on; Simulate finishes the stop when the
            // last one dies.
            _state = State.Stopping;
        }
    }

    private void Bursts(float from, float to)
    {
        if (!Emission.Enabled)
        {
            return;
        }

        foreach (var b in Emission.Bursts)
        {
            // A cycle count below 1 still fires once.
            var cycles = Math.Max(1, b.Cycles);
            for (var c = 0; c < cycles; c++)
            {
                // A burst at 1 s with 3 cycles 0.5 s apart is due at 1, 1.5 and 2 s.
                var t = b.Time + (c * MathF.Max(b.Interval, 0.0001f));
                // The start belongs to the window and the end does not, so a burst on the border
                // between two steps fires only in the later one. One due at or after the end of
                // the cycle does not fire.
                if (t >= from && t < to)
                {
                    EmitCore((int)MathF.Round(b.Count.Evaluate(_random)), null);
                }
            }
        }
    }

    private void EmitCore(int count, EmitParams? overrides)
    {
        // The room can be negative if the maximum was lowered below the live count; nothing is
        // emitted then, and live particles are kept.
        var n = Math.Min(count, Main.MaxParticles - _count);
        if (n <= 0)
        {
            return;
        }

        EnsureCapacity(_count + n);
        var world = Main.SimulationSpace == ParticleSystemSimulationSpace.World;
        var toWorld = Transform.LocalToWorldMatrix;
        var rotation = Transform.Rotation;
        for (var i = 0; i < n; i++)
        {
            var (position, direction) = SampleShape();
            if (world)
            {
                position = Vector3.Transform(position, toWorld);
                // The position takes the full matrix but the direction only the rotation, so the
                // object's scale widens the shape without changing the speed.
                direction = Vector3.Transform(direction, rotation);
            }

            var p = new Particle
            {
                Position = position,
                Velocity = direction * Main.StartSpeed.Evaluate(_random),
                StartColor = Main.StartColor.Evaluate(_random).ToColor32(),
                StartSize3D = Main.StartSize3D
                    ? new Vector3(Main.StartSizeX.Evaluate(_random), Main.StartSizeY.Evaluate(_random), Main.StartSizeZ.Evaluate(_random))
                    : new Vector3(Main.StartSize.Evaluate(_random)),
                Rotation3D = Main.StartRotation3D
                    ? new Vector3(Main.StartRotationX.Evaluate(_random), Main.StartRotationY.Evaluate(_random), Main.StartRotationZ.Evaluate(_random))
                    : new Vector3(0f, 0f, Main.StartRotation.Evaluate(_random)),
                AngularVelocity3D = new Vector3(
                    OverLifetime.AngularVelocityX.Evaluate(_random),
                    OverLifetime.AngularVelocityY.Evaluate(_random),
                    OverLifetime.AngularVelocityZ.Evaluate(_random)),
            };
            // Random values are drawn in a fixed order and before the overrides are looked at, so
            // what a seeded system draws does not depend on which fields a caller overrides.
            // Reordering the draws changes seeded effects.
            var lifetime = Main.StartLifetime.Evaluate(_random);
            if (overrides is { } o)
            {
                if (o.Position is { } pos)
                {
                    // With the shape applied, only the sampled offset from the system is added to
                    // the given position. In world space the system's own position is taken off
                    // first: a system at x 10 with a sample at 11 and a given 5 yields 6.
                    p.Position = o.ApplyShapeToPosition ? pos + (p.Position - (world ? toWorld.Translation : Vector3.Zero)) : pos;
                }

                p.Velocity = o.Velocity ?? p.Velocity;
                p.StartColor = o.StartColor ?? p.StartColor;
                p.StartSize3D = o.StartSize3D ?? p.StartSize3D;
                p.Rotation3D = o.Rotation3D ?? p.Rotation3D;
                lifetime = o.StartLifetime ?? lifetime;
            }

            p.StartLifetime = lifetime;
            // Both start equal, so a particle with a positive lifetime begins at a normalized age
            // of 0.
            p.RemainingLifetime = lifetime;
            _particles[_count++] = p;
        }

        // A manual Emit on a stopped system gets its end noticed this way; a playing system stays
        // playing.
        if (_state == State.Stopped)
        {
            _state = State.Stopping;
        }
    }

    /// <summary>
    /// Returns a position and a unit direction in local space; EmitCore converts both when the
    /// simulation runs in world space.
    /// </summary>
    private (Vector3 Position, Vector3 Direction) SampleShape()
    {
        if (!Shape.Enabled)
        {
            return (Vector3.Zero, Vector3.UnitZ);
        }

        switch (Shape.ShapeType)
        {
            case ParticleShapeType.Sphere:
                {
                    var d = _random.OnUnitSphere();
                    // The cube root spreads particles evenly through the volume instead of
                    // crowding them at the centre. A draw of 0.125 lands at half the radius, and
                    // the inner ball of that size holds an eighth of the volume.
                    return (d * (Shape.Radius * MathF.Cbrt(_random.Value)), d);
                }

            case ParticleShapeType.Hemisphere:
                {
                    var d = _random.OnUnitSphere();
                    // Mirrors the lower half upward, so each draw is usable and none has to be
                    // repeated.
                    d.Y = MathF.Abs(d.Y);
                    return (d * (Shape.Radius * MathF.Cbrt(_random.Value)), d);
                }

            case ParticleShapeType.Box:
                {
                    var h = Shape.BoxSize * 0.5f;
                    return (new Vector3(_random.Range(-h.X, h.X), _random.Range(-h.Y, h.Y), _random.Range(-h.Z, h.Z)), Vector3.UnitZ);
                }

            default:
                {
                    var disc = _random.InsideUnitCircle();
                    // Held to 89 degrees because the tangent grows without limit towards 90.
                    var spread = MathF.Tan(Math.Clamp(Shape.Angle, 0f, 89f) * MathX.Deg2Rad);
                    var position = new Vector3(disc.X * Shape.Radius, disc.Y * Shape.Radius, 0f);
                    // The same disc point sets both place and tilt, so the centre flies straight
                    // and the rim leans by the full angle. At 45 degrees, a rim point (1, 0) gives
                    // (1, 0, 1), or about (0.707, 0, 0.707) at unit length.
                    var direction = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                    return (position, direction);
                }
        }
    }

    private void Integrate(float dt)
    {
        var gravity = Gravity * (Main.GravityModifier * dt);
        if (Main.SimulationSpace == ParticleSystemSimulationSpace.Local)
        {
            // Gravity pulls down in the world, whichever way the system is turned.
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        }

        // The share of speed kept in this step: drag 2 over 0.1 s keeps 0.8. The limit at zero
        // stops a long step from reversing the motion.
        var drag = MathF.Max(0f, 1f - (OverLifetime.Drag * dt));
        // Survivors slide forward over the dead in one pass. The write position never gets ahead
        // of the read position, so nothing unread is lost and the order stays.
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                continue;
            }

            // The velocity is updated before the position, so gravity and drag already count in
            // this step's movement.
            p.Velocity = (p.Velocity + gravity) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation3D += p.AngularVelocity3D * dt;
            _particles[write++] = p;
        }

        _count = write;
    }

    /// <summary>
    /// Packs the array as Integrate does, but without any time passing, for particles written from
    /// outside.
    /// </summary>
    private void RemoveDead()
    {
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_particles[i].RemainingLifetime > 0f)
            {
                _particles[write++] = _particles[i];
            }
        }

        _count = write;
    }
}
