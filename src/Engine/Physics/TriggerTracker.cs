namespace Engine.Physics;

/// <summary>Overlaps of triggers with colliders from one step to the next, turned into enter, stay and exit callbacks.</summary>
internal sealed class TriggerTracker(EventDispatcher dispatcher) : PairTracker<TrackedPair>
{
    public bool Contains(Collider a, Collider b) => TryGetPair(a, b, out _);

    public bool TouchedIn(Collider a, Collider b, int stamp) => TryGetPair(a, b, out var pair) && pair.Stamp == stamp;

    /// <summary>Records that two colliders overlap in this step; false when they were already recorded for it.</summary>
    public bool Touch(Collider a, Collider b, int stamp)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }

        var pair = GetOrAddPair(a, b);
        if (pair.Stamp == stamp)
        {
            return false;
        }

        pair.Stamp = stamp;
        pair.RigidbodyA = a.Body?.Owner;
        pair.RigidbodyB = b.Body?.Owner;
        return true;
    }

    protected override TrackedPair CreatePair(Collider a, Collider b) => new(a, b);

    protected override void SendEnter(TrackedPair pair) => Send<ITriggerEnterHandler>(pair, static (h, c) => h.OnTriggerEnter(c), "OnTriggerEnter");

    protected override void SendStay(TrackedPair pair) => Send<ITriggerStayHandler>(pair, static (h, c) => h.OnTriggerStay(c), "OnTriggerStay");

    protected override void SendExit(TrackedPair pair) => Send<ITriggerExitHandler>(pair, static (h, c) => h.OnTriggerExit(c), "OnTriggerExit");

    private void Send<T>(TrackedPair pair, Action<T, Collider> call, string name)
        where T : class
    {
        dispatcher.SendToSide(pair.A, pair.RigidbodyA, pair.B, call, name);
        dispatcher.SendToSide(pair.B, pair.RigidbodyB, pair.A, call, name);
    }
}
