using Halvrick.Sound;

namespace Game.Tests.Foundation.Sound;

/// <summary>Haptics that write down every call, and which pulses a player would have felt.</summary>
internal sealed class FakeHaptics : IHapticsService
{
    private bool _enabled = true;

    public List<string> Calls { get; } = [];

    public List<HapticPreset> Felt { get; } = [];

    /// <summary>Runs at each change of the enabled flag (to see what was stored by then).</summary>
    public Action? OnEnabledChanged { get; set; }

    public bool IsEnabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            Calls.Add($"enabled {value}");
            OnEnabledChanged?.Invoke();
        }
    }

    public void Play(HapticPreset preset)
    {
        Calls.Add($"play {preset}");
        if (_enabled)
        {
            Felt.Add(preset);
        }
    }
}
