using Engine.Core;
using Engine.Tasks;

namespace Halvrick.Commands;

/// <summary>
/// The base of a command whose work runs on over frames. Its body may fail at any await: the failure is
/// logged and the command still completes, so whoever waits on it goes on instead of waiting for ever.
/// </summary>
public abstract class AsyncCommand : ICommand
{
    private bool _started;

    public bool IsCompleted { get; private set; }

    public void Execute()
    {
        if (_started)
        {
            Log.Warning($"{GetType().Name} was started a second time; a command runs once");
            return;
        }

        _started = true;
        Run().Forget();
    }

    /// <summary>The command's work; it is started inside <see cref="Execute"/>, on the caller's frame.</summary>
    protected abstract Task ExecuteAsync();

    private async Task Run()
    {
        try
        {
            await ExecuteAsync();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name} failed");
        }
        finally
        {
            IsCompleted = true;
        }
    }
}
