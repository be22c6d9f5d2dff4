using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Sends physics callbacks to the components of an object. Like the callbacks of the lifecycle they reach
/// every live component of an active object, enabled or not, so a disabled script can switch itself on.
/// </summary>
internal sealed class EventDispatcher
{
    private readonly Stack<List<Component>> _pool = new();

    public void Send<THandler, TArg>(GameObject target, TArg arg, Action<THandler, TArg> call, string name)
        where THandler : class
    {
        if (!target.IsAlive || !target.ActiveInHierarchy)
        {
            return;
        }

        var list = _pool.Count > 0 ? _pool.Pop() : [];
        try
        {
            // A copy: handlers may add or remove components while they run.
            foreach (var c in target.Components)
            {
                if (c is THandler && !c.IsDestroyed)
                {
                    list.Add(c);
                }
            }

            foreach (var c in list)
            {
                if (c.IsDestroyed)
                {
                    continue;
                }

                try
                {
                    call((THandler)(object)c, arg);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{name} of {c}");
                }
            }
        }
        finally
        {
            list.Clear();
            _pool.Push(list);
        }
    }

    /// <summary>To the collider's object and, when it is another one, to its rigid body's object.</summary>
    public void SendToSide<THandler, TArg>(Collider side, Rigidbody? rigidbody, TArg arg, Action<THandler, TArg> call, string name)
        where THandler : class
    {
        var own = side.GameObject;
        Send(own, arg, call, name);
        if (rigidbody is { IsDestroyed: false } rb && rb.GameObject != own)
        {
            Send(rb.GameObject, arg, call, name);
        }
    }
}
