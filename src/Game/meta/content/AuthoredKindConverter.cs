using Engine.Core;
using Halvrick.Meta.Boosters;
using Halvrick.Meta.Offers;
using Halvrick.Meta.Restrictions;
using Halvrick.Meta.Rewards;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvrick.Meta.Content;

/// <summary>
/// Reads the meta-game's authored polymorphic entries (restrictions, rewards, offer activators, booster
/// offers and their contents): each is an object whose "Kind" names its class from a fixed table, so a
/// file can never choose an arbitrary type. An entry of an unknown kind, or content that cannot be used,
/// is logged and read as an empty entry.
/// </summary>
public sealed class AuthoredKindConverter : JsonConverter
{
    public const string KindMember = "Kind";

    private static readonly Dictionary<Type, Dictionary<string, Type>> Kinds = new()
    {
        [typeof(IRestrictionDef)] = Table(
            typeof(FinishedLevelsRestriction),
            typeof(HasVehicleRestriction),
            typeof(HasNoAdsRestriction),
            typeof(ShopAvailabilityRestriction),
            typeof(BonusAvailableRestriction),
            typeof(ShowOnLevelInterstitialsRestriction)),
        [typeof(IRewardData)] = Table(
            typeof(SoftRewardData),
            typeof(VariableSoftRewardData),
            typeof(BonusRewardData),
            typeof(VehicleRewardData),
            typeof(NoAdsRewardData)),
        [typeof(IOfferActivator)] = Table(typeof(LevelOfferActivator), typeof(SessionOfferActivator), typeof(TimerOfferActivator)),
        [typeof(IAbstractBoosterOfferData)] = Table(typeof(FreeBoosterOfferData), typeof(AdBoosterOfferData)),
        [typeof(IBoosterOfferContentData)] = Table(typeof(BonusOfferData), typeof(SoftOfferData)),
    };

    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => Kinds.ContainsKey(objectType);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        var entry = JObject.Load(reader);
        var kind = (string?)entry[KindMember];
        if (kind is null || !Kinds[objectType].TryGetValue(kind, out var type))
        {
            Log.Error($"The authored {objectType.Name} at {entry.Path} has the unknown kind \"{kind}\"; it is left empty");
            return null;
        }

        entry.Remove(KindMember);
        var target = Activator.CreateInstance(type)!;
        using (var inner = entry.CreateReader())
        {
            serializer.Populate(inner, target);
        }

        if (target is VariableSoftRewardData { Values.Length: 0 })
        {
            Log.Error($"The progress-dependent soft reward at {entry.Path} has no amounts; it is left out, since there is nothing it could grant");
            return null;
        }

        return target;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Authored entries are only read.");

    private static Dictionary<string, Type> Table(params Type[] types) => types.ToDictionary(t => t.Name, StringComparer.Ordinal);
}
