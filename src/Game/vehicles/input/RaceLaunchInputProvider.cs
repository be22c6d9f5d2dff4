using Engine.Di;

namespace Halvrick.Inputs;

/// <summary>Turns a press on the screen into the race's launch, but only while the start screen shows.</summary>
public sealed class RaceLaunchInputProvider(InputClickHandler inputClickHandler, IStartScreenState windowsProvider) : IInitializable, IDisposable
{
    public event Action? LaunchInputPerformed;

    public void Initialize() => inputClickHandler.OnClick += OnClick;

    public void Dispose() => inputClickHandler.OnClick -= OnClick;

    private void OnClick()
    {
        if (windowsProvider.IsStartScreenShowing)
        {
            LaunchInputPerformed?.Invoke();
        }
    }
}
