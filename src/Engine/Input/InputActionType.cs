namespace Engine.Input;

/// <summary>How an action turns its controls into phases and callbacks.</summary>
public enum InputActionType
{
    /// <summary>Follows the most actuated control; starts when it leaves zero, performs on every change, cancels back at zero.</summary>
    Value,

    /// <summary>Pressed and released at a press point; performs once per press.</summary>
    Button,

    /// <summary>Performs on every change of any bound control, with no start or cancel.</summary>
    PassThrough,
}
