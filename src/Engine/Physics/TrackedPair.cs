namespace Engine.Physics;

/// <summary>Two colliders a tracker follows from one step to the next; <see cref="A"/> is the one registered first.</summary>
internal class TrackedPair(Collider a, Collider b)
{
    public Collider A { get; } = a;

    public Collider B { get; } = b;

    public Rigidbody? RigidbodyA { get; set; }

    public Rigidbody? RigidbodyB { get; set; }

    /// <summary>The last step that found the two touching.</summary>
    public int Stamp { get; set; } = int.MinValue;

    public bool Entered { get; set; }

    public bool Removed { get; set; }

    public static int Compare(TrackedPair x, TrackedPair y)
    {
        var c = x.A.Id.CompareTo(y.A.Id);
        return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
    }
}
