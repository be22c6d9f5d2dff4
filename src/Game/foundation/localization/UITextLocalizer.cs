using Engine.Core;
using Engine.UI;

namespace Halvrick.Localization;

/// <summary>The localizer of the UI's rich-text label.</summary>
public class UITextLocalizer : TextLocalizerBase<Text>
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
