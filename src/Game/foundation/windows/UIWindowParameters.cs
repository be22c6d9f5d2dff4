namespace Halvrick.UISystem;

/// <summary>The base of what a window is shown with; each window that takes parameters nests its own class.</summary>
public abstract class UIWindowParameters
{
}
