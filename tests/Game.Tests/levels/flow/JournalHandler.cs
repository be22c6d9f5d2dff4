using Halvrick.Core.Levels;

namespace Game.Tests.Levels.Flow;

/// <summary>
/// A level handler that writes every pass it hears, under its name, into the journal, followed by what the
/// probe (given the pass) has to say at that moment, if anything.
/// </summary>
internal sealed class JournalHandler(string name, List<string> journal, Func<string, string?>? probe = null) : ILevelFlow
{
    public string Name => name;

    /// <summary>Thrown from the pass of that name ("loaded", "race start", ...), to show a pass ends at a failing handler.</summary>
    public string? FailOn { get; set; }

    public void OnLevelLoaded(LevelFacade level) => Write("loaded");

    public void OnLevelUnloaded() => Write("unloaded");

    public void OnRaceStart() => Write("race start");

    public void OnRaceLaunch() => Write("launch");

    public void OnFinishCross() => Write("finish cross");

    public void OnRaceFinish(bool isFail) => Write(isFail ? "race finish fail" : "race finish");

    public void OnRacePostFinish(bool isLevelCompleted) => Write(isLevelCompleted ? "post finish completed" : "post finish");

    public void OnLevelComplete() => Write("level complete");

    public void OnLevelRestart() => Write("restart");

    private void Write(string pass)
    {
        journal.Add($"{name} {pass}");
        if (probe?.Invoke(pass) is { } note)
        {
            journal.Add(note);
        }

        if (FailOn == pass)
        {
            throw new InvalidOperationException($"{name} fails at {pass}");
        }
    }
}
