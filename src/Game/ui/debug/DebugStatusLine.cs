using System.Globalization;
using Engine.Core;
using Engine.UI;
using Halvrick.Localization;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// A setter's line saying what its last press did, in the game's language: the text is looked up by key and
/// its placeholders filled again at each change of language, so a line on screen never stays in the old one.
/// </summary>
public sealed class DebugStatusLine : Behaviour
{
    private object[] _args = [];
    private UITextLocalizer? _listened;

    public Text? Label { get; set; }

    /// <summary>The label's localizer; when none is set, the one on this object is taken as it wakes.</summary>
    public UITextLocalizer? Localizer { get; set; }

    /// <summary>What the line reads now.</summary>
    public string Text => Label?.Value ?? string.Empty;

    public void Show((string Key, string Text) text, params object[] args)
    {
        _args = args;
        if (Localizer is { IsAlive: true } localizer)
        {
            localizer.LocalizedText = new LocalizedText(text.Key, text.Text);
            localizer.RefreshTextComponentText();
        }
        else if (Label is { IsAlive: true } label)
        {
            label.Value = Fill(Localizator.Localize(text.Key, text.Text, null));
        }
    }

    protected override void Awake()
    {
        Localizer ??= GetComponent<UITextLocalizer>();
        Label ??= Localizer?.TextComponent ?? GetComponent<Text>();
        if (Localizer is { } localizer)
        {
            localizer.TextUpdated += OnTextUpdated;
            _listened = localizer;
        }
    }

    protected override void OnDestroy()
    {
        if (_listened is not null)
        {
            _listened.TextUpdated -= OnTextUpdated;
            _listened = null;
        }
    }

    private void OnTextUpdated()
    {
        if (Label is { IsAlive: true } label)
        {
            label.Value = Fill(label.Value);
        }
    }

    private string Fill(string frame)
    {
        if (_args.Length == 0)
        {
            return frame;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, frame, _args);
        }
        catch (FormatException)
        {
            // A translation with a broken placeholder still says something rather than nothing.
            return frame;
        }
    }
}
