using Engine.Core;
using Engine.UI;

namespace Halvrick.UISystem;

/// <summary>
/// How a window template is laid out in code: a root stretched over the windows' holder, with a canvas of
/// its own (so its raycaster alone decides whether its graphics take taps), a canvas group that the
/// animator fades, the window animator and the window component. The content goes under the root.
/// </summary>
public static class UIWindowTemplate
{
    /// <param name="buildContent">Fills the window: its root object and its window component, both still switched off.</param>
    public static CodeTemplate Create<T>(Action<RectTransform, T> buildContent, string? name = null)
        where T : UIWindowBase, new()
    {
        ArgumentNullException.ThrowIfNull(buildContent);
        return new CodeTemplate(name ?? typeof(T).Name, root =>
        {
            var rect = RectTransform.Of(root);
            rect.Stretch();
            root.AddComponent<Canvas>();
            root.AddComponent<GraphicRaycaster>();
            root.AddComponent<CanvasGroup>();
            root.AddComponent<WindowAnimator>();
            var window = root.AddComponent<T>();
            buildContent(rect, window);
        });
    }
}
