/*
 * Checks which sounds and pulses a vehicle causes, by reading what the rig's recording audio and
 * haptics received. Tests set a velocity, apply damage or fake a contact on a layer, then let time
 * run. Contacts share a half-second cooldown, so the time between touches decides the outcome as
 * much as speed or layer.
 */
using System.Numerics;
using Engine.Audio;
using Game.Tests.Vehicles.Assembly;
using Halvrick.Sound;

namespace Game.Tests.Vehicles.Feedback;

public sealed class VehicleSoundsTests : IDisposable
{
    private readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_engine_plays_as_the_vehicle_s_car_type_follows_its_speed_and_fades_out_with_the_vehicle()
    {
        var vehicle = _rig.Spawn();
        var root = vehicle.Root();
        var speed = (SoundIds.GAME_PARAMETERS.RTPC_CAR_SPEED, root);

        Assert.Equal(SoundIds.SWITCHES.SW_CAR_TYPE.SWITCH.CAR_TYPE_DEFAULT, _rig.Audio.Switches[(SoundIds.SWITCHES.SW_CAR_TYPE.GROUP, root)]);
        Assert.Equal((SoundIds.EVENTS.CAR_ENGINE, root), Assert.Single(_rig.Audio.Events));
        // The parameter is the length of the velocity: 3 and 4 on two axes give 5. The fall below
        // gives 12, so vertical motion counts and the sign is lost.
        vehicle.SetVelocity(new Vector3(3f, 0f, 4f));
        _rig.Seconds(0.02f);
        Assert.Equal(5f, _rig.Audio.Parameters[speed]);
        vehicle.SetVelocity(new Vector3(0f, -12f, 0f));
        _rig.Seconds(0.02f);
        Assert.Equal(12f, _rig.Audio.Parameters[speed]);

        // Read while the vehicle still exists, so the stop can be matched to this very engine
        // sound.
        var engine = root.GetComponent<Halvrick.Vehicles.VehicleSounds>()!.EnginePlayingId;
        vehicle.Dispose();
        _rig.Seconds(0.02f);
        Assert.Equal((engine, 1000, FadeCurve.Exp1), Assert.Single(_rig.Audio.Stops));
    }

    [Fact]
    public void Every_hit_that_leaves_the_vehicle_wrecked_plays_the_explosion()
    {
        var vehicle = _rig.Spawn();
        var scope = vehicle.Root().GetComponent<Engine.Di.GameObjectContext>()!.Scope!;
        var logic = Autofac.ResolutionExtensions.Resolve<Halvrick.Vehicles.IDamageLogic>(scope);
        var container = Autofac.ResolutionExtensions.Resolve<Halvrick.Vehicles.BaseHealthContainer>(scope);
        var start = container.HealthData.CurrentHealth;

        // Half the starting health leaves the vehicle alive, so nothing is posted yet.
        logic.ApplyDamage(ref container.HealthData, new Halvrick.Vehicles.DamageData(start / 2f));
        Assert.Equal(0, _rig.Audio.Posted(SoundIds.EVENTS.CAR_EXPLOSION));

        logic.ApplyDamage(ref container.HealthData, new Halvrick.Vehicles.DamageData(start / 2f));
        // The hit before this one takes health to zero and this one strikes a wreck; each posts
        // the explosion, which makes 2.
        logic.ApplyDamage(ref container.HealthData, new Halvrick.Vehicles.DamageData(1f));
        Assert.Equal(2, _rig.Audio.Posted(SoundIds.EVENTS.CAR_EXPLOSION));
        Assert.Same(vehicle.Health, Autofac.ResolutionExtensions.Resolve<Halvrick.Vehicles.VehicleHealth>(scope));
    }

    [Theory]
    [InlineData(25f, 1)]
    [InlineData(20f, 1)]
    [InlineData(19.9f, 0)]
    public void Ramming_the_monster_fast_enough_plays_the_impact_and_every_ram_pulses_lightly(float speed, int impacts)
    {
        var vehicle = _rig.Spawn();
        // Longer than the half-second contact cooldown, so the first touch is not held back by it.
        _rig.Seconds(0.6f);
        vehicle.SetVelocity(new Vector3(speed, 0f, 0f));

        _rig.Touch(vehicle, layer: 3);

        Assert.Equal(impacts, _rig.Audio.Posted(SoundIds.EVENTS.BOSS_HIT_IMPACT));
        Assert.Equal([HapticPreset.LightImpact], _rig.Haptics.Pulses);
    }

    [Fact]
    public void A_slow_ram_still_starts_the_cooldown_so_a_fast_one_right_after_is_silent()
    {
        var vehicle = _rig.Spawn();
        _rig.Seconds(0.6f);
        // Just under the limit of 20 that the cases above pin down, so this ram posts no impact
        // but still stamps the time.
        vehicle.SetVelocity(new Vector3(19.9f, 0f, 0f));
        _rig.Touch(vehicle, layer: 3);

        vehicle.SetVelocity(new Vector3(25f, 0f, 0f));
        _rig.Touch(vehicle, layer: 3);
        Assert.Equal(0, _rig.Audio.Posted(SoundIds.EVENTS.BOSS_HIT_IMPACT));

        _rig.Seconds(0.5f);
        // The velocity is still 25; only the elapsed half second separates this ram from the
        // silent one.
        _rig.Touch(vehicle, layer: 3);
        Assert.Equal(1, _rig.Audio.Posted(SoundIds.EVENTS.BOSS_HIT_IMPACT));
    }

    [Fact]
    public void Smashing_voxels_sounds_at_most_once_per_half_second_and_other_contacts_restart_the_wait()
    {
        var vehicle = _rig.Spawn();
        _rig.Seconds(0.6f);

        _rig.Touch(vehicle, layer: 3);
        // Same moment as the touch before it, so the cooldown swallows it and the count stays at
        // 1.
        _rig.Touch(vehicle, layer: 3);
        Assert.Equal(1, _rig.Audio.Posted(SoundIds.EVENTS.BOSS_HIT_DESTRUCT));

        // A contact elsewhere after the wait plays nothing but stamps the time.
        _rig.Seconds(0.5f);
        _rig.Touch(vehicle, layer: 0);
        // Half a second has passed since the last sound, yet the layer 0 contact just before
        // restarted the wait, so this one is silent.
        _rig.Touch(vehicle, layer: 3);
        Assert.Equal(1, _rig.Audio.Posted(SoundIds.EVENTS.BOSS_HIT_DESTRUCT));

        _rig.Seconds(0.5f);
        _rig.Touch(vehicle, layer: 3);
        Assert.Equal(2, _rig.Audio.Posted(SoundIds.EVENTS.BOSS_HIT_DESTRUCT));
    }
}
