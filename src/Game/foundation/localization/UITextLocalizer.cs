using Engine.UI;

namespace Halvrick.Localization;

/// <summary>The localizer of the UI's rich-text label.</summary>
public class UITextLocalizer : TextLocalizerBase<Text>
{
    public override string TextComponentText
    {
        get => UiLabelText.Read(TextComponent);
        set => UiLabelText.Write(TextComponent, value, this);
    }
}
