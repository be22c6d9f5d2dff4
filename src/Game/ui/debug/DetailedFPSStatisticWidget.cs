using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.UI;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// The frame rate over the whole run: every half second of real time one sample goes into its band of ten
/// frames a second (the last band takes 50 and more), and the label lists each band's share with the
/// latest rate under it. Its button shows and hides the list.
/// </summary>
public sealed class DetailedFPSStatisticWidget : Behaviour
{
    public const float TextUpdateTimeout = 0.5f;
    public const int Bands = 6;

    private readonly int[] _samples = new int[Bands];
    private readonly StringBuilder _text = new();
    private AnimatedButton? _bound;
    private int _countFrames;
    private float _updateTextTimer;
    private int _totalSamples;

    public Text? FpsLabel { get; set; }

    public AnimatedButton? FpsLabelToggleButton { get; set; }

    /// <summary>The part of the widget the button shows and hides.</summary>
    public GameObject? SwitchableBlock { get; set; }

    public int TotalSamples => _totalSamples;

    public IReadOnlyList<int> Samples => _samples;

    /// <summary>The rate of the last sample, frames a second.</summary>
    public float LastRate { get; private set; }

    public string Text => FpsLabel?.Value ?? string.Empty;

    /// <summary>
    /// The band of a rate as it is shown, to one decimal: thirty frames in a second summed from 1/30 s each
    /// come to 29.9999, which is "30.0" on the label and must count with 30.
    /// </summary>
    public static int BandOf(float rate) => (int)MathF.Floor(Math.Clamp(MathF.Round(rate, 1), 0f, 59.9f) * 0.1f);

    public void ToggleFPSStatisticsLabel() => SwitchableBlock?.SetActive(!SwitchableBlock.ActiveSelf);

    /// <summary>Counts one frame of that many real seconds; a sample is taken once more than half a second has gathered.</summary>
    public void CountFrame(float unscaledSeconds)
    {
        _countFrames++;
        _updateTextTimer += unscaledSeconds;
        if (_updateTextTimer <= TextUpdateTimeout)
        {
            return;
        }

        var rate = _countFrames / _updateTextTimer;
        LastRate = rate;
        _samples[BandOf(rate)]++;
        _totalSamples++;
        for (var i = 0; i < Bands; i++)
        {
            _text.Append(CultureInfo.InvariantCulture, $"{10 * i}-{(10 * i) + 9} ")
                .Append((_samples[i] * 100 / _totalSamples).ToString(CultureInfo.InvariantCulture))
                .Append("%\n");
        }

        _text.Append(rate.ToString("N1", CultureInfo.InvariantCulture));
        if (FpsLabel is { IsAlive: true } label)
        {
            label.Value = _text.ToString();
        }

        _text.Clear();
        _countFrames = 0;
        _updateTextTimer = 0f;
    }

    protected override void Awake()
    {
        SwitchableBlock?.SetActive(false);
        if (FpsLabelToggleButton is { IsAlive: true } button)
        {
            button.onClick.AddListener(ToggleFPSStatisticsLabel);
            _bound = button;
        }
    }

    /// <summary>Until the first sample the label says it is measuring, in the language of the moment; the first sample, half a second on, replaces it.</summary>
    protected override void Start()
    {
        if (_totalSamples == 0 && FpsLabel is { IsAlive: true } label)
        {
            label.Value = Localizator.Localize(LocalizationModule.Of(World).Sdk, DebugTexts.Measuring.Key, DebugTexts.Measuring.Text, null);
        }
    }

    protected override void Update() => CountFrame(World.Time.UnscaledDeltaTime);

    protected override void OnDestroy()
    {
        _bound?.onClick.RemoveListener(ToggleFPSStatisticsLabel);
        _bound = null;
    }
}
