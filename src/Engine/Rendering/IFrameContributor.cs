namespace Engine.Rendering;

/// <summary>
/// An engine module that adds to each drawn frame (the user interface fills <see cref="RenderFrame.Ui"/>).
/// The rendering module asks every installed module that implements this, in ascending order.
/// </summary>
public interface IFrameContributor
{
    int FrameOrder { get; }

    void Contribute(RenderFrame frame);
}
