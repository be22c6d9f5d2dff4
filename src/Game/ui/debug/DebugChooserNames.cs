using System.Text;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.Meta.Bonuses;
using Halvrick.UI;
using Halvrick.Vehicles;
using Publisher;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// Writes a chooser's entries as a player reads them, not as the code names them, and writes them again on every
/// change of language. The setters keep their choices by position, so the names may change freely.
/// </summary>
public sealed class DebugChooserNames : TextComponentLocalizerBase
{
    private Dropdown? _chooser;

    /// <summary>The entries in the language given (none when the game has no texts), in the chooser's order.</summary>
    public Func<ILocalizationSdk?, IEnumerable<string>>? Names { get; set; }

    /// <summary>Puts readable entries on a chooser and keeps them in the current language.</summary>
    public static DebugChooserNames Attach(Dropdown chooser, Func<ILocalizationSdk?, IEnumerable<string>> names)
    {
        var writer = chooser.GameObject.GetComponent<DebugChooserNames>() ?? chooser.GameObject.AddComponent<DebugChooserNames>();
        writer._chooser = chooser;
        writer.Names = names;
        writer.RefreshTextComponentText();
        return writer;
    }

    /// <summary>A language by its own name, as its speakers look for it; those the font cannot draw by their English name.</summary>
    public static string Language(SdkLanguage language) => language switch
    {
        SdkLanguage.English => "English",
        SdkLanguage.Russian => "Русский",
        SdkLanguage.German => "Deutsch",
        SdkLanguage.French => "Français",
        SdkLanguage.Spanish => "Español",
        SdkLanguage.Italian => "Italiano",
        SdkLanguage.Portuguese => "Português",
        SdkLanguage.ChineseSimplified => "Chinese (simplified)",
        _ => Readable(language.ToString()),
    };

    /// <summary>A bonus by the name the bonus screens give it; an id of no known kind in a readable form.</summary>
    public static string Bonus(string id, ILocalizationSdk? sdk) =>
        Enum.TryParse<BonusType>(id, ignoreCase: false, out var kind) && Enum.IsDefined(kind) && kind.GetAttributeFromEnumValue<LocalizedTextAttribute>() is { } text
            ? text.LocalizedText.GetLocalizedText(sdk)
            : Readable(id);

    /// <summary>An upgrade kind by the name the garage gives it, or a readable form of its code name.</summary>
    public static string UpgradeKind(VehicleUpgradeType kind, ILocalizationSdk? sdk)
    {
        if (kind.GetAttributeFromEnumValue<LocalizedTextAttribute>() is { } text)
        {
            return text.LocalizedText.GetLocalizedText(sdk);
        }

        foreach (var row in GarageScreenTemplate.SpecRows)
        {
            if (row.Kind == kind)
            {
                return sdk?.Localize(row.Key, row.Caption) ?? row.Caption;
            }
        }

        return kind == VehicleUpgradeType.Hardness ? sdk?.Localize("veh_upgrade_hardness", "Hardness") ?? "Hardness" : Readable(kind.ToString());
    }

    /// <summary>A flying tuning value by what it does.</summary>
    public static string FlyingTuning(DebugFlyingCheatsSetter.Mode mode) => mode switch
    {
        DebugFlyingCheatsSetter.Mode.EndSlowMoDuration => "End slow motion (s)",
        DebugFlyingCheatsSetter.Mode.AirControlForceX => "Air control force X",
        DebugFlyingCheatsSetter.Mode.AirControlForceY => "Air control force Y",
        DebugFlyingCheatsSetter.Mode.UpMul => "Climb factor",
        DebugFlyingCheatsSetter.Mode.DownMul => "Dive factor",
        DebugFlyingCheatsSetter.Mode.ControlEnabled => "Flying control on (0 or 1)",
        DebugFlyingCheatsSetter.Mode.FlyXForce => "Side force in flight",
        _ => Readable(mode.ToString()),
    };

    /// <summary>A code name in words: "EndSlowMoDuration" becomes "End slow mo duration", "AirControlForceX" "Air control force X".</summary>
    public static string Readable(string codeName)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        for (var i = 0; i < codeName.Length; i++)
        {
            var c = codeName[i];
            var breaks = c == '_' || c == ' '
                || (i > 0 && char.IsUpper(c) && (char.IsLower(codeName[i - 1]) || char.IsDigit(codeName[i - 1])))
                || (i > 0 && char.IsUpper(c) && char.IsUpper(codeName[i - 1]) && i + 1 < codeName.Length && char.IsLower(codeName[i + 1]));
            if (breaks && word.Length > 0)
            {
                words.Add(word.ToString());
                word.Clear();
            }

            if (c is not '_' and not ' ')
            {
                word.Append(c);
            }
        }

        if (word.Length > 0)
        {
            words.Add(word.ToString());
        }

        // After the first word only whole capitals (an axis, "X"; a short form, "AI") keep their case.
        for (var i = 1; i < words.Count; i++)
        {
            if (words[i].Any(char.IsLower))
            {
                words[i] = words[i].ToLowerInvariant();
            }
        }

        return string.Join(' ', words);
    }

    public override void RefreshTextComponentText()
    {
        if (_chooser is not { IsAlive: true } chooser || Names is null)
        {
            return;
        }

        var chosen = chooser.Value;
        chooser.ClearOptions();
        chooser.AddOptions(Names(World.TryGetModule<LocalizationModule>()?.Sdk));
        chooser.SetValueWithoutNotify(Math.Clamp(chosen, 0, Math.Max(0, chooser.Options.Count - 1)));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshTextComponentText();
    }
}
