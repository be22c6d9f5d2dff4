/*
 * Keeps a text field and an observable integer in step both ways. Edits are parsed into the value,
 * and the value's subscription writes its number back into the field. Start makes both links and
 * OnDestroy undoes them.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Halvrick.Utils;

namespace Halvrick.UI;

/// <summary>
/// A field that holds a whole number: typing digits sets <see cref="InputValue"/>, clearing it sets 0, and
/// anything else typed is replaced by the number it held.
/// </summary>
public sealed class IntInputField : Behaviour
{
    private IDisposable? _redraw;
    private InputField? _listened;

    public InputField? InputField { get; set; }

    public RxValue<int> InputValue { get; private set; } = new(0);

    protected override void Start()
    {
        // A new instance replaces the initial one, so subscriptions taken before Start stay on the
        // old value.
        InputValue = new RxValue<int>(0);
        if (InputField is not { IsAlive: true } field)
        {
            return;
        }

        field.OnValueChanged.AddListener(OnTextChanged);
        _listened = field;
        _redraw = InputValue.Subscribe(Write);
        Write(0);
    }

    protected override void OnDestroy()
    {
        _listened?.OnValueChanged.RemoveListener(OnTextChanged);
        _listened = null;
        _redraw?.Dispose();
        _redraw = null;
    }

    private void OnTextChanged(string text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            InputValue.Value = value;
        }
        else if (string.IsNullOrEmpty(text))
        {
            InputValue.Value = 0;
        }
        else
        {
            // With 12 held, "12a" or the overflowing "2147483648" fails to parse and 12 is written
            // back.
            Write(InputValue.Value);
        }
    }

    /// <summary>
    /// Writing without notifying keeps this from re-entering OnTextChanged.
    /// </summary>
    private void Write(int value) => _listened?.SetTextWithoutNotify(value.ToString(CultureInfo.InvariantCulture));
}
