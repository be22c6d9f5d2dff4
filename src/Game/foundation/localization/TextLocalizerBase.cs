using Engine.Core;

namespace Halvrick.Localization;

/// <summary>Writes an authored <see cref="Localization.LocalizedText"/> into a label each time it is enabled and on every language change.</summary>
/// <typeparam name="T">The label component.</typeparam>
public abstract class TextLocalizerBase<T> : TextComponentLocalizerBase
    where T : Component
{
    private LocalizedText _localizedText = new();

    /// <summary>Raised after each refresh of the label.</summary>
    public event Action? TextUpdated;

    public LocalizedText LocalizedText
    {
        get => _localizedText;
        set => _localizedText = value ?? new LocalizedText();
    }

    /// <summary>The label written; when none is set, the one on this object is taken as it wakes.</summary>
    public T? TextComponent { get; set; }

    public override string? LocalizationKey => _localizedText.Key;

    public override string? DefaultText => _localizedText.DefaultText;

    public abstract string TextComponentText { get; set; }

    public override void RefreshTextComponentText()
    {
        TextComponentText = _localizedText.GetLocalizedText(LocalizationModule.Of(World).Sdk);
        TextUpdated?.Invoke();
    }

    protected override void Awake() => TextComponent ??= GetComponent<T>();

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshTextComponentText();
    }
}
