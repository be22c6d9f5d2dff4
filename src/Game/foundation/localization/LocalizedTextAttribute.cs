/*
 * Carries a text key and its default on an enumeration member, where the enumeration label binders
 * find them by reflection.
 */
namespace Halvrick.Localization;

/// <summary>The display text of an enumeration member: <c>[LocalizedText("bonus_bomb", "Bomb")] Bomb</c>.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class LocalizedTextAttribute : Attribute
{
    /// <summary>
    /// C# does not allow a LocalizedText as an attribute argument, so members are annotated through
    /// the string overload, which chains here.
    /// </summary>
    public LocalizedTextAttribute(LocalizedText localizedText)
    {
        ArgumentNullException.ThrowIfNull(localizedText);
        LocalizedText = localizedText;
    }

    public LocalizedTextAttribute(string localizationKey, string defaultText)
        : this(new LocalizedText(localizationKey, defaultText))
    {
    }

    public LocalizedText LocalizedText { get; }
}
