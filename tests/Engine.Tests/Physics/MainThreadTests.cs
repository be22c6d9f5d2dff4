#if DEBUG
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The debug build's guard: the physics is the main thread's, and a worker that touches it is named at once.</summary>
public class MainThreadTests
{
    [Fact]
    public void A_body_made_changed_or_stepped_off_the_world_s_thread_fails_loudly_and_the_world_is_left_as_it_was()
    {
        using var log = Log.Capture();
        using var world = new World();
        var (_, rb) = PhysicsScene.Box("Box", new Vector3(0f, 5f, 0f));
        var stray = PhysicsScene.Sphere("Stray", new Vector3(4f, 0f, 0f)).GetComponent<SphereCollider>()!;
        stray.Enabled = false;
        world.Steps(1);
        var physics = PhysicsWorld.Of(world);
        var bodies = physics.BodyCount;
        var velocity = rb.LinearVelocity;

        var failures = OnAnotherThread(() => new[]
        {
            Record.Exception(() => rb.LinearVelocity = Vector3.One),
            Record.Exception(() => rb.AddForce(Vector3.UnitX)),
            Record.Exception(rb.WakeUp),
            Record.Exception(() => physics.Simulate(PhysicsScene.Step)),
            Record.Exception(() => physics.Raycast(Vector3.Zero, Vector3.UnitY)),
        });

        // Enabling runs through the behaviour runner, which logs what its callbacks throw.
        OnAnotherThread(() => stray.Enabled = true);

        Assert.All(failures, f => Assert.Contains("off the main thread", Assert.IsType<InvalidOperationException>(f).Message));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Adding the collider Stray", StringComparison.Ordinal));
        Assert.Equal(bodies, physics.BodyCount);
        Assert.Equal(velocity, rb.LinearVelocity);

        // On the world's own thread the same calls are as they always were.
        rb.LinearVelocity = Vector3.One;
        world.Steps(1);
        Assert.True(rb.LinearVelocity.X > 0.9f);
    }

    private static T OnAnotherThread<T>(Func<T> work)
    {
        T result = default!;
        var thread = new Thread(() => result = work());
        thread.Start();
        thread.Join();
        return result;
    }
}
#endif
