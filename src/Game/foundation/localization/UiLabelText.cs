using Engine.Core;
using Engine.UI;

namespace Halvrick.Localization;

/// <summary>How the UI's localizers and binders read and write their rich-text label.</summary>
internal static class UiLabelText
{
    public static string Read(Text? label) => label?.Value ?? string.Empty;

    /// <summary>Writes the text into the label; a writer without a label says so and writes nothing.</summary>
    public static void Write(Text? label, string value, Component writer)
    {
        if (label is null)
        {
            Log.Error($"<b>[{writer.Name}]</b> {writer.GetType().Name} has no text label to write \"{value}\" into");
            return;
        }

        label.Value = value;
    }
}
