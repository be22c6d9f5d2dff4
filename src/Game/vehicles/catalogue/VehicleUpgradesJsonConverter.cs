/*
 * Converts between the JSON form of an upgrade list and its concrete class, chosen by the "Type"
 * text. Reading settles the kind first, then the steps, and only then builds the list through
 * VehicleBaseUpgrades.Create. A JSON null stays null, while a wrong kind or unusable steps throw a
 * JsonSerializationException that stops the read.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvrick.Vehicles;

/// <summary>Reads and writes an upgrade list as its kind's name and its steps, making the list class of that kind.</summary>
internal sealed class VehicleUpgradesJsonConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => typeof(VehicleBaseUpgrades).IsAssignableFrom(objectType);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        // Loads the whole object first, so "Type" and "Steps" may come in either order.
        var obj = JObject.Load(reader);
        var typeText = obj.Value<string>("Type");
        // Both checks are needed: "Armor" parses as a kind but has no step list, and Create would
        // throw on it.
        if (!VehicleUpgradeKinds.TryParseName(typeText, out var kind) || !VehicleUpgradeKinds.HasStepList(kind))
        {
            throw new JsonSerializationException($"The upgrade list at {obj.Path} names the kind \"{typeText}\"; a list is one of {string.Join(", ", VehicleUpgradeKinds.WithStepList)}.");
        }

        var steps = obj["Steps"]?.ToObject<VehicleBaseUpgrade?[]>(serializer) ?? [];
        // A missing or null "Steps" has become an empty array by here, so it is refused too.
        if (steps.Length == 0 || Array.IndexOf(steps, null) >= 0)
        {
            throw new JsonSerializationException($"The {kind} list at {obj.Path} needs its steps, the base step first, and no empty entries.");
        }

        var list = VehicleBaseUpgrades.Create(kind, steps!);
        // The target may be one concrete class: a "Speed" list read into a VehicleMassUpgrades is
        // refused here.
        if (!objectType.IsInstanceOfType(list))
        {
            throw new JsonSerializationException($"The list at {obj.Path} is a {kind} list, not a {objectType.Name}.");
        }

        return list;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is not VehicleBaseUpgrades list)
        {
            writer.WriteNull();
            return;
        }

        writer.WriteStartObject();
        writer.WritePropertyName("Type");
        writer.WriteValue(list.UpgradeType.ToString());
        writer.WritePropertyName("Steps");
        serializer.Serialize(writer, list.InnerSteps);
        writer.WriteEndObject();
    }
}
