using Engine.Core;
using Engine.Di;
using Halvrick.Core.Levels;

namespace Halvrick.UI;

/// <summary>
/// The way to the next boss: one step per regular level it asks for, the steps done lit up to the last one
/// finished; then, once the boss is open, its button with a glow, or until then the count of levels to go.
/// It reads the boss state when shown and keeps it while it stays shown.
/// </summary>
public sealed class BossPanel : Behaviour
{
    private readonly List<BossProgressElement> _steps = [];

    [Inject(Optional = true)]
    private BossLevelWatcher? _bossLevelWatcher = null;

    /// <summary>Authored: one step, copied once per level to finish under <see cref="StepsRoot"/>.</summary>
    public Template? StepTemplate { get; set; }

    public Transform? StepsRoot { get; set; }

    public GameObject? BossButton { get; set; }

    public GameObject? BossCounter { get; set; }

    public GameObject? BossGlow { get; set; }

    /// <summary>Authored: the panel belongs to a boss level's screens and steps aside on a regular level.</summary>
    public bool CheckIfBoss { get; set; }

    public IReadOnlyList<BossProgressElement> Steps => _steps;

    protected override void OnEnable()
    {
        var watcher = _bossLevelWatcher;
        var onBoss = watcher?.IsCurrentBossLevel ?? false;
        if (CheckIfBoss && !onBoss)
        {
            GameObject.SetActive(false);
            return;
        }

        BuildSteps(watcher?.LevelsToComplete ?? 0, watcher?.LevelsBeforeOpen ?? 0);
        BossButton?.SetActive((watcher?.IsBossOpen ?? false) && !onBoss);
        var buttonShown = IsShownInHierarchy(BossButton);
        BossGlow?.SetActive(buttonShown);
        BossCounter?.SetActive((watcher?.LevelsBeforeOpen ?? 0) != 0 && !buttonShown && !(watcher?.IsFirstTimeShow ?? false));
    }

    protected override void OnDisable()
    {
        foreach (var step in _steps)
        {
            if (step.IsAlive)
            {
                step.GameObject.SetActive(false);
                GameObject.Destroy(step.GameObject);
            }
        }

        _steps.Clear();
    }

    /// <summary>
    /// Whether the object shows once this panel is up: while the panel is being switched on, the objects
    /// under it do not count as switched on yet, so their own switches up to the panel decide.
    /// </summary>
    private bool IsShownInHierarchy(GameObject? target)
    {
        if (target is null)
        {
            return false;
        }

        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, Transform))
            {
                return true;
            }

            if (!t.GameObject.ActiveSelf)
            {
                return false;
            }
        }

        return target.ActiveInHierarchy;
    }

    private void BuildSteps(int levelsToComplete, int levelsBeforeOpen)
    {
        if (StepTemplate is not { } template)
        {
            return;
        }

        for (var i = 0; i < levelsToComplete; i++)
        {
            var made = template.Instantiate(StepsRoot ?? Transform);
            var step = made.GetComponent<BossProgressElement>();
            if (step is null)
            {
                GameObject.Destroy(made);
                Log.Error($"{nameof(BossPanel)}: the step template {template.Name} carries no {nameof(BossProgressElement)}; the panel shows no steps");
                return;
            }

            _steps.Add(step);
            step.Deactivate();
        }

        // While more levels remain than the boss asks for, no step is done yet.
        var done = levelsToComplete - levelsBeforeOpen;
        for (var i = 0; i < done && i < _steps.Count; i++)
        {
            _steps[i].Activate();
            if (i == done - 1)
            {
                _steps[i].Highlight();
            }
        }
    }
}
