/*
 * Counts warnings and collects error texts from the log entries handed to Add, a log sink during a
 * run, for Summary to print at the end.
 */
using Engine.Core;

namespace Benchmarks;

/// <summary>What the game logged during a run: warnings and errors.</summary>
internal sealed class LogTally
{
    public int Warnings { get; private set; }

    public List<string> Errors { get; } = [];

    public void Add(LogEntry e)
    {
        if (e.Level == LogLevel.Warning)
        {
            Warnings++;
        }
        else if (e.Level >= LogLevel.Error)
        {
            Errors.Add(e.Exception is null ? e.Message : $"{e.Message}: {e.Exception.Message}");
        }
    }

    /// <summary>
    /// The count includes repeats; the list holds at most ten distinct texts.
    /// </summary>
    public string Summary() =>
        $"Log: {Warnings} warnings, {Errors.Count} errors" + string.Concat(Errors.Distinct().Take(10).Select(e => Environment.NewLine + "  " + e));
}
