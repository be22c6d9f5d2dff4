using Engine.UI;

namespace Halvrick.Localization;

/// <summary>The enumeration binder over the UI's rich-text label.</summary>
public class EnumLocalizationToUITextBinder<TEnum> : EnumLocalizationToTextComponentBinder<Text, TEnum>
    where TEnum : struct, Enum
{
    public override string TextComponentText
    {
        get => UiLabelText.Read(TextComponent);
        set => UiLabelText.Write(TextComponent, value, this);
    }
}
