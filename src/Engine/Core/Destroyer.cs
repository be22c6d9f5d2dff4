namespace Engine.Core;

/// <summary>Holds the destructions asked for during a frame and carries them out at its end.</summary>
internal sealed class Destroyer(World world)
{
    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<(float At, GameObject Target)> _timed = [];

    public void Schedule(GameObject gameObject, float delay)
    {
        if (delay > 0f)
        {
            _timed.Add((world.Time.TimeSinceStart + delay, gameObject));
            return;
        }

        MarkPending(gameObject);
        _objects.Add(gameObject);
    }

    public void Schedule(Component component)
    {
        if (component is Behaviour b)
        {
            // It stops taking callbacks now; its disable and destroy run at the end of the frame.
            b.GameObject.World.Behaviours.Disable(b);
        }

        _components.Add(component);
    }

    public void Flush()
    {
        for (var i = _timed.Count - 1; i >= 0; i--)
        {
            if (_timed[i].At <= world.Time.TimeSinceStart)
            {
                var target = _timed[i].Target;
                _timed.RemoveAt(i);
                MarkPending(target);
                _objects.Add(target);
            }
        }

        // Destroy callbacks may destroy more; those go in this same pass.
        for (var i = 0; i < _components.Count; i++)
        {
            GameObject.DestroyImmediate(_components[i]);
        }

        _components.Clear();
        for (var i = 0; i < _objects.Count; i++)
        {
            GameObject.DestroyImmediate(_objects[i]);
        }

        _objects.Clear();
    }

    private static void MarkPending(GameObject gameObject)
    {
        gameObject.IsPendingDestroy = true;
        foreach (var child in gameObject.Transform.Children)
        {
            MarkPending(child.GameObject);
        }
    }
}
