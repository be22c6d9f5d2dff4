using System.Globalization;
using Engine.Core;
using Engine.UI;
using Halvrick.Localization;

namespace Halvrick.UI;

/// <summary>The "free" label the reward indicators share.</summary>
internal static class RewardIndicatorText
{
    public const string FreeKey = "free";

    /// <summary>Shows "{format}free" with the extra amount on <paramref name="label"/>, enabled only for an extra above 0; null without a label.</summary>
    public static LocalizedText? ShowFree(Text? label, string format, int bonusValue, object owner)
    {
        if (label is not { IsAlive: true })
        {
            return null;
        }

        label.Enabled = bonusValue > 0;
        var free = new LocalizedText(FreeKey, string.Empty);
        var pattern = (format ?? string.Empty) + (string)free;
        try
        {
            label.Value = string.Format(CultureInfo.InvariantCulture, pattern, bonusValue);
        }
        catch (FormatException)
        {
            Log.Error($"{owner}: the text \"{pattern}\" cannot take the free amount");
            label.Value = pattern;
        }

        return free;
    }
}
