/*
 * Reads and writes a LayerMask property through the serializer settings of ContentJson, covering
 * the accepted JSON forms, unknown layers and a value of the wrong kind.
 */
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Newtonsoft.Json;

namespace Engine.Tests.Content;

public class LayerMaskJsonConverterTests
{
    [Theory]
    [InlineData("""{ "Mask": 48 }""", 48)]
    [InlineData("""{ "Mask": { "Value": 16 } }""", 16)]
    [InlineData("""{ "Mask": ["Water", "UI", 9] }""", (1 << 4) | (1 << 5) | (1 << 9))]
    [InlineData("""{ "Mask": -1 }""", -1)]
    [InlineData("""{ }""", 7)]
    public void A_trigger_mask_reads_from_bits_the_stored_form_or_layer_names(string json, int expected)
    {
        var read = JsonConvert.DeserializeObject<Holder>(json, ContentJson.CreateSettings())!;

        Assert.Equal(expected, read.Mask.Value);
        // Written out and read again, whichever form it came from, the mask must stay the same.
        Assert.Equal(read.Mask, JsonConvert.DeserializeObject<Holder>(JsonConvert.SerializeObject(read, ContentJson.CreateSettings()), ContentJson.CreateSettings())!.Mask);
    }

    [Fact]
    public void A_misnamed_layer_is_logged_and_left_out_while_a_mask_of_the_wrong_kind_is_refused()
    {
        using var log = Log.Capture();
        var read = JsonConvert.DeserializeObject<Holder>("""{ "Mask": ["Water", "Vehicle", 40] }""", ContentJson.CreateSettings())!;

        // Water is bit 4, giving 16. Layer 40 must be dropped before shifting, as 1 << 40 on an
        // int wraps round to 1 << 8.
        Assert.Equal(1 << 4, read.Mask.Value);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("is no layer", StringComparison.Ordinal)));
        Assert.Throws<JsonSerializationException>(() => JsonConvert.DeserializeObject<Holder>("""{ "Mask": "Water" }""", ContentJson.CreateSettings()));
    }

    private sealed class Holder
    {
        /// <summary>
        /// The starting 7 shows in the empty-object case, where the converter has nothing to read.
        /// </summary>
        public LayerMask Mask { get; set; } = new(7);
    }
}
