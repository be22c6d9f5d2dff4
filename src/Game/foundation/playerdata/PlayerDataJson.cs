using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace Halvrick.PlayerDataSystem;

/// <summary>
/// The one JSON form of stored records. Every setting that shapes the text is spelled out, so a change
/// of the library's defaults cannot silently change what players have on disk, and the serializer is
/// made with <see cref="JsonSerializer.Create(JsonSerializerSettings)"/> so that process-wide default
/// settings never leak in.
/// </summary>
internal static class PlayerDataJson
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        Formatting = Formatting.None,
        ContractResolver = new PlayerDataContractResolver(),
        Culture = CultureInfo.InvariantCulture,

        // Enumerations as numbers: no converters at all.
        Converters = [],

        // Stored text is input from disk: it never names the types to create.
        TypeNameHandling = TypeNameHandling.None,
        MaxDepth = 64,
        CheckAdditionalContent = true,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        DefaultValueHandling = DefaultValueHandling.Include,

        // The library's own choice reuses a list the data class already made and appends the stored
        // items to it, so a list with default items would grow by those items on every load.
        ObjectCreationHandling = ObjectCreationHandling.Replace,

        // ISO 8601 with the kind kept: "Z" for UTC, an offset for local times, nothing for unspecified,
        // fractions of a second only when there are any.
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        DateTimeZoneHandling = DateTimeZoneHandling.RoundtripKind,
        DateParseHandling = DateParseHandling.DateTime,
        FloatFormatHandling = FloatFormatHandling.String,
        FloatParseHandling = FloatParseHandling.Double,
        StringEscapeHandling = StringEscapeHandling.Default,
        ReferenceLoopHandling = ReferenceLoopHandling.Error,
    };

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> WarmedUp = new();

    /// <summary>
    /// Writes a record's data once, the first time a record of its type loads, and throws the text away: the
    /// first save of a type in play would otherwise pay for the library's first look at it and at the types of
    /// its lists' items (their contracts, and the code it makes to read each member), which stopped the frame
    /// of the first race's end for over ten milliseconds. Loading is behind the start-up's screens.
    /// </summary>
    public static void WarmUp(object data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!WarmedUp.TryAdd(data.GetType(), true))
        {
            return;
        }

        try
        {
            _ = Write(data);
        }
        catch (JsonException)
        {
            // Data that cannot be written fails where it is saved, as it always has; loading it stays as it was.
        }
    }

    public static string Write(object? value)
    {
        var text = new StringBuilder(256);
        using (var writer = new JsonTextWriter(new StringWriter(text, CultureInfo.InvariantCulture)))
        {
            JsonSerializer.Create(Settings).Serialize(writer, value);
        }

        return text.ToString();
    }

    /// <summary>False with the reader's message when the text is not a readable <typeparamref name="T"/>; the JSON text null reads as a null value.</summary>
    public static bool TryRead<T>(string text, out T? value, out string error)
        where T : class
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text));
            value = JsonSerializer.Create(Settings).Deserialize<T>(reader);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }
}
