using Engine.Core;
using Newtonsoft.Json.Linq;

namespace Halvrick.Vehicles.Flying;

/// <summary>
/// The settings of flying mode and of its tutorial, one shared instance for the whole run. The remote
/// tutorial settings overwrite it at each level's start, all but the authored finished-levels threshold
/// and the camera template.
/// </summary>
public sealed class FlyingModeConfig
{
    public const float DefaultSlowMoFactor = 0.1f;

    /// <summary>The remote text's field names, read exactly as written.</summary>
    private static readonly string[] RemoteNames =
    [
        "enabled", "slowMoFactor", "slowMoDuration", "autoHideDuration", "endSlowMoDuration",
        "repeatCount", "levelsCount", "framesBeforeTutorial", "triesToEnable", "airControlMultiplier",
    ];

    public bool Enabled { get; set; } = true;

    /// <summary>The time scale while the hint shows; always within (0, 1] once read from a remote text.</summary>
    public float SlowMoFactor { get; set; } = DefaultSlowMoFactor;

    /// <summary>Real seconds of slow motion kept after the hint went away.</summary>
    public float SlowMoDuration { get; set; } = 1f;

    /// <summary>Real seconds the hint waits for a tap.</summary>
    public float AutoHideDuration { get; set; } = 1f;

    /// <summary>Real seconds of the ramp back to normal speed.</summary>
    public float EndSlowMoDuration { get; set; } = 1f;

    public int RepeatCount { get; set; } = 1;

    public int LevelsCount { get; set; } = 1;

    public int FramesBeforeTutorial { get; set; } = 5;

    public int TriesToEnable { get; set; }

    public float AirControlMultiplier { get; set; } = 2f;

    /// <summary>The flying camera: an object carrying a camera trigger.</summary>
    public Template? FlyingCameraTemplate { get; set; }

    /// <summary>
    /// Reads a remote text into a record, a missing field keeping its default. Null for an empty text; a
    /// text that is not one JSON object of the expected kinds is logged and yields null too, so a bad remote
    /// value leaves the authored settings in force rather than breaking the level's start.
    /// </summary>
    public static FlyingModeConfig? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            var json = JObject.Parse(text);
            var record = new FlyingModeConfig();
            foreach (var name in RemoteNames)
            {
                if (json.TryGetValue(name, StringComparison.Ordinal, out var token) && token.Type != JTokenType.Null)
                {
                    Read(record, name, token);
                }
            }

            record.SlowMoFactor = SafeSlowMoFactor(record.SlowMoFactor);
            return record;
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or ArgumentException or OverflowException)
        {
            Log.Error($"The remote tutorial_config could not be read ({e.Message}); the flying tutorial keeps its settings.");
            return null;
        }
    }

    /// <summary>Copies the remote record in; the finished-levels threshold and the camera stay as authored.</summary>
    public void Apply(FlyingModeConfig remote)
    {
        ArgumentNullException.ThrowIfNull(remote);
        Enabled = remote.Enabled;
        SlowMoFactor = remote.SlowMoFactor;
        SlowMoDuration = remote.SlowMoDuration;
        AutoHideDuration = remote.AutoHideDuration;
        EndSlowMoDuration = remote.EndSlowMoDuration;
        RepeatCount = remote.RepeatCount;
        FramesBeforeTutorial = remote.FramesBeforeTutorial;
        TriesToEnable = remote.TriesToEnable;
        AirControlMultiplier = remote.AirControlMultiplier;
    }

    /// <summary>
    /// A time scale of 0 or below would stop the game and its physics for good; such a value (or NaN) is
    /// logged and the default used, and anything above 1 is taken as 1.
    /// </summary>
    internal static float SafeSlowMoFactor(float factor)
    {
        if (!(factor > 0f))
        {
            Log.Warning($"A tutorial slow-motion factor of {factor} would stop the game; {DefaultSlowMoFactor} is used.");
            return DefaultSlowMoFactor;
        }

        return MathF.Min(factor, 1f);
    }

    private static void Read(FlyingModeConfig record, string name, JToken token)
    {
        switch (name)
        {
            case "enabled": record.Enabled = token.Value<bool>(); break;
            case "slowMoFactor": record.SlowMoFactor = token.Value<float>(); break;
            case "slowMoDuration": record.SlowMoDuration = token.Value<float>(); break;
            case "autoHideDuration": record.AutoHideDuration = token.Value<float>(); break;
            case "endSlowMoDuration": record.EndSlowMoDuration = token.Value<float>(); break;
            case "repeatCount": record.RepeatCount = token.Value<int>(); break;
            case "levelsCount": record.LevelsCount = token.Value<int>(); break;
            case "framesBeforeTutorial": record.FramesBeforeTutorial = token.Value<int>(); break;
            case "triesToEnable": record.TriesToEnable = token.Value<int>(); break;
            case "airControlMultiplier": record.AirControlMultiplier = token.Value<float>(); break;
        }
    }
}
