using Engine.Core;
using Engine.UI;

namespace Halvrick.Localization;

/// <summary>The enumeration binder over the UI's rich-text label.</summary>
public class EnumLocalizationToUITextBinder<TEnum> : EnumLocalizationToTextComponentBinder<Text, TEnum>
    where TEnum : struct, Enum
{
    public override string TextComponentText
    {
        get => TextComponent?.Value ?? string.Empty;
        set
        {
            if (TextComponent is null)
            {
                Log.Error($"<b>[{Name}]</b> {GetType().Name} has no text label to write \"{value}\" into");
                return;
            }

            TextComponent.Value = value;
        }
    }
}
