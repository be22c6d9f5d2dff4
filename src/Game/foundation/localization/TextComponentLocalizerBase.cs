using Engine.Core;

namespace Halvrick.Localization;

/// <summary>
/// A label writer that stays in the world's list of enabled localizers while it is enabled, so a change of
/// language reaches it at once; a disabled one catches up when it is enabled again.
/// </summary>
public abstract class TextComponentLocalizerBase : Behaviour, ITextComponentLocalizer
{
    /// <summary>The enabled localizers of the current world, oldest first.</summary>
    public static IReadOnlyList<ITextComponentLocalizer> ActiveLocalizers => LocalizationModule.Of(World.Current).ActiveLocalizers;

    public virtual string? LocalizationKey => null;

    public virtual string? DefaultText => null;

    /// <summary>Re-localizes every enabled localizer of the current world; called after the language changes.</summary>
    public static void ForceUpdateAll() => LocalizationModule.Of(World.Current).ForceUpdateAll();

    public abstract void RefreshTextComponentText();

    protected override void OnEnable() => LocalizationModule.Of(World).Add(this);

    protected override void OnDisable() => World.TryGetModule<LocalizationModule>()?.Remove(this);
}
