using Engine.Core;

namespace Benchmarks;

/// <summary>What the game logged during a run: the end of the start-up, warnings and errors.</summary>
internal sealed class LogTally
{
    public bool StartupFinished { get; private set; }

    public int Warnings { get; private set; }

    public List<string> Errors { get; } = [];

    public void Add(LogEntry e)
    {
        StartupFinished |= e.Message == "Start-up finished";
        if (e.Level == LogLevel.Warning)
        {
            Warnings++;
        }
        else if (e.Level >= LogLevel.Error)
        {
            Errors.Add(e.Exception is null ? e.Message : $"{e.Message}: {e.Exception.Message}");
        }
    }

    public string Summary() =>
        $"Log: {Warnings} warnings, {Errors.Count} errors" + string.Concat(Errors.Distinct().Take(10).Select(e => Environment.NewLine + "  " + e));
}
