using Engine.Core;
using Engine.Di;
using Engine.Tasks;

namespace Halvrick.Commands;

/// <summary>
/// Runs commands. A command is made (or, when given, injected) from the container the executor lives in,
/// so it receives every service of the game. Only one failure reaches a caller: a command that cannot be
/// made for an awaiting caller. Everything else is logged and counts as done.
/// </summary>
public sealed class CommandExecutor
{
    private readonly IInstantiator _container;
    private readonly FrameScheduler _frames;

    public CommandExecutor(IInstantiator container, FrameScheduler frames)
    {
        _container = container;
        _frames = frames;
    }

    /// <summary>Makes a new <typeparamref name="T"/> and starts it without waiting; every failure is logged.</summary>
    public void Execute<T>()
        where T : class, ICommand
    {
        T command;
        try
        {
            command = _container.Instantiate<T>();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Command {typeof(T).Name} could not be created");
            return;
        }

        Start(command);
    }

    /// <summary>Injects the given command and starts it without waiting; every failure is logged.</summary>
    public void Execute<T>(T command)
        where T : class, ICommand
    {
        ArgumentNullException.ThrowIfNull(command);
        if (TryInject(command))
        {
            Start(command);
        }
    }

    /// <summary>
    /// Makes a new <typeparamref name="T"/>, starts it and waits, one frame at a time, until it completes or
    /// the token is cancelled. A command that cannot be made faults the task; any later failure is logged.
    /// </summary>
    public async Task ExecuteAsync<T>(CancellationToken cancellationToken = default)
        where T : class, ICommand
    {
        var command = _container.Instantiate<T>();
        await Run(command, cancellationToken);
    }

    /// <summary>Injects the given command, starts it and waits for it as above; this form never faults.</summary>
    public Task ExecuteAsync<T>(T command, CancellationToken cancellationToken = default)
        where T : class, ICommand
    {
        ArgumentNullException.ThrowIfNull(command);
        return TryInject(command) ? Run(command, cancellationToken) : Task.CompletedTask;
    }

    /// <summary>
    /// Under the frame loop's context whoever calls: the flows a command starts then come back to the main
    /// thread after their awaits, never to the caller's context or the thread pool.
    /// </summary>
    private bool Start(ICommand command)
    {
        try
        {
            using var onLoop = _frames.EnterContext();
            command.Execute();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Command {command.GetType().Name} failed");
            return false;
        }
    }

    /// <summary>A command that cannot even say whether it is done counts as done, so its caller goes on.</summary>
    private static bool IsDone(ICommand command)
    {
        try
        {
            return command.IsCompleted;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Command {command.GetType().Name} could not tell whether it is done");
            return true;
        }
    }

    private bool TryInject(ICommand command)
    {
        try
        {
            _container.Inject(command);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Command {command.GetType().Name} could not be injected");
            return false;
        }
    }

    /// <summary>Called even with a cancelled token: the command starts once whatever happens to the wait.</summary>
    private Task Run(ICommand command, CancellationToken cancellationToken) => _frames.Run(() => RunCore(command, cancellationToken));

    private async Task RunCore(ICommand command, CancellationToken cancellationToken)
    {
        if (!Start(command))
        {
            return;
        }

        // Checked right after Execute, so a command that finishes at once costs no frame.
        while (!IsDone(command) && !cancellationToken.IsCancellationRequested)
        {
            try
            {
                await _frames.NextFrame(cancellationToken);
            }
            catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
            {
                // A cancelled wait just stops waiting; the command itself is not told and goes on.
                return;
            }
        }
    }
}
