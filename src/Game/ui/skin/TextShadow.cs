using Engine.Core;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>
/// A dark copy of a label drawn just below it, so white text reads on any scene. It follows the label's
/// text, size and visibility every frame, whoever writes the label (a localizer, a counter).
/// </summary>
public sealed class TextShadow : Behaviour
{
    private Text? _shadow;

    /// <summary>The label shadowed.</summary>
    public Text? Source { get; set; }

    protected override void Awake() => _shadow = GetComponent<Text>();

    protected override void LateUpdate() => Sync();

    protected override void OnEnable() => Sync();

    private void Sync()
    {
        if (_shadow is null || Source is not { IsAlive: true } source)
        {
            return;
        }

        _shadow.Value = source.Value;
        _shadow.FontSize = source.FontSize;
        _shadow.Bold = source.Bold;
        _shadow.Alignment = source.Alignment;
        _shadow.ShrinkToFit = source.ShrinkToFit;
        _shadow.MinFontSize = source.MinFontSize;
        _shadow.Color = _shadow.Color.WithAlpha(ShadowAlpha * source.Color.A);
    }

    /// <summary>How dark the shadow is at a fully opaque label.</summary>
    public float ShadowAlpha { get; set; } = 0.55f;
}
