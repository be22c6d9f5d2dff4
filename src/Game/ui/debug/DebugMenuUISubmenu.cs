using Engine.Core;
using Halvrick.UI;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// One page of the debug menu behind its tab: the tab shows the page and hides the other pages beside it,
/// the page's own button hides it.
/// </summary>
public sealed class DebugMenuUISubmenu : Behaviour
{
    private AnimatedButton? _showBound;
    private AnimatedButton? _hideBound;

    public AnimatedButton? ShowSubmenuButton { get; set; }

    public AnimatedButton? HideSubmenuButton { get; set; }

    public GameObject? Content { get; set; }

    /// <summary>Authored: the page open when the menu first shows.</summary>
    public bool ShownAtFirst { get; set; }

    public bool IsShowing => Content is { IsAlive: true } content && content.ActiveSelf;

    public void Show()
    {
        foreach (var other in Transform.Parent?.GameObject.GetComponentsInChildren<DebugMenuUISubmenu>(includeInactive: true) ?? [])
        {
            if (other != this && other.Transform.Parent == Transform.Parent)
            {
                other.Hide();
            }
        }

        Content?.SetActive(true);
    }

    public void Hide() => Content?.SetActive(false);

    public void OnShowSubmenuButtonClicked() => Show();

    public void OnHideSubmenuButtonClicked() => Hide();

    protected override void Awake()
    {
        if (ShowSubmenuButton is { IsAlive: true } show)
        {
            show.onClick.AddListener(OnShowSubmenuButtonClicked);
            _showBound = show;
        }

        if (HideSubmenuButton is { IsAlive: true } hide)
        {
            hide.onClick.AddListener(OnHideSubmenuButtonClicked);
            _hideBound = hide;
        }

        if (ShownAtFirst)
        {
            Content?.SetActive(true);
        }
        else
        {
            Hide();
        }
    }

    protected override void OnDestroy()
    {
        _showBound?.onClick.RemoveListener(OnShowSubmenuButtonClicked);
        _hideBound?.onClick.RemoveListener(OnHideSubmenuButtonClicked);
        _showBound = null;
        _hideBound = null;
    }
}
