/*
 * Checks how an impact velocity becomes a camera shake on a vehicle. The theory asks the source
 * directly for the shake vector. The first fact drives a fake penetration component and reads the
 * active impulse count from the world's camera director, which covers the path from collision to
 * camera. The last fact copies the authored shaker config into a source and compares the fields.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Cameras;

public sealed class VehicleImpulseSourceTests
{
    /// <summary>
    /// Length 0.5 pointing down, so the expected shakes can be worked out by hand.
    /// </summary>
    private static readonly Vector3 DefaultVelocity = new(0f, -0.5f, 0f);

    /// <summary>
    /// With scaling, a speed of 16 gives a root of 4, and 0.5 × 4 = 2. With impact direction, that
    /// length points against the travel: 16 along +x gives -2 on x. A speed of 3.9 lies under the
    /// minimum of 4 and gives null.
    /// </summary>
    [Theory]
    //          impact velocity,  scale by speed, impact direction, expected shake (null: none)
    [InlineData(0f, 0f, 16f, false, false, 0f, -0.5f, 0f)]
    [InlineData(0f, 0f, 16f, true, false, 0f, -2f, 0f)]
    [InlineData(0f, 0f, 16f, false, true, 0f, 0f, -0.5f)]
    [InlineData(16f, 0f, 0f, true, true, -2f, 0f, 0f)]
    [InlineData(0f, 0f, 3.9f, true, true, float.NaN, 0f, 0f)]
    public void Ploughing_shakes_by_the_root_of_the_speed_and_against_the_travel_when_told(
        float vx, float vy, float vz, bool scaleWithSpeed, bool impactDirection, float x, float y, float z)
    {
        using var world = new World();
        var source = Source(world, scaleWithSpeed, impactDirection);

        var shake = source.ShakeFor(new Vector3(vx, vy, vz));

        // A float argument cannot be null, so NaN in x marks a row that expects no shake.
        if (float.IsNaN(x))
        {
            Assert.Null(shake);
            return;
        }

        Assert.NotNull(shake);
        Assert.Equal(new Vector3(x, y, z), shake.Value);
    }

    [Fact]
    public void A_penetration_fast_enough_sends_one_shake_and_a_disabled_source_sends_none()
    {
        using var world = new World();
        var source = Source(world, scaleWithSpeed: true, impactDirection: false);
        var penetration = source.GetComponent<FakePenetration>()!;
        world.Step(1f / 60f);
        var director = CameraDirector.Of(world);

        // A speed of 2 is below the minimum of 4, so the count stays at 0.
        penetration.Plough(new Vector3(0f, 0f, 2f));
        Assert.Equal(0, director.ActiveImpulseCount);

        penetration.Plough(new Vector3(0f, 0f, 20f));
        Assert.Equal(1, director.ActiveImpulseCount);

        // The count of 1 is still the earlier shake; a second one would make it 2.
        source.Enabled = false;
        penetration.Plough(new Vector3(0f, 0f, 20f));
        Assert.Equal(1, director.ActiveImpulseCount);
    }

    [Fact]
    public void The_authored_shake_is_copied_into_the_vehicle_source()
    {
        using var world = new World();
        var config = VehicleCamerasContent.LoadShaker(new Engine.Content.Resources());
        var source = new GameObject("Truck").AddComponent<VehicleImpulseSource>();

        source.CopyFrom(config);

        Assert.Equal(config.DefaultVelocity, source.DefaultVelocity);
        Assert.Equal((config.PenetrationShakeMinSpeed, config.UseImpactDirection, config.ScaleImpactWithSpeed), (source.PenetrationShakeMinSpeed, source.UseImpactDirection, source.ScaleImpactWithSpeed));
        Assert.Equal(config.VehicleHitImpulseDef.DecayTime, source.Definition.DecayTime);
        // The source must hold its own definition, or a change on one vehicle would reach the
        // shared config.
        Assert.NotSame(config.VehicleHitImpulseDef, source.Definition);
        Assert.True(config.PenetrationShakeMinSpeed > 0f, "a bump at walking pace should not shake the view");
    }

    private static VehicleImpulseSource Source(World world, bool scaleWithSpeed, bool impactDirection)
    {
        var truck = new GameObject("Truck", null, world);
        truck.AddComponent<FakePenetration>();
        var source = truck.AddComponent<VehicleImpulseSource>();
        source.CopyFrom(new VehicleCameraShakerConfig
        {
            DefaultVelocity = DefaultVelocity,
            PenetrationShakeMinSpeed = 4f,
            ScaleImpactWithSpeed = scaleWithSpeed,
            UseImpactDirection = impactDirection,
        });
        return source;
    }
}
