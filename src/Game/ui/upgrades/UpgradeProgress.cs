/*
 * Keeps a row of segments matched to a bought count and a total: SetValues relights the existing
 * ones while the total holds and otherwise rebuilds the row through Clear, which OnDestroy also
 * uses.
 */
using Engine.Core;

namespace Halvrick.UI;

/// <summary>The segmented bar of one upgrade kind: one segment per step, those bought lit.</summary>
public sealed class UpgradeProgress : Behaviour
{
    private readonly List<UpgradeProgressSegment> _segments = [];
    private int _lastEnabled;

    public Template? SegmentTemplate { get; set; }

    public Transform? Container { get; set; }

    public IReadOnlyList<UpgradeProgressSegment> Segments => _segments;

    public void SetValues(int enabledCount, int total)
    {
        // A negative total counts as zero and leaves the row empty.
        total = Math.Max(0, total);
        if (_segments.Count == total)
        {
            if (enabledCount != _lastEnabled)
            {
                for (var i = 0; i < _segments.Count; i++)
                {
                    // With 3 enabled, indices 0 to 2 light up; a count above the total lights the
                    // whole row, and zero or less lights none.
                    _segments[i].Set(i < enabledCount);
                }
            }
        }
        else
        {
            Clear();
            for (var i = 0; i < total; i++)
            {
                // Without a template a bare object still gets a segment, so Segments keeps the
                // right count though nothing is drawn.
                var copy = SegmentTemplate?.Instantiate(Container ?? Transform, null, World) ?? new GameObject($"Segment {i}", Container ?? Transform, World);
                var segment = copy.GetComponent<UpgradeProgressSegment>() ?? copy.AddComponent<UpgradeProgressSegment>();
                _segments.Add(segment);
                segment.Set(i < enabledCount);
            }
        }

        _lastEnabled = enabledCount;
    }

    protected override void OnDestroy() => Clear();

    private void Clear()
    {
        foreach (var segment in _segments)
        {
            // A segment may already be gone, for instance destroyed together with its container.
            if (segment.IsAlive)
            {
                GameObject.Destroy(segment.GameObject);
            }
        }

        _segments.Clear();
    }
}
