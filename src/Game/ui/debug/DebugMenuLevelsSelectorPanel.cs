using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Engine.UI;
using Halvrick.Core.Levels;
using Halvrick.UI;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// A button per regular level, by its configuration's name; a press loads that level and closes the
/// menu. The search field keeps only the buttons whose name holds what is typed, in any letter case.
/// </summary>
public sealed class DebugMenuLevelsSelectorPanel : Behaviour
{
    private readonly List<GameObject> _spawnedLevelButtons = [];
    private LevelChanger? _levelChanger;
    private LevelsData? _levelsData;
    private DebugMenuUIBodyBase? _debugMenuUIBody;
    private InputField? _listened;

    /// <summary>Authored: makes one level button under the given parent with the level's name on it.</summary>
    public Func<Transform, string, AnimatedButton>? LevelButtonTemplate { get; set; }

    /// <summary>Authored: where the buttons go.</summary>
    public Transform? ButtonsParent { get; set; }

    public InputField? SearchInputField { get; set; }

    public IReadOnlyList<GameObject> SpawnedLevelButtons => _spawnedLevelButtons;

    [Inject]
    internal void Construct(LevelChanger levelChanger, LevelsData levelsData)
    {
        _levelChanger = levelChanger;
        _levelsData = levelsData;
    }

    public void Redraw()
    {
        for (var i = _spawnedLevelButtons.Count - 1; i >= 0; i--)
        {
            GameObject.Destroy(_spawnedLevelButtons[i]);
        }

        _spawnedLevelButtons.Clear();
        if (_levelsData is null || LevelButtonTemplate is null || ButtonsParent is not { IsAlive: true } parent)
        {
            return;
        }

        foreach (var level in _levelsData.LevelConfigs)
        {
            var name = level.Name;
            var button = LevelButtonTemplate(parent, name);
            button.GameObject.Name = name.ToLowerInvariant();
            button.onClick.AddListener(() => PickLevel(name));
            _spawnedLevelButtons.Add(button.GameObject);
        }
    }

    /// <summary>Keeps the buttons whose name contains the search, compared in lower case; an empty search keeps them all.</summary>
    public void Filter(string? text)
    {
        var search = (text ?? string.Empty).ToLowerInvariant();
        foreach (var button in _spawnedLevelButtons)
        {
            button.SetActive(search.Length == 0 || button.Name.Contains(search, StringComparison.Ordinal));
        }
    }

    public void PickLevel(string levelName)
    {
        _levelChanger?.LoadLevelAsync(levelName, false).Forget();
        _debugMenuUIBody?.Hide();
    }

    protected override void Awake() => _debugMenuUIBody = GetComponentInParent<DebugMenuUIBodyBase>();

    protected override void Start() => Redraw();

    protected override void OnEnable()
    {
        if (SearchInputField is { IsAlive: true } field)
        {
            field.OnValueChanged.AddListener(Filter);
            _listened = field;
        }
    }

    protected override void OnDisable()
    {
        _listened?.OnValueChanged.RemoveListener(Filter);
        _listened = null;
    }
}
