namespace Engine.UI;

/// <summary>The user interface of one frame as drawing commands in back-to-front order.</summary>
public sealed class UiDrawList
{
    public void Clear()
    {
    }
}
