namespace Halvrick.Localization;

/// <summary>A component that writes a localized text into a label.</summary>
public interface ITextComponentLocalizer
{
    string? LocalizationKey { get; }

    string? DefaultText { get; }

    void RefreshTextComponentText();
}
