using Engine.Core;
using Engine.UI;
using Halvrick.Localization;

namespace Halvrick.UI;

/// <summary>
/// A label whose localizer writes a format: each time it does, the label fills the format in. It is written
/// once as it wakes, since a localizer that woke first has left its bare format, and one under a hidden root
/// would not write at all.
/// </summary>
public abstract class LocalizedFormatLabel : Behaviour
{
    private UITextLocalizer? _subscribedLocalizer;

    /// <summary>Authored: the label written.</summary>
    public Text? Label { get; set; }

    /// <summary>Authored: the localizer of <see cref="Label"/>, which writes the format.</summary>
    public UITextLocalizer? Localizer { get; set; }

    public void LabelOnTextUpdated()
    {
        if (Label is { IsAlive: true } label)
        {
            label.Value = Fill(label.Value);
        }
    }

    /// <summary>The format as the localizer wrote it, filled in.</summary>
    protected abstract string Fill(string format);

    protected override void Awake()
    {
        if (Localizer is { IsAlive: true } localizer)
        {
            localizer.TextUpdated += LabelOnTextUpdated;
            _subscribedLocalizer = localizer;
            localizer.RefreshTextComponentText();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedLocalizer is { } localizer)
        {
            localizer.TextUpdated -= LabelOnTextUpdated;
            _subscribedLocalizer = null;
        }
    }
}
