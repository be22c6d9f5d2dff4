using Engine.Core;

namespace Halvrick.UI;

/// <summary>Fills a counter's authored format; a broken format shows the bare number instead of failing the screen.</summary>
internal static class CounterFormat
{
    public static string Apply(string format, string number, object owner)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, number);
        }
        catch (FormatException)
        {
            Log.Error($"{owner}: the counter format \"{format}\" cannot take a number; showing the number alone");
            return number;
        }
    }
}
