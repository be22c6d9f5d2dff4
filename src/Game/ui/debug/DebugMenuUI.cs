using Engine.Core;
using Engine.Input;
using Engine.UI;
using Halvrick.UI;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// The debug menu's root: its corner button, F1 and the backquote key open and close the body. It exists
/// only in a run started with the debug switch; a run without it never builds the menu.
/// </summary>
public sealed class DebugMenuUI : Behaviour
{
    public static readonly Key[] ToggleKeys = [Key.F1, Key.Backquote];

    private AnimatedButton? _bound;

    public DebugMenuUIBodyBase? DebugMenuUIBody { get; set; }

    public AnimatedButton? ToggleDebugMenuButton { get; set; }

    public bool IsShowing => DebugMenuUIBody is { IsAlive: true } body && body.IsShowing;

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

    protected override void Awake()
    {
        if (ToggleDebugMenuButton is { IsAlive: true } button)
        {
            button.onClick.AddListener(OnToggleDebugMenuButtonClicked);
            _bound = button;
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

    /// <summary>Keys that put a character into a text field; F1 types nothing and closes the menu whatever has the focus.</summary>
    private static bool TypesText(Key key) => key != Key.F1;

    /// <summary>Whether one of the menu's fields is taking typed text: a backquote typed there is a character of the search, not a hotkey.</summary>
    private bool IsTyping() =>
        DebugMenuUIBody is { IsAlive: true } body && body.GetComponentsInChildren<InputField>().Any(static f => f.IsFocused);

    protected override void OnDestroy()
    {
        _bound?.onClick.RemoveListener(OnToggleDebugMenuButtonClicked);
        _bound = null;
    }
}
