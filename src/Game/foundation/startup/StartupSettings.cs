namespace Halvrick.Startup;

/// <summary>How long the start-up gives each of its steps before it goes on without it.</summary>
public sealed record StartupSettings(float StepTimeoutSeconds = StartupSettings.DefaultStepTimeoutSeconds)
{
    /// <summary>Longer than the longest step is allowed to take on its own (the publisher's 20 s wait).</summary>
    public const float DefaultStepTimeoutSeconds = 30f;
}
