/*
 * Builds the grounds, boxes and spheres that the physics tests share, steps their world and
 * records the callbacks. The builders take no world, so a test makes its World first and then
 * calls them. An EventLog hears only what happens after it is added to an object, so it goes on
 * before the steps.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics tests: one fixed step per frame of 0.02 s.</summary>
internal static class PhysicsScene
{
    public const float Step = 0.02f;

    public static void Steps(this World world, int count) => world.Frames(count, Step);

    /// <summary>
    /// The defaults put the top face at y = 0. Position and size are independent, so a ground 2 m
    /// high at the default position has its top at 0.5.
    /// </summary>
    public static GameObject Ground(Vector3? at = null, Vector3? size = null)
    {
        var go = new GameObject("Ground");
        go.Transform.Position = at ?? new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = size ?? new Vector3(40f, 1f, 40f);
        return go;
    }

    /// <summary>
    /// The default is a unit cube, which comes to rest on the default ground with its centre at y =
    /// 0.5.
    /// </summary>
    public static (GameObject Go, Rigidbody Body) Box(string name, Vector3 at, float mass = 1f, Vector3? size = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return (go, rb);
    }

    /// <summary>
    /// Made without a Rigidbody; a test that needs it to move adds one.
    /// </summary>
    public static GameObject Sphere(string name, Vector3 at, float radius = 0.5f, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return go;
    }
}

/// <summary>Writes every physics callback it receives as "Kind:other".</summary>
internal sealed class EventLog : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler,
    ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// Trigger callbacks add to Events only, so an index fits both lists only while no trigger has
    /// been logged.
    /// </summary>
    public List<Collision> Collisions { get; } = [];

    /// <summary>
    /// The colon makes the kind match as a whole: "Collision" doesn't count "CollisionEnter:Box".
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    public void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.Name);

    public void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.Name);

    public void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Name);

    public void OnCollisionEnter(Collision collision) => Record("CollisionEnter", collision);

    public void OnCollisionStay(Collision collision) => Record("CollisionStay", collision);

    public void OnCollisionExit(Collision collision) => Record("CollisionExit", collision);

    private void Record(string kind, Collision collision)
    {
        Events.Add(kind + ":" + collision.GameObject.Name);
        Collisions.Add(collision);
    }
}
