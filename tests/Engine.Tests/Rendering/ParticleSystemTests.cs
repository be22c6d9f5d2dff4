/*
 * Checks the life of particles from emission to the stop notification, their access through
 * buffers, and what is handed to the renderer. Debris creates a system that emits nothing by
 * itself, so particles come only from Emit or a burst and their numbers can be predicted.
 * World.Frames then moves time on, and the frame counts work out at about 60 frames per second.
 * Counts changed by Emit or SetParticles are read at once, without a frame in between.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    [Fact]
    public void Emitted_particles_live_their_lifetime_and_the_stop_notification_comes_once()
    {
        using var world = new World();
        var ps = Debris(capacity: 100, lifetime: 0.5f);
        var stops = 0;
        ps.Stopped += _ => stops++;

        // Play is never called here, so the stop notification must also come for a system that
        // only had particles emitted by hand.
        ps.Emit(10);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsAlive());

        // Twenty frames are about 0.33 s, short of the 0.5 s lifetime; with the next fifteen the
        // total is about 0.58 s and all the particles are gone.
        world.Frames(20);
        Assert.Equal(10, ps.ParticleCount);
        world.Frames(15);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.Equal(1, stops);

        world.Frames(60);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void A_playing_system_stops_after_its_duration_or_on_stop_but_a_looping_one_only_on_stop()
    {
        using var world = new World();
        var once = Debris(capacity: 100, lifetime: 0.2f);
        once.Main.Duration = 0.5f;
        once.Main.Loop = false;
        var looping = Debris(capacity: 100, lifetime: 0.2f);
        looping.Main.Loop = true;
        looping.Main.Duration = 0.5f;
        var stopped = new List<ParticleSystem>();
        once.Stopped += stopped.Add;
        looping.Stopped += stopped.Add;
        once.Play();
        looping.Play();

        // One second covers the duration of 0.5 s twice. The rate is zero, so the stop comes from
        // the duration alone, and the looping system must start over without reporting one.
        world.Frames(60);
        Assert.Equal([once], stopped);
        Assert.True(looping.IsPlaying);

        looping.Stop(behaviour: ParticleSystemStopBehavior.StopEmittingAndClear);
        // The notification has to have arrived by the end of the next frame.
        world.Frames(1);
        Assert.Equal([once, looping], stopped);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_settings_made_right_after_adding()
    {
        using var world = new World();
        var ps = new GameObject("Smoke").AddComponent<ParticleSystem>();
        // These settings are made after the component was added, so playing on awake must not have
        // fixed its values by then. A rate of 60 for one second would give about 60 particles, and
        // the limit holds them at 25.
        ps.Emission.RateOverTime = 60f;
        ps.Main.MaxParticles = 25;

        world.Frames(60);

        Assert.True(ps.IsPlaying);
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void Particles_are_read_and_written_back_by_start_index_and_never_beyond_capacity()
    {
        using var world = new World();
        var ps = Debris(capacity: 4, lifetime: 5f);
        ps.Emit(1);
        // New particles are added behind the existing ones, so the count before emitting is the
        // index of the first new one. Only 3 of the 10 fit into the capacity of 4.
        var start = ps.ParticleCount;
        ps.Emit(10);
        Assert.Equal(4, ps.ParticleCount);

        var buffer = new Particle[3];
        Assert.Equal(3, ps.GetParticles(buffer, 3, start));
        for (var j = 0; j < 3; j++)
        {
            buffer[j].Position = new Vector3(j, 2f * j, 3f * j);
            buffer[j].StartColor = new Color32((byte)(10 * j), 20, 30);
            buffer[j].StartSize3D = new Vector3(1f, 2f, 3f);
            buffer[j].Rotation3D = new Vector3(10f, 20f, 30f);
        }

        // The start index applies to the system and not to the buffer: buffer[0] goes to particle
        // 1, and particle 0 is left alone.
        ps.SetParticles(buffer, 3, start);

        var all = new Particle[8];
        // The buffer is larger than needed, and the return value tells how many entries were
        // filled.
        Assert.Equal(4, ps.GetParticles(all));
        for (var j = 0; j < 3; j++)
        {
            Assert.Equal(new Vector3(j, 2f * j, 3f * j), all[start + j].Position);
            Assert.Equal(new Color32((byte)(10 * j), 20, 30), all[start + j].StartColor);
            Assert.Equal(new Vector3(1f, 2f, 3f), all[start + j].StartSize3D);
            Assert.Equal(new Vector3(10f, 20f, 30f), all[start + j].Rotation3D);
        }

        // A particle written back with no lifetime left is removed at once, so 4 become 3 without
        // a frame passing.
        buffer[1].RemainingLifetime = 0f;
        ps.SetParticles(buffer, 3, start);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Alive_asks_the_children_and_a_deactivated_system_keeps_no_particles()
    {
        using var world = new World();
        var parent = Debris(capacity: 10, lifetime: 1f);
        var child = new GameObject("Sparks", parent.Transform).AddComponent<ParticleSystem>();
        child.Main.PlayOnAwake = false;
        child.Emit(3);

        // The parent has no particles and is not playing. Only the child's three make it count as
        // alive, and children are asked by default.
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive());

        // Switching the parent off must clear the child's particles as well, since the last check
        // asks both. Neither plays on awake, so switching it on again starts nothing.
        parent.GameObject.SetActive(false);
        parent.GameObject.SetActive(true);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Bursts_fire_at_their_time_in_world_space_and_are_drawn_as_coloured_cubes()
    {
        using var world = new World();
        new GameObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
        var ps = Debris(capacity: 100, lifetime: 1f);
        ps.Transform.Position = new Vector3(0f, 0f, 5f);
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.StartColor = new Color32(200, 10, 10);
        ps.Main.StartSize = 0.5f;
        ps.Emission.SetBursts(new ParticleBurst(0.1f, 6f));
        ps.Play();

        // Three frames are about 0.05 s, before the burst at 0.1 s; five more reach about 0.13 s,
        // after it.
        world.Frames(3);
        Assert.Equal(0, ps.ParticleCount);
        world.Frames(5);
        Assert.Equal(6, ps.ParticleCount);

        var frame = RenderModule.Of(world).Frame;
        var draw = Assert.Single(frame.Particles);
        Assert.Equal(6, draw.Count);
        // The draw holds only a range, so its particles are found in the frame's shared instance
        // list from Start onwards.
        var instance = frame.ParticleInstances[draw.Start];
        Assert.Equal(new Color32(200, 10, 10), instance.Color);
        // With no speed and no shape the particles stay where the system stands. For an unturned
        // cube the first matrix entry is its size, 0.5.
        Assert.Equal(new Vector3(0f, 0f, 5f), instance.World.Translation);
        Assert.Equal(0.5f, instance.World.M11, 4);
    }

    /// <summary>
    /// Turns off all that would add or move particles unasked: playing on awake, the emission rate,
    /// the start speed and the shape. Tests switch back on only what they need.
    /// </summary>
    private static ParticleSystem Debris(int capacity, float lifetime)
    {
        var ps = new GameObject("Debris").AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.MaxParticles = capacity;
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSpeed = 0f;
        ps.Shape.Enabled = false;
        ps.Emission.RateOverTime = 0f;
        return ps;
    }
}
