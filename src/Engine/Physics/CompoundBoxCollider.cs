using System.Numerics;
using Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A collider made of many boxes, each under a key of the owner's choosing: the collider of a voxel
/// cluster. Boxes are added, replaced and removed in batches; the body's mass, inertia and centre of
/// mass follow at the next physics step (or the next read of them).
/// </summary>
public sealed class CompoundBoxCollider : Collider
{
    private readonly Dictionary<int, CompoundBox> _boxes = [];
    private readonly Dictionary<(Vector3 Center, Vector3 Size), ColliderShape> _byGeometry = [];
    private Dictionary<int, ColliderShape> _shapeByKey = [];
    private Dictionary<int, ColliderShape> _nextShapeByKey = [];
    private readonly List<RigidBodyShape> _removed = [];
    private readonly List<RigidBodyShape> _added = [];
    private readonly HashSet<RigidBodyShape> _removedSet = [];
    private Bounds _localBounds;
    private bool _boundsDirty = true;

    public int BoxCount => _boxes.Count;

    public bool TryGetBox(int key, out CompoundBox box) => _boxes.TryGetValue(key, out box);

    public bool ContainsBox(int key) => _boxes.ContainsKey(key);

    /// <summary>Copies every box into a list, in ascending key order.</summary>
    public void GetBoxes(List<CompoundBox> into)
    {
        into.Clear();
        into.AddRange(_boxes.Values);
        into.Sort(static (a, b) => a.Key.CompareTo(b.Key));
    }

    public void SetBox(CompoundBox box) => ApplyChanges([], [box]);

    public bool RemoveBox(int key)
    {
        if (!_boxes.ContainsKey(key))
        {
            return false;
        }

        ApplyChanges([key], []);
        return true;
    }

    /// <summary>
    /// One batch: removes the boxes under <paramref name="removeKeys"/> (unknown keys are ignored), then adds
    /// <paramref name="setBoxes"/>, replacing any box already under the same key.
    /// </summary>
    public void ApplyChanges(ReadOnlySpan<int> removeKeys, ReadOnlySpan<CompoundBox> setBoxes)
    {
        _removed.Clear();
        _added.Clear();
        var live = Body is not null;
        var placement = live ? Body!.PlacementOf(this) : default;
        foreach (var key in removeKeys)
        {
            if (_boxes.Remove(key) && live && _shapeByKey.Remove(key, out var shape))
            {
                _removed.Add(shape);
            }
        }

        foreach (var box in setBoxes)
        {
            _boxes[box.Key] = box;
            if (!live)
            {
                continue;
            }

            if (_shapeByKey.Remove(box.Key, out var old))
            {
                _removed.Add(old);
            }

            var shape = CreateBoxShape(box, placement);
            _shapeByKey[box.Key] = shape;
            _added.Add(shape);
        }

        _boundsDirty = true;
        if (!live || (_removed.Count == 0 && _added.Count == 0))
        {
            return;
        }

        if (_removed.Count > 0)
        {
            _removedSet.Clear();
            _removedSet.UnionWith(_removed);
            Shapes.RemoveAll(_removedSet.Contains);
        }

        Shapes.AddRange(_added);
        Body!.ReplaceShapes(_removed, _added);
        _removed.Clear();
        _added.Clear();
    }

    /// <summary>
    /// Replaces every box by the given ones in one batch. A box of the same centre and size as one there
    /// already keeps that one's shape under its new key: a cluster cut into boxes again after a small carve
    /// then swaps only the boxes round the hole in the broad phase, not all of its thousands.
    /// </summary>
    public void SetBoxes(ReadOnlySpan<CompoundBox> boxes)
    {
        _boundsDirty = true;
        if (Body is not { } body)
        {
            _boxes.Clear();
            foreach (var box in boxes)
            {
                _boxes[box.Key] = box;
            }

            return;
        }

        _removed.Clear();
        _added.Clear();
        _byGeometry.Clear();
        foreach (var (key, shape) in _shapeByKey)
        {
            var old = _boxes[key];
            if (!_byGeometry.TryAdd((old.Center, old.Size), shape))
            {
                _removed.Add(shape);
            }
        }

        var placement = body.PlacementOf(this);
        _nextShapeByKey.Clear();
        _boxes.Clear();
        foreach (var box in boxes)
        {
            if (_byGeometry.Remove((box.Center, box.Size), out var shape))
            {
                shape.Key = box.Key;
            }
            else
            {
                shape = CreateBoxShape(box, placement);
                _added.Add(shape);
            }

            // A key given twice keeps its last box, as a batch of single changes would.
            if (_nextShapeByKey.Remove(box.Key, out var displaced) && !_added.Remove(displaced))
            {
                _removed.Add(displaced);
            }

            _nextShapeByKey[box.Key] = shape;
            _boxes[box.Key] = box;
        }

        _removed.AddRange(_byGeometry.Values);
        _byGeometry.Clear();
        (_shapeByKey, _nextShapeByKey) = (_nextShapeByKey, _shapeByKey);
        _nextShapeByKey.Clear();
        if (_removed.Count == 0 && _added.Count == 0)
        {
            return;
        }

        if (_removed.Count > 0)
        {
            _removedSet.Clear();
            _removedSet.UnionWith(_removed);
            Shapes.RemoveAll(_removedSet.Contains);
            _removedSet.Clear();
        }

        Shapes.AddRange(_added);
        body.ReplaceShapes(_removed, _added);
        _removed.Clear();
        _added.Clear();
    }

    public void ClearBoxes() => SetBoxes([]);

    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> into)
    {
        _shapeByKey.Clear();
        foreach (var box in _boxes.Values)
        {
            var shape = CreateBoxShape(box, placement);
            _shapeByKey[box.Key] = shape;
            into.Add(shape);
        }
    }

    protected override bool TryGetLocalBounds(out Bounds bounds)
    {
        if (_boundsDirty)
        {
            _boundsDirty = false;
            var first = true;
            _localBounds = default;
            foreach (var box in _boxes.Values)
            {
                var b = new Bounds(box.Center, Vector3.Abs(box.Size) * 0.5f);
                if (first)
                {
                    _localBounds = b;
                    first = false;
                }
                else
                {
                    _localBounds.Encapsulate(b);
                }
            }
        }

        bounds = _localBounds;
        return _boxes.Count > 0;
    }

    private ColliderShape CreateBoxShape(CompoundBox box, in ShapePlacement placement) =>
        new(this, new BoxShape(SafeSize(box.Size * placement.AbsScale)), placement.Place(box.Center), placement.RotationMatrix, hasMass: true) { Key = box.Key };
}
