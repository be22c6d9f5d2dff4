namespace Engine.Physics;

/// <summary>
/// What contacts and triggers have in common: pairs of colliders seen touching, stamped with the step that
/// saw them, turned after each step into exits (pairs that step did not see), then enters and stays, always
/// in the colliders' registration order, so handlers run in the same order on every run. A collider that
/// leaves the world ends its pairs at once; their exits go out at the next flush.
/// </summary>
internal abstract class PairTracker<TPair>
    where TPair : TrackedPair
{
    private readonly Dictionary<long, TPair> _pairs = [];
    private readonly List<TPair> _order = [];
    private readonly List<TPair> _pendingExits = [];

    public int Count => _pairs.Count;

    public void Dispatch(int stamp)
    {
        _order.Clear();
        _order.AddRange(_pairs.Values);
        _order.Sort(TrackedPair.Compare);
        foreach (var pair in _order)
        {
            if (pair.Stamp != stamp)
            {
                _pairs.Remove(Key(pair.A, pair.B));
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
                SendEnter(pair);
            }
            else
            {
                SendStay(pair);
            }
        }

        _order.Clear();
    }

    /// <summary>Ends every pair of a collider that leaves the world; their exits go out at the next flush.</summary>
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
        // An exit handler may remove colliders in its turn: their exits join the next batch.
        while (_pendingExits.Count > 0)
        {
            var batch = _pendingExits.ToArray();
            _pendingExits.Clear();
            Array.Sort(batch, TrackedPair.Compare);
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

    protected bool TryGetPair(Collider a, Collider b, out TPair pair) => _pairs.TryGetValue(Key(a, b), out pair!);

    /// <summary>The pair of two colliders, made at first sight; <paramref name="a"/> is the one registered first.</summary>
    protected TPair GetOrAddPair(Collider a, Collider b)
    {
        var key = Key(a, b);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = CreatePair(a, b);
            _pairs[key] = pair;
        }

        return pair;
    }

    protected abstract TPair CreatePair(Collider a, Collider b);

    protected abstract void SendEnter(TPair pair);

    protected abstract void SendStay(TPair pair);

    protected abstract void SendExit(TPair pair);

    private static long Key(Collider a, Collider b) =>
        a.Id <= b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}
