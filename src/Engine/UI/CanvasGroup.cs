namespace Engine.UI;

/// <summary>
/// Controls a whole subtree at once: its alpha multiplies into every graphic below, and switching off
/// <see cref="Interactable"/> or <see cref="BlocksRaycasts"/> holds for all controls and graphics below
/// unless a lower group ignores its parents.
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Off: the graphics below are not hit; pointers pass through to whatever lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts afresh here: the groups above do not count for this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
