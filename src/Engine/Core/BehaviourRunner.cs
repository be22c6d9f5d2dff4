/*
 * Drives behaviours through awake, enable, start, the update callbacks and disable. Activate and
 * Enable put a behaviour into a list for each update callback it overrides and queue it for Start;
 * Disable takes it out again. RunStarts has to run before an update pass, because Run skips
 * behaviours that have not started. User callbacks may enable, disable or destroy behaviours in
 * the middle of a pass, so flags change before callbacks run and SlotList leaves holes instead of
 * shifting items.
 */
namespace Engine.Core;

/// <summary>Runs the lives of one world's behaviours in a stable order: the order they were enabled in.</summary>
internal sealed class BehaviourRunner
{
    /// <summary>
    /// These numbers index both _lists and each behaviour's Slots, so they must match the order in
    /// which _lists is built.
    /// </summary>
    private const int UpdateList = 0;
    private const int FixedList = 1;
    private const int LateList = 2;

    private readonly SlotList[] _lists = [new(UpdateList), new(FixedList), new(LateList)];
    /// <summary>
    /// May hold a behaviour twice if it was disabled and enabled again before starting; IsStarted
    /// makes the second entry do nothing.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = [];

    public int LiveCount { get; private set; }

    public void Activate(Behaviour b)
    {
        if (b.IsDestroyed)
        {
            return;
        }

        if (!b.IsAwake)
        {
            // Set before the callback so that enabling from inside Awake does not run Awake again.
            b.IsAwake = true;
            Invoke(b, static x => x.Awake(), "Awake");
            // Awake may have destroyed the behaviour or deactivated its object, and then it must
            // not be enabled.
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (b.Enabled)
        {
            Enable(b);
        }
    }

    /// <summary>
    /// Does nothing for a live behaviour, so repeated calls are harmless. One that is not awake
    /// goes through Activate, which comes back here if it is enabled.
    /// </summary>
    public void Enable(Behaviour b)
    {
        if (b.IsLive || b.IsDestroyed)
        {
            return;
        }

        if (!b.IsAwake)
        {
            Activate(b);
            return;
        }

        b.IsLive = true;
        LiveCount++;
        var overrides = b.Overrides;
        if ((overrides & Behaviour.Callbacks.Update) != 0)
        {
            _lists[UpdateList].Add(b);
        }

        if ((overrides & Behaviour.Callbacks.FixedUpdate) != 0)
        {
            _lists[FixedList].Add(b);
        }

        if ((overrides & Behaviour.Callbacks.LateUpdate) != 0)
        {
            _lists[LateList].Add(b);
        }

        if (!b.IsStarted)
        {
            _pendingStart.Add(b);
        }

        // Comes last, when the lists and flags are complete, so OnEnable can disable its own
        // behaviour and have that undone properly.
        Invoke(b, static x => x.OnEnable(), "OnEnable");
    }

    public void Disable(Behaviour b)
    {
        if (!b.IsLive)
        {
            return;
        }

        b.IsLive = false;
        LiveCount--;
        // Removing from a list the behaviour is not in does nothing, as its slot there is -1. The
        // start queue is left alone, since RunStarts skips what is not live.
        foreach (var list in _lists)
        {
            list.Remove(b);
        }

        Invoke(b, static x => x.OnDisable(), "OnDisable");
    }

    public void RunStarts()
    {
        // Starts may enable further behaviours; those start in the same pass.
        var i = 0;
        while (i < _pendingStart.Count)
        {
            var b = _pendingStart[i++];
            if (b.IsLive && !b.IsStarted && !b.GameObject.IsPendingDestroy)
            {
                // Set before Start runs, so that disabling and enabling inside Start does not
                // queue it a second time.
                b.IsStarted = true;
                Invoke(b, static x => x.Start(), "Start");
            }
        }

        _pendingStart.Clear();
    }

    public void RunUpdate() => Run(_lists[UpdateList], static b => b.Update(), "Update");

    public void RunFixedUpdate() => Run(_lists[FixedList], static b => b.FixedUpdate(), "FixedUpdate");

    public void RunLateUpdate() => Run(_lists[LateList], static b => b.LateUpdate(), "LateUpdate");

    private static void Run(SlotList list, Action<Behaviour> call, string name)
    {
        // A counter rather than a flag, so that a nested walk of the same list does not allow
        // compaction under the outer one.
        list.Iterating++;
        try
        {
            // Fixed at the beginning: behaviours added during the pass wait for the next one.
            var count = list.Count;
            for (var i = 0; i < count; i++)
            {
                var b = list[i];
                if (b is null || !b.IsStarted || b.GameObject.IsPendingDestroy)
                {
                    continue;
                }

                try
                {
                    call(b);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{name} of {b}");
                }
            }
        }
        finally
        {
            list.Iterating--;
        }

        list.CompactIfIdle();
    }

    /// <summary>
    /// Logs what a callback throws and returns normally, so a failing Awake does not keep the
    /// behaviour from being enabled.
    /// </summary>
    private static void Invoke(Behaviour b, Action<Behaviour> call, string name)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{name} of {b}");
        }
    }

    /// <summary>A list whose removals leave holes while it is walked, filled in afterwards.</summary>
    private sealed class SlotList(int kind)
    {
        private readonly List<Behaviour?> _items = [];
        private int _holes;

        public int Iterating { get; set; }

        public int Count => _items.Count;

        public Behaviour? this[int index] => _items[index];

        public void Add(Behaviour b)
        {
            b.Slots[kind] = _items.Count;
            _items.Add(b);
        }

        public void Remove(Behaviour b)
        {
            var slot = b.Slots[kind];
            if (slot < 0)
            {
                return;
            }

            // Leaves a hole, because shifting items would make a running walk skip one.
            _items[slot] = null;
            b.Slots[kind] = -1;
            _holes++;
            CompactIfIdle();
        }

        public void CompactIfIdle()
        {
            // Waits until at least a quarter of the entries are holes, to spread the cost of
            // moving items: with 100 entries, 24 holes stay and 25 are compacted.
            if (Iterating > 0 || _holes == 0 || _holes * 4 < _items.Count)
            {
                return;
            }

            var write = 0;
            for (var read = 0; read < _items.Count; read++)
            {
                var b = _items[read];
                if (b is null)
                {
                    continue;
                }

                // Moves items forward in order and updates their slots: A, hole, C becomes A, C,
                // and C's slot goes from 2 to 1. Without this, Remove would clear the wrong entry.
                b.Slots[kind] = write;
                _items[write++] = b;
            }

            _items.RemoveRange(write, _items.Count - write);
            _holes = 0;
        }
    }
}
