using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>The devices the bonuses put on the vehicle, built in code.</summary>
public static class BonusTemplates
{
    public const float ShieldRadius = 3.2f;

    private static readonly Material ShieldMaterial = new(Shader.Transparent, "Shield") { Color = new ColorF(0.35f, 0.65f, 1f, 0.35f) };
    private static readonly Material ShieldFlashMaterial = new(Shader.Transparent, "Shield flash") { Color = new ColorF(0.7f, 0.9f, 1f, 0.6f) };

    /// <summary>The bomb hung on the vehicle's bomb socket.</summary>
    public static Template? Bomb(string name = "Bomb") => null;

    /// <summary>The launcher mounted on the vehicle's launcher socket.</summary>
    public static Template? RocketLauncher(string name = "RocketLauncher") => null;

    /// <summary>A translucent bubble around the vehicle, flashing where it is hit and bursting when it is spent.</summary>
    public static Template Shield(string name = "Shield") => new CodeTemplate(name, root =>
    {
        root.AddComponent<MeshFilter>().SharedMesh = BonusMeshes.Sphere(new Color32(255, 255, 255, 255), name: "Shield bubble");
        root.AddComponent<MeshRenderer>().SharedMaterial = ShieldMaterial;
        root.Transform.LocalScale = new Vector3(ShieldRadius);

        // A trigger: the bubble must not push the monster or the track, only be found by what searches for it.
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 1f;
        collider.IsTrigger = true;
        var receiver = root.AddComponent<ShieldDamageReceiver>();
        receiver.HitVfxTemplate = Flash("Shield hit", 0.35f, 0.25f);
        receiver.DestroyVfxTemplate = Flash("Shield burst", 1.1f, 0.5f);
    });

    private static Template Flash(string name, float scale, float lifetime) => new CodeTemplate(name, root =>
    {
        root.AddComponent<MeshFilter>().SharedMesh = BonusMeshes.Sphere(new Color32(255, 255, 255, 255), 6, 8, name);
        root.AddComponent<MeshRenderer>().SharedMaterial = ShieldFlashMaterial;
        root.Transform.LocalScale = new Vector3(scale * ShieldRadius);
        root.AddComponent<SelfDestruct>().Lifetime = lifetime;
    });

    /// <summary>Removes its object once its time is up.</summary>
    public sealed class SelfDestruct : Behaviour
    {
        private float _age;

        public float Lifetime { get; set; } = 1f;

        protected override void Update()
        {
            _age += World.Time.DeltaTime;
            if (_age >= Lifetime)
            {
                GameObject.Destroy(GameObject);
            }
        }
    }
}
