using System.Globalization;
using Engine.Core;
using Engine.UI;
using Halvrick.UI;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// A debug row that writes a whole number typed into its field when its button is pressed. A number
/// outside the setter's bounds, or text that is no number, is refused with a line in the log and nothing
/// is written: a slip of the finger must not wipe a balance or a record.
/// </summary>
public abstract class DebugIntSetter : Behaviour
{
    private AnimatedButton? _bound;

    public InputField? TierInputField { get; set; }

    public AnimatedButton? SetButton { get; set; }

    /// <summary>Says what the last press did.</summary>
    public DebugStatusLine? StatusLabel { get; set; }

    /// <summary>What the log and the status line call the value.</summary>
    public abstract string What { get; }

    /// <summary>The smallest and the largest number the setter writes.</summary>
    public abstract (long Min, long Max) Bounds { get; }

    /// <summary>The set button's handler: the field's text, checked and written.</summary>
    public bool Set() => TrySet(TierInputField?.Text ?? string.Empty);

    public bool TrySet(string text)
    {
        if (!long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return Refuse($"\"{text}\" is not a whole number", DebugTexts.StatusNotNumber, text);
        }

        return TrySet(value);
    }

    public bool TrySet(long value)
    {
        var (min, max) = Bounds;
        if (value < min || value > max)
        {
            return Refuse(string.Create(CultureInfo.InvariantCulture, $"{value} is outside {min}..{max}"), DebugTexts.StatusBounds, min, max);
        }

        if (!CanWrite(out var why))
        {
            return Refuse(why, DebugTexts.StatusNothing);
        }

        Write((int)value);
        Report(DebugTexts.StatusSet, value);
        return true;
    }

    /// <summary>Whether there is anything to write to; false says why.</summary>
    protected virtual bool CanWrite(out string why)
    {
        why = string.Empty;
        return true;
    }

    /// <summary>Writes a number already checked against <see cref="Bounds"/>.</summary>
    protected abstract void Write(int value);

    protected override void Start()
    {
        if (SetButton is { IsAlive: true } button)
        {
            button.onClick.AddListener(OnSetClicked);
            _bound = button;
        }

        OnStart();
    }

    protected virtual void OnStart()
    {
    }

    protected override void OnDestroy()
    {
        _bound?.onClick.RemoveListener(OnSetClicked);
        _bound = null;
    }

    /// <summary>The log says why in full; the line on screen says it in the player's language.</summary>
    protected bool Refuse(string why, (string Key, string Text) status, params object[] args)
    {
        Log.Warning($"Debug menu: refused to set {What}: {why}; nothing was changed");
        Report(status, args);
        return false;
    }

    protected void Report((string Key, string Text) status, params object[] args)
    {
        if (StatusLabel is { IsAlive: true } line)
        {
            line.Show(status, args);
        }
    }

    private void OnSetClicked() => Set();
}
