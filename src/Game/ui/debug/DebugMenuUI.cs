using Engine.Core;
using Engine.Di;
using Engine.Input;
using Engine.UI;
using Halvrick.Core.Levels;
using Halvrick.UI;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// The debug menu's root: its corner button, F1 and the backquote key open and close the body, and the game
/// stands still while the body shows, so a tester can set values in the middle of a race without losing it.
/// It exists only in a run started with the debug switch; a run without it never builds the menu.
/// </summary>
public sealed class DebugMenuUI : Behaviour
{
    public static readonly Key[] ToggleKeys = [Key.F1, Key.Backquote];

    private AnimatedButton? _bound;
    private DebugMenuUIBodyBase? _listened;
    private GamePauseManager? _pauseManager;
    private IInstantiator? _instantiator;
    private bool _pausing;

    /// <summary>The body shown and hidden; when none is authored, the root makes one as it wakes.</summary>
    public DebugMenuUIBodyBase? DebugMenuUIBody { get; set; }

    /// <summary>Made under <see cref="DebugMenuUIBodyHolder"/> when no body is authored.</summary>
    public Template? BodyTemplate { get; set; }

    /// <summary>Where a body made from <see cref="BodyTemplate"/> goes; the root itself when unset.</summary>
    public Transform? DebugMenuUIBodyHolder { get; set; }

    public AnimatedButton? ToggleDebugMenuButton { get; set; }

    public bool IsShowing => DebugMenuUIBody is { IsAlive: true } body && body.IsShowing;

    /// <summary>Whether the root holds the game's pause for its body.</summary>
    public bool IsPausing => _pausing;

    public void OnToggleDebugMenuButtonClicked()
    {
        if (DebugMenuUIBody is not { IsAlive: true } body)
        {
            return;
        }

        if (body.IsShowing)
        {
            body.Hide();
        }
        else
        {
            body.Show();
        }
    }

    [Inject]
    internal void Construct(GamePauseManager pauseManager, IInstantiator instantiator)
    {
        _pauseManager = pauseManager;
        _instantiator = instantiator;
    }

    protected override void Awake()
    {
        if (ToggleDebugMenuButton is { IsAlive: true } button)
        {
            button.onClick.AddListener(OnToggleDebugMenuButtonClicked);
            _bound = button;
        }

        DebugMenuUIBody ??= MakeBody();
        if (DebugMenuUIBody is { } body)
        {
            body.Shown += OnShown;
            body.Hidden += OnHidden;
            _listened = body;
        }
    }

    protected override void Update()
    {
        var input = InputSystem.Of(World);
        foreach (var key in ToggleKeys)
        {
            if (input.WasKeyPressedThisFrame(key) && !(TypesText(key) && IsTyping()))
            {
                OnToggleDebugMenuButtonClicked();
                return;
            }
        }
    }

    protected override void OnDestroy()
    {
        _bound?.onClick.RemoveListener(OnToggleDebugMenuButtonClicked);
        _bound = null;
        if (_listened is not null)
        {
            _listened.Shown -= OnShown;
            _listened.Hidden -= OnHidden;
            _listened = null;
        }

        // A menu destroyed while open must not leave the game standing still.
        OnHidden();
    }

    /// <summary>Keys that put a character into a text field; F1 types nothing and closes the menu whatever has the focus.</summary>
    private static bool TypesText(Key key) => key != Key.F1;

    private void OnShown()
    {
        if (_pauseManager is null || _pausing)
        {
            return;
        }

        _pausing = true;
        _pauseManager.Pause(this);
    }

    private void OnHidden()
    {
        if (!_pausing)
        {
            return;
        }

        _pausing = false;
        _pauseManager?.UnPause(this);
    }

    /// <summary>Whether one of the menu's fields is taking typed text: a backquote typed there is a character of the search, not a hotkey.</summary>
    private bool IsTyping() =>
        DebugMenuUIBody is { IsAlive: true } body && body.GetComponentsInChildren<InputField>().Any(static f => f.IsFocused);

    /// <summary>
    /// The body from the template, hidden until opened; without a template (or one that holds no body) a bare
    /// example body, so the button and the keys still open and close something and the pause still follows.
    /// </summary>
    private DebugMenuUIBodyBase MakeBody()
    {
        var holder = DebugMenuUIBodyHolder is { IsAlive: true } given ? given : Transform;
        if (BodyTemplate is not null)
        {
            var made = _instantiator is not null ? _instantiator.Instantiate(BodyTemplate, holder) : BodyTemplate.Instantiate(holder);
            if (made.GetComponentInChildren<DebugMenuUIBodyBase>(includeInactive: true) is { } body)
            {
                body.GameObject.SetActive(false);
                return body;
            }

            Log.Warning($"Debug menu: the body template \"{BodyTemplate.Name}\" holds no menu body; a bare one stands in");
            GameObject.Destroy(made);
        }

        var bare = new GameObject(nameof(DebugMenuUIBodyExample), holder, World);
        bare.SetActive(false);
        return bare.AddComponent<DebugMenuUIBodyExample>();
    }
}
