using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Input;
using Halvrick.Meta.DebugMenu;

namespace Halvrick.UISystem;

/// <summary>
/// Loads windows by class name from "UISystem/Windows/", keeps the loaded copies, shows and hides them and
/// tells which are showing. Windows are matched by their exact class, never by a base class.
/// </summary>
public sealed class UIWindowsProvider : Behaviour
{
    public const string ResourcesWindowsPath = "UISystem/Windows/";

    private readonly List<UIWindowBase> _currentShowingWindows = [];
    private readonly List<UIWindowBase> _loadedWindowsCache = [];

    [Inject]
    private IInstantiator _instantiator = null!;

    [Inject]
    private Resources _resources = null!;

    private GameObject? _loadingArea;

    // The debug menu writes this by reflection before it calls back; the provider itself never reads it.
#pragma warning disable CS0169
    [DebugMenuParameter(typeof(DebugToggleUIWindowsCanvas))]
    private bool _emptyBool;
#pragma warning restore CS0169

    /// <summary>Authored: the rectangle under which every window copy is made.</summary>
    public Transform? WindowsHolderTransform { get; set; }

    /// <summary>The windows shown through the provider and not hidden since, in the order they were first shown.</summary>
    public IReadOnlyList<UIWindowBase> CurrentShowingWindows => _currentShowingWindows;

    public IReadOnlyList<UIWindowBase> LoadedWindows => _loadedWindowsCache;

    private Transform Holder => WindowsHolderTransform is { IsAlive: true } holder ? holder : Transform;

    public T? ShowWindowSafe<T>(UIWindowParameters? windowParameters = null)
        where T : UIWindowBase => ShowWindowSafe<T>(false, windowParameters);

    /// <summary>
    /// Shows the window of class <typeparamref name="T"/>: the showing one, else a loaded one, else a new copy
    /// of its template. With <paramref name="needHideOtherScreens"/> every showing window is hidden first,
    /// each on its own, so one failing hide does not keep the others up. A window whose template is missing
    /// is logged and null comes back: nothing is hidden, shown or listed.
    /// </summary>
    public T? ShowWindowSafe<T>(bool needHideOtherScreens, UIWindowParameters? windowParameters)
        where T : UIWindowBase
    {
        var window = FindExact<T>(_currentShowingWindows) ?? FindExact<T>(_loadedWindowsCache) ?? LoadWindow<T>();
        if (window is null)
        {
            return null;
        }

        if (needHideOtherScreens)
        {
            foreach (var showing in _currentShowingWindows.ToArray())
            {
                if (Exists(showing))
                {
                    TryHide(showing);
                }
            }

            _currentShowingWindows.Clear();
        }

        window.Show(windowParameters);

        // The window shown last is drawn over the others and is the one the back key speaks to.
        window.Transform.SetAsLastSibling();
        if (!_currentShowingWindows.Contains(window))
        {
            _currentShowingWindows.Add(window);
        }

        return window;
    }

    /// <summary>Hides the showing window of exactly class <typeparamref name="T"/>, if there is one.</summary>
    public void HideWindowSafe<T>()
        where T : UIWindowBase
    {
        var window = FindExact<T>(_currentShowingWindows);
        if (window is null)
        {
            return;
        }

        TryHide(window);
        _currentShowingWindows.Remove(window);

        // The next show makes a new copy, even while this one still plays its hide animation.
        if (!window.NeedKeepWindowLoaded)
        {
            _loadedWindowsCache.Remove(window);
        }
    }

    /// <summary>Hides every showing window, each on its own: a hide that fails is logged and the rest still hide.</summary>
    public void HideAll()
    {
        foreach (var window in _currentShowingWindows.ToArray())
        {
            if (!Exists(window))
            {
                continue;
            }

            TryHide(window);
            if (!window.NeedKeepWindowLoaded)
            {
                _loadedWindowsCache.Remove(window);
            }
        }

        _currentShowingWindows.Clear();
    }

    public bool TryGetShowingWindow<T>(out T? window)
        where T : UIWindowBase
    {
        window = FindExact<T>(_currentShowingWindows);
        return window is not null;
    }

    /// <summary>The debug menu's switch: shows or hides every window at once.</summary>
    public void ToggleWindowsCanvas() => Holder.GameObject.SetActive(!Holder.GameObject.ActiveSelf);

    /// <summary>
    /// The showing window drawn over every other one and able to take input now: not hiding, active, and
    /// the last among its siblings. Null while no window is up.
    /// </summary>
    public UIWindowBase? GetTopmostShowingWindow()
    {
        UIWindowBase? top = null;
        foreach (var window in _currentShowingWindows)
        {
            if (Exists(window) && window.GameObject.ActiveInHierarchy && !window.IsHiding &&
                (top is null || window.Transform.GetSiblingIndex() > top.Transform.GetSiblingIndex()))
            {
                top = window;
            }
        }

        return top;
    }

    protected override void Awake()
    {
        EnsureLoadingArea();

        // Whatever the toggle sends, it flips the windows' holder: the menu's button is a plain switch.
        DebugMenuContainer.Of(World).AddInstance(this, (_, _) => ToggleWindowsCanvas());
    }

    protected override void OnDestroy() => DebugMenuContainer.Of(World).RemoveInstance(this);

    // After every update, so a card of the publisher's over the windows (an ad, a purchase) takes the back
    // key first and the window beneath it does not go back as well.
    protected override void LateUpdate()
    {
        if (InputSystem.Of(World).WasKeyPressedThisFrame(Key.Escape))
        {
            GetTopmostShowingWindow()?.HandleBackButtonClick();
        }
    }

    private static bool Exists(UIWindowBase window) => window.IsAlive && window.GameObject.IsAlive;

    private static T? FindExact<T>(List<UIWindowBase> windows)
        where T : UIWindowBase
    {
        foreach (var window in windows)
        {
            if (window.GetType() == typeof(T) && Exists(window))
            {
                return (T)window;
            }
        }

        return null;
    }

    private static void TryHide(UIWindowBase window)
    {
        try
        {
            window.Hide();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Hiding {window.GetType().Name} failed");
        }
    }

    /// <summary>Copies are made in here, switched off, so none of their own callbacks run before they are shown.</summary>
    private Transform EnsureLoadingArea()
    {
        if (_loadingArea is not { IsAlive: true })
        {
            _loadingArea = new GameObject("Loading windows", Transform);
            _loadingArea.SetActive(false);
        }

        return _loadingArea.Transform;
    }

    private T? LoadWindow<T>()
        where T : UIWindowBase
    {
        var path = ResourcesWindowsPath + typeof(T).Name;
        if (!_resources.TryLoad<Template>(path, out var template))
        {
            Log.Error("Cant find window " + path);
            return null;
        }

        var copy = _instantiator.Instantiate(template, EnsureLoadingArea());
        var window = copy.GetComponent<T>();
        if (window is null)
        {
            Log.Error($"The window template {path} has no {typeof(T).Name} on its root");
            GameObject.Destroy(copy);
            return null;
        }

        copy.SetActive(false);
        copy.Transform.SetParent(Holder, worldPositionStays: false);
        _loadedWindowsCache.Add(window);
        return window;
    }
}
