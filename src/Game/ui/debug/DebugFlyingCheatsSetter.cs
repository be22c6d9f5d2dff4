/*
 * Lets a tester overwrite flying tuning values while the game runs. Start hooks the button and the
 * mode list; choosing a row changes SetterMode, and a click hands the field's text to TrySet,
 * which parses it, checks the range and writes to the object the mode belongs to. Both outcomes
 * end in Report, and refusals pass through Refuse first, which also logs. The targets come from
 * Construct, and a mode whose target is missing is refused.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Remote;
using Halvrick.UI;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Flying;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// Writes one flying tuning value in memory: the tutorial's closing slow motion, the air control, climb and
/// dive factors and the side force of the flying driving record, or the remote flying_control_enabled. A
/// value that is no number, negative or beyond <see cref="MaxValue"/> is refused with a log line.
/// </summary>
public sealed class DebugFlyingCheatsSetter : Behaviour
{
    public const float MaxValue = 10_000f;

    /// <summary>
    /// The button and the chooser actually subscribed to, kept so that OnDestroy unsubscribes from
    /// those same objects even if the public properties have been reassigned since Start.
    /// </summary>
    private AnimatedButton? _bound;
    private Dropdown? _listened;
    private MoveConfig? _moveConfig;
    private FlyingModeConfig? _config;
    private RemoteConfigOverrides? _overrides;

    public enum Mode
    {
        Undefined = 0,
        EndSlowMoDuration = 1,
        AirControlForceX = 2,
        AirControlForceY = 3,
        UpMul = 4,
        DownMul = 5,
        ControlEnabled = 6,
        FlyXForce = 7,
    }

    /// <summary>The modes the chooser lists, in order.</summary>
    public static Mode[] Modes { get; } = [.. Enum.GetValues<Mode>().Where(m => m != Mode.Undefined)];

    public Mode SetterMode { get; set; } = Mode.EndSlowMoDuration;

    public InputField? InputField { get; set; }

    public AnimatedButton? SetButton { get; set; }

    public Dropdown? ModeChooser { get; set; }

    public DebugStatusLine? StatusLabel { get; set; }

    [Inject]
    internal void Construct(VehicleMoveConfigProvider moveConfigs, FlyingModeConfig config, RemoteConfigOverrides overrides)
    {
        // Read once here, so later writes go to this one config object.
        _moveConfig = moveConfigs.FlyingConfig;
        _config = config;
        _overrides = overrides;
    }

    /// <summary>The set button's handler.</summary>
    public bool Set() => TrySet(InputField?.Text ?? string.Empty);

    public bool TrySet(string text)
    {
        // The invariant culture makes the dot the decimal separator on every device: "1.5" parses,
        // "1,5" does not. The finite check has to come before the range check, because NaN
        // compares false with both bounds and would slip through.
        if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            return Refuse($"\"{text}\" is not a number", DebugTexts.StatusNotNumber, text);
        }

        // Both ends are allowed: 0 and 10000 are written, -0.1 and 10000.5 are refused.
        if (value < 0f || value > MaxValue)
        {
            return Refuse(string.Create(CultureInfo.InvariantCulture, $"{value} is outside 0..{MaxValue}"), DebugTexts.StatusBounds, 0, MaxValue);
        }

        switch (SetterMode)
        {
            case Mode.EndSlowMoDuration when _config is { } config:
                config.EndSlowMoDuration = value;
                break;
            case Mode.AirControlForceX when _moveConfig is { } move:
                // The vector is replaced whole, so the other axis is copied from the current
                // value: typing 8 over (3, 5) gives (8, 5).
                move.AirControlForce = new Vector2(value, move.AirControlForce.Y);
                break;
            case Mode.AirControlForceY when _moveConfig is { } move:
                move.AirControlForce = new Vector2(move.AirControlForce.X, value);
                break;
            case Mode.UpMul when _moveConfig is { } move:
                move.UpMul = value;
                break;
            case Mode.DownMul when _moveConfig is { } move:
                move.DownMul = value;
                break;
            case Mode.ControlEnabled when _overrides is { } overrides:
                // The cast drops the fraction, so 1.9 is stored as 1 and 0.5 as 0.
                overrides.Set(RemoteConfigKeys.FlyingControlEnabled, (int)value);
                break;
            case Mode.FlyXForce when _moveConfig is { } move:
                move.FlyXForce = value;
                break;
            // Reached by Undefined, and by any mode whose guard failed because its target was not
            // injected.
            default:
                return Refuse($"{SetterMode} writes nothing", DebugTexts.StatusNothing);
        }

        Report(DebugTexts.StatusSet, value);
        return true;
    }

    protected override void Start()
    {
        if (SetButton is { IsAlive: true } button)
        {
            button.onClick.AddListener(OnSetClicked);
            _bound = button;
        }

        if (ModeChooser is { IsAlive: true } chooser)
        {
            // The rows are built from Modes in its own order, which is what lets OnModeChosen turn
            // a row number back into a mode.
            DebugChooserNames.Attach(chooser, _ => Modes.Select(DebugChooserNames.FlyingTuning));
            // IndexOf gives -1 for a mode outside the list, which becomes row 0. Setting the row
            // without notifying leaves SetterMode as it was.
            chooser.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(Modes, SetterMode)));
            chooser.OnValueChanged.AddListener(OnModeChosen);
            _listened = chooser;
        }
    }

    protected override void OnDestroy()
    {
        _bound?.onClick.RemoveListener(OnSetClicked);
        _listened?.OnValueChanged.RemoveListener(OnModeChosen);
        _bound = null;
        _listened = null;
    }

    private bool Refuse(string why, (string Key, string Text) status, params object[] args)
    {
        Log.Warning($"Debug menu: refused to set the flying {SetterMode}: {why}; nothing was changed");
        Report(status, args);
        return false;
    }

    private void Report((string Key, string Text) status, params object[] args)
    {
        if (StatusLabel is { IsAlive: true } line)
        {
            line.Show(status, args);
        }
    }

    private void OnSetClicked() => Set();

    /// <summary>
    /// Row numbers are one below the enum values because Undefined is left out: row 3 is UpMul,
    /// whose value is 4. Clamping keeps an index outside the list from throwing.
    /// </summary>
    private void OnModeChosen(int index) => SetterMode = Modes[Math.Clamp(index, 0, Modes.Length - 1)];
}
