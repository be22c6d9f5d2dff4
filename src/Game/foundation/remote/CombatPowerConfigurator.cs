using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Newtonsoft.Json;

namespace Halvrick.Remote;

/// <summary>
/// Reads the remote combat-power segments. A parsed remote record is kept for the run; until one parses,
/// every use reads the key again, logs why it could not (an absent text included) and falls back on the
/// authored default record, or on a multiplier of 1 without one.
/// </summary>
public sealed class CombatPowerConfigurator(IRemoteGameConfigProvider remote, RemoteCombatPowerConfigData? defaultData = null)
{
    // Explicit settings: the library's global defaults are shared and anyone may change them.
    private static readonly JsonSerializerSettings Settings = new();

    private readonly RemoteCombatPowerConfigData? _defaultData = defaultData;
    private RemoteCombatPowerConfigData? _dataCache;

    public bool TryPullRemoteData([NotNullWhen(true)] out RemoteCombatPowerConfigData? record)
    {
        if (_dataCache is null)
        {
            var text = remote.GetGameConfig().CombatPowerConfig;
            try
            {
                // Absent or empty is the shipped default ("use the authored mapping"), not an error worth a line per use.
                _dataCache = string.IsNullOrWhiteSpace(text) ? null : Parse(text);
            }
            catch (Exception e) when (e is JsonException or FormatException or OverflowException)
            {
                Log.Exception(e, $"The remote setting {RemoteConfigKeys.CombatPowerConfig} could not be read, so the authored combat power applies");
            }
        }

        record = _dataCache ?? _defaultData;
        return record is not null;
    }

    public float CombatPowerDiffToMultiplier(int diff) =>
        TryPullRemoteData(out var record) ? record.CombatPowerDiffToMultiplier(diff) : 1f;

    private static RemoteCombatPowerConfigData Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new FormatException(text is null ? "The setting is not set." : "The setting is empty.");
        }

        var data = JsonConvert.DeserializeObject<RemoteCombatPowerConfigData>(text, Settings)
            ?? throw new FormatException("The setting reads as null.");
        Check(data);
        return data;
    }

    /// <summary>The mapping assumes ascending points; points out of order or not finite would give nonsense multipliers, so such a record is refused.</summary>
    private static void Check(RemoteCombatPowerConfigData data)
    {
        var segments = data.CombatPowerDiffMultSegments;
        if (segments is null)
        {
            return;
        }

        for (var i = 0; i < segments.Length; i++)
        {
            var s = segments[i] ?? throw new FormatException($"Segment {i} is null.");
            if (!float.IsFinite(s.Multiplier))
            {
                throw new FormatException($"Segment {i} has the multiplier {s.Multiplier}, which is not a usable number.");
            }

            if (i > 0 && s.Diff < segments[i - 1].Diff)
            {
                throw new FormatException($"Segment {i} (Diff {s.Diff}) comes after Diff {segments[i - 1].Diff}; the segments must ascend.");
            }
        }
    }
}
