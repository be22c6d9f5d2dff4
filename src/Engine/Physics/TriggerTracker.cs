namespace Engine.Physics;

/// <summary>Overlaps of triggers with colliders from one step to the next, turned into enter, stay and exit callbacks.</summary>
internal sealed class TriggerTracker(EventDispatcher dispatcher)
{
    private readonly Dictionary<long, Pair> _pairs = [];
    private readonly List<Pair> _order = [];
    private readonly List<Pair> _pendingExits = [];

    public int Count => _pairs.Count;

    public bool Contains(Collider a, Collider b) => _pairs.ContainsKey(PairKey(a, b));

    public bool TouchedIn(Collider a, Collider b, int stamp) => _pairs.TryGetValue(PairKey(a, b), out var pair) && pair.Stamp == stamp;

    /// <summary>Records that two colliders overlap in this step; false when they were already recorded for it.</summary>
    public bool Touch(Collider a, Collider b, int stamp)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }

        var key = PairKey(a, b);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = new Pair(a, b);
            _pairs[key] = pair;
        }
        else if (pair.Stamp == stamp)
        {
            return false;
        }

        pair.Stamp = stamp;
        pair.RigidbodyA = a.Body?.Owner;
        pair.RigidbodyB = b.Body?.Owner;
        return true;
    }

    public void Dispatch(int stamp)
    {
        _order.Clear();
        _order.AddRange(_pairs.Values);
        _order.Sort(Pair.Compare);
        foreach (var pair in _order)
        {
            if (pair.Stamp != stamp)
            {
                _pairs.Remove(PairKey(pair.A, pair.B));
                pair.Removed = true;
                if (pair.Entered)
                {
                    SendExit(pair);
                }
            }
        }

        foreach (var pair in _order)
        {
            if (pair.Removed)
            {
                continue;
            }

            if (!pair.Entered)
            {
                pair.Entered = true;
                Send<ITriggerEnterHandler>(pair, static (h, c) => h.OnTriggerEnter(c), "OnTriggerEnter");
            }
            else
            {
                Send<ITriggerStayHandler>(pair, static (h, c) => h.OnTriggerStay(c), "OnTriggerStay");
            }
        }

        _order.Clear();
    }

    /// <summary>Ends every overlap of a collider that leaves the world; their exits go out at the next flush.</summary>
    public void Remove(Collider collider)
    {
        if (_pairs.Count == 0)
        {
            return;
        }

        foreach (var (key, pair) in _pairs)
        {
            if (pair.A == collider || pair.B == collider)
            {
                _pairs.Remove(key);
                pair.Removed = true;
                if (pair.Entered)
                {
                    _pendingExits.Add(pair);
                }
            }
        }
    }

    public void FlushExits()
    {
        while (_pendingExits.Count > 0)
        {
            var batch = _pendingExits.ToArray();
            _pendingExits.Clear();
            Array.Sort(batch, Pair.Compare);
            foreach (var pair in batch)
            {
                SendExit(pair);
            }
        }
    }

    public void Clear()
    {
        _pairs.Clear();
        _pendingExits.Clear();
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id <= b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void SendExit(Pair pair) => Send<ITriggerExitHandler>(pair, static (h, c) => h.OnTriggerExit(c), "OnTriggerExit");

    private void Send<T>(Pair pair, Action<T, Collider> call, string name)
        where T : class
    {
        dispatcher.SendToSide(pair.A, pair.RigidbodyA, pair.B, call, name);
        dispatcher.SendToSide(pair.B, pair.RigidbodyB, pair.A, call, name);
    }

    private sealed class Pair(Collider a, Collider b)
    {
        public Collider A { get; } = a;

        public Collider B { get; } = b;

        public Rigidbody? RigidbodyA { get; set; }

        public Rigidbody? RigidbodyB { get; set; }

        public int Stamp { get; set; } = int.MinValue;

        public bool Entered { get; set; }

        public bool Removed { get; set; }

        public static int Compare(Pair x, Pair y)
        {
            var c = x.A.Id.CompareTo(y.A.Id);
            return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
        }
    }
}
