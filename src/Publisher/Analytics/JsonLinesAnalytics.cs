/*
 * Turns each analytics call into one line of JSON and appends it to a local file. The public event
 * methods only describe their payload, mostly as a function, and hand it to Record, which runs
 * that function, has Line add the time and name, and then writes the text. Building happens
 * outside the lock and writing inside it, so calls from several threads keep their lines whole,
 * though the times in the file may be slightly out of order. Failures in either half are logged,
 * not thrown, for the exception types caught there.
 */
using System.Globalization;
using System.Text;
using Engine.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Publisher;

/// <summary>
/// Analytics kept on the player's own machine: each event is one line of JSON,
/// {"time": ISO-8601 UTC, "name": ..., "payload": {...}}, appended to a file in the player's data folder.
/// Nothing leaves the machine. A file that cannot be written is reported once and the game goes on.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsSdk
{
    public const string DefaultFileName = "analytics.jsonl";

    /// <summary>
    /// A lone surrogate in a string becomes the replacement character instead of throwing, which
    /// matters because the catch around the write does not take encoding exceptions.
    /// </summary>
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Held while appending to the file and while changing LostEvents and _failureReported.
    /// </summary>
    private readonly object _gate = new();
    private readonly Func<DateTime> _utcNow;
    /// <summary>
    /// Picks up the JsonConvert.DefaultSettings in force when this object is created; used only for
    /// the values in caller-supplied pairs.
    /// </summary>
    private readonly JsonSerializer _serializer = JsonSerializer.CreateDefault();
    private bool _failureReported;

    public JsonLinesAnalytics(string filePath, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        // Made absolute once, so a later change of the working directory does not move the file.
        // Nothing is created on disk until the first event.
        FilePath = Path.GetFullPath(filePath);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string FilePath { get; }

    /// <summary>Events that could not be written since the start.</summary>
    public int LostEvents { get; private set; }

    public void ApplicationLoaded() => Record(AnalyticsEventNames.ApplicationLoaded, new JObject());

    public void LevelStarted(string tag, int level, int score, string? extra) => Record(AnalyticsEventNames.LevelStarted, LevelPayload(tag, level, score, extra));

    public void LevelCompleted(string tag, int level, int score, string? extra) => Record(AnalyticsEventNames.LevelCompleted, LevelPayload(tag, level, score, extra));

    public void LevelFailed(string tag, int level, int score, string? extra) => Record(AnalyticsEventNames.LevelFailed, LevelPayload(tag, level, score, extra));

    public void ChunkStarted(string name, int sequenceNumber, IEnumerable<KeyValuePair<string, object?>> data) =>
        Record(AnalyticsEventNames.ChunkStarted, () => new JObject
        {
            ["name"] = name,
            ["sequence_number"] = sequenceNumber,
            ["data"] = OrderedObject(data),
        });

    public void ChunkCompleted(IEnumerable<KeyValuePair<string, object?>> data) =>
        Record(AnalyticsEventNames.ChunkCompleted, () => new JObject { ["data"] = OrderedObject(data) });

    public void ChunkFailed(IEnumerable<KeyValuePair<string, object?>> data) =>
        Record(AnalyticsEventNames.ChunkFailed, () => new JObject { ["data"] = OrderedObject(data) });

    /// <summary>
    /// A null entry stays in the array as JSON null so that the others keep their positions: "a",
    /// null, "b" gives ["a",null,"b"].
    /// </summary>
    public void CustomEvent(string eventId, params string?[] parameters) =>
        Record(AnalyticsEventNames.CustomEvent, () => new JObject
        {
            ["event_id"] = eventId,
            ["parameters"] = new JArray((parameters ?? []).Select(p => p is null ? JValue.CreateNull() : new JValue(p)).ToArray<object>()),
        });

    /// <summary>
    /// The source is written by its enum name, so renaming a member changes the file's contents; an
    /// undefined value such as 7 becomes the string "7". Missing custom data becomes an empty
    /// object, not null.
    /// </summary>
    public void ItemReceived(string itemId, int amount, ItemSourceType source, IEnumerable<KeyValuePair<string, object?>>? customData) =>
        Record(AnalyticsEventNames.ItemReceived, () => new JObject
        {
            ["item_id"] = itemId,
            ["amount"] = amount,
            ["source"] = Enum.IsDefined(source) ? source.ToString() : ((int)source).ToString(CultureInfo.InvariantCulture),
            ["custom_data"] = OrderedObject(customData ?? []),
        });

    /// <summary>
    /// Income and outcome share one payload shape, so only the event name tells the direction; the
    /// amount's sign is not checked.
    /// </summary>
    public void SoftCurrencyIncome(int amount, int balanceBefore, string? placement) =>
        Record(AnalyticsEventNames.SoftCurrencyIncome, () => CurrencyPayload(amount, balanceBefore, placement));

    public void SoftCurrencyOutcome(int amount, int balanceBefore, string? placement) =>
        Record(AnalyticsEventNames.SoftCurrencyOutcome, () => CurrencyPayload(amount, balanceBefore, placement));

    public void RewardedOfferImpression(string placement, string? extra) =>
        Record(AnalyticsEventNames.RewardedOfferImpression, () => new JObject { ["placement"] = placement, ["extra"] = extra });

    private static JObject CurrencyPayload(int amount, int balanceBefore, string? placement) =>
        new() { ["amount"] = amount, ["balance_before"] = balanceBefore, ["placement"] = placement };

    /// <summary>The level's JSON details go in as JSON, so the file can be read without a second decoding; text that is not JSON goes in as text.</summary>
    private static Func<JObject> LevelPayload(string tag, int level, int score, string? extra) => () => new JObject
    {
        ["tag"] = tag,
        ["level"] = level,
        ["score"] = score,
        ["extra"] = EmbeddedJson(extra),
    };

    /// <summary>
    /// Blank text gives null, "17" gives the number 17, and "abc" fails to parse and stays a
    /// string.
    /// </summary>
    private static JToken EmbeddedJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return JValue.CreateNull();
        }

        try
        {
            // Without this setting, strings that look like dates would be turned into date values
            // and could be written back in another form.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader);
            // Only a single JSON value counts as JSON. For "5 apples" the first read yields 5, the
            // second throws on the rest, and the catch keeps the whole text.
            return reader.Read() ? new JValue(text) : token;
        }
        catch (JsonException)
        {
            return new JValue(text);
        }
    }

    private void Record(string name, JObject payload) => Record(name, () => payload);

    private void Record(string name, Func<JObject> payload)
    {
        string line;
        try
        {
            // The payload function runs inside this try, so an error while walking the caller's
            // pairs or converting a value costs only this event. It also runs before Record
            // returns, so the caller may change its collections afterwards.
            line = Line(name, payload());
        }
        catch (Exception e) // a payload the serializer chokes on is the caller's fault, never a reason to stop the game
        {
            // Events dropped here are not added to LostEvents, which counts failed writes.
            Log.Error($"Analytics event \"{name}\" could not be written as JSON ({e.Message}); it is dropped");
            return;
        }

        lock (_gate)
        {
            try
            {
                // Checked for every event, so a folder deleted while the game runs is made again.
                var folder = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                // Opened and closed per event, which lets writing resume once a passing failure
                // clears; the sharing mode lets others read the file meanwhile.
                using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                var bytes = Utf8NoBom.GetBytes(line);
                stream.Write(bytes, 0, bytes.Length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
            {
                LostEvents++;
                if (!_failureReported)
                {
                    // Stays set for the life of this object, so later failures are only counted.
                    _failureReported = true;
                    Log.Error($"Analytics cannot be written to {FilePath} ({e.Message}); events are dropped until it can");
                }
            }
        }
    }

    private string Line(string name, JObject payload)
    {
        var time = _utcNow();
        // A local time is shifted (14:00 at UTC+2 becomes 12:00), while an unspecified one is
        // taken as UTC already and stays 14:00. The "Z" written below is a literal and relies on
        // this.
        time = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);
        var builder = new StringBuilder();
        // Closed before the builder is read. With no formatting, and line breaks in strings
        // escaped, the event stays on one line.
        using (var writer = new JsonTextWriter(new StringWriter(builder, CultureInfo.InvariantCulture)) { Formatting = Formatting.None })
        {
            writer.WriteStartObject();
            writer.WritePropertyName("time");
            writer.WriteValue(time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WritePropertyName("name");
            writer.WriteValue(name);
            writer.WritePropertyName("payload");
            payload.WriteTo(writer);
            writer.WriteEndObject();
        }

        return builder.Append('\n').ToString();
    }

    /// <summary>Keeps the order of the pairs; a repeated key keeps its last value, since a JSON object holds each name once.</summary>
    private JObject OrderedObject(IEnumerable<KeyValuePair<string, object?>> pairs)
    {
        var result = new JObject();
        foreach (var (key, value) in pairs)
        {
            // A repeated key keeps its first position: a=1, b=2, a=3 gives {"a":3,"b":2}. Null is
            // handled apart because FromObject throws on it.
            result[key ?? string.Empty] = value is null ? JValue.CreateNull() : JToken.FromObject(value, _serializer);
        }

        return result;
    }
}
