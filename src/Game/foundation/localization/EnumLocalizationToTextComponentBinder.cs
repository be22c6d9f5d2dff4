using System.Globalization;
using Engine.Core;

namespace Halvrick.Localization;

/// <summary>Shows the display text an enumeration member carries in its <see cref="LocalizedTextAttribute"/>.</summary>
/// <typeparam name="TText">The label component.</typeparam>
/// <typeparam name="TEnum">The enumeration.</typeparam>
public abstract class EnumLocalizationToTextComponentBinder<TText, TEnum> : TextComponentLocalizerBase
    where TText : Component
    where TEnum : struct, Enum
{
    /// <summary>The label written; when none is set, the one on this object is taken as it wakes.</summary>
    public TText? TextComponent { get; set; }

    /// <summary>The member shown; set it through <see cref="SetEnumValue"/> to show the change at once.</summary>
    public TEnum EnumValue { get; set; }

    /// <summary>The member's text, or null when it carries none.</summary>
    public LocalizedText? LocalizedText => EnumValue.GetAttributeFromEnumValue<LocalizedTextAttribute>()?.LocalizedText;

    public override string? LocalizationKey => LocalizedText?.Key;

    public override string? DefaultText => LocalizedText?.DefaultText;

    public abstract string TextComponentText { get; set; }

    public void SetEnumValue(TEnum value)
    {
        EnumValue = value;
        RefreshTextComponentText();
    }

    /// <summary>Writes the member's text; a member without one is logged and the label keeps what it shows.</summary>
    public override void RefreshTextComponentText()
    {
        var attribute = EnumValue.GetAttributeFromEnumValue<LocalizedTextAttribute>();
        if (attribute is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "<b>[{0}]</b> Enum value <b>{1}</b> doesn't have LocalizedTextAttribute!", Name, EnumValue));
            return;
        }

        TextComponentText = attribute.LocalizedText.GetLocalizedText(LocalizationModule.Of(World).Sdk);
    }

    protected override void Awake() => TextComponent ??= GetComponent<TText>();

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshTextComponentText();
    }
}
