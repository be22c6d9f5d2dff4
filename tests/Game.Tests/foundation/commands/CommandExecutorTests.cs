/*
 * Tests how CommandExecutor creates, starts and waits for commands in a headless world with a real
 * dependency container. Time moves only when a test steps the world, so the tests can tell in
 * which frame a wait ends. The shared CommandLedger is bound into the container, which lets a test
 * see the objects that commands were given or registered. Failures are followed by where they end
 * up: in the captured log or in the returned task.
 */
using Autofac;
using Engine;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Halvrick.Commands;

namespace Game.Tests.Foundation.Commands;

public sealed class CommandExecutorTests : IDisposable
{
    private readonly World _world = EngineSetup.CreateWorld(new HeadlessPlatform());
    private readonly CommandLedger _ledger = new();
    private readonly CommandExecutor _executor;

    public CommandExecutorTests()
    {
        var project = ProjectContext.Create(_world, [new CommandsInstaller()], b => b.BindInstance(_ledger));
        _executor = project.Container.Resolve<CommandExecutor>();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_command_done_inside_Execute_finishes_the_wait_in_the_same_frame_and_each_run_makes_a_new_object()
    {
        var first = _executor.ExecuteAsync<InstantCommand>();
        // No frame has been stepped, so this holds only if completion is checked before the first
        // wait.
        Assert.True(first.IsCompletedSuccessfully);
        _executor.Execute<InstantCommand>();

        Assert.Equal(2, _ledger.Started.Count);
        Assert.NotSame(_ledger.Started[0], _ledger.Started[1]);
    }

    [Fact]
    public void The_wait_ends_in_the_frame_after_the_command_completes_and_never_before()
    {
        var command = new ManualCommand();
        // Started through the world's scheduler, the wait moves on only when frames are stepped.
        // Execute has already run by the time Run returns, as the count of 1 shows.
        var run = FrameScheduler().Run(() => _executor.ExecuteAsync(command));
        Assert.Same(_ledger, command.Ledger);
        Assert.Equal(1, command.Executions);

        _world.Frames(3);
        Assert.False(run.IsCompleted);

        // Setting the flag does not end the wait by itself; the next frame has to notice it.
        command.IsCompleted = true;
        _world.Frames(1);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(1, command.Executions);
    }

    [Fact]
    public void A_cancelled_token_still_starts_the_command_once_and_ends_the_wait_without_error()
    {
        var command = new ManualCommand();
        // Cancellation covers the wait, not the start: even a token cancelled beforehand lets
        // Execute run once.
        var run = _executor.ExecuteAsync(command, new CancellationToken(canceled: true));
        Assert.Equal(1, command.Executions);
        Assert.True(run.IsCompletedSuccessfully);

        using var later = new CancellationTokenSource();
        var waiting = new ManualCommand();
        var stopped = FrameScheduler().Run(() => _executor.ExecuteAsync(waiting, later.Token));
        _world.Frames(2);
        later.Cancel();
        _world.Frames(1);
        Assert.True(stopped.IsCompletedSuccessfully);
        // Only the waiting stopped; the command itself is still unfinished.
        Assert.False(waiting.IsCompleted);
    }

    [Fact]
    public void A_throwing_Execute_is_logged_once_and_counts_as_done_in_every_form()
    {
        using var log = Log.Capture();
        // ThrowingCommand never reports completion, so the awaiting form below would wait for ever
        // if the throw did not count as done. The three calls leave one entry each, 3 in all.
        _executor.Execute<ThrowingCommand>();
        _executor.Execute(new ThrowingCommand());
        var run = _executor.ExecuteAsync<ThrowingCommand>();

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Exception && e.Exception?.Message == "execute broke"));
    }

    [Fact]
    public void A_command_whose_async_body_fails_completes_and_the_failure_is_logged()
    {
        using var log = Log.Capture();
        var run = FrameScheduler().Run(() => _executor.ExecuteAsync<FailingBodyCommand>());

        // The body fails only after two frames, so the world must be stepped. The time limit makes
        // a command that never completes fail the test.
        Assert.True(_world.StepUntil(() => run.IsCompleted, timeoutSeconds: 1f));
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Exception && e.Exception?.Message == "body broke");
    }

    [Theory]
    [InlineData(typeof(UnmakeableCommand))]
    [InlineData(typeof(UnboundServiceCommand))]
    public void A_command_that_cannot_be_made_faults_the_awaiting_form_and_is_logged_by_the_other(Type commandType)
    {
        using var log = Log.Capture();
        // The first item is only a delegate and runs later, while ExecuteAsync is called right
        // here. That is why the log can be checked as empty before the fire-and-forget form adds
        // its entry.
        var (fireAndForget, awaited) = commandType == typeof(UnmakeableCommand)
            ? ((Action)(() => _executor.Execute<UnmakeableCommand>()), _executor.ExecuteAsync<UnmakeableCommand>())
            : (() => _executor.Execute<UnboundServiceCommand>(), _executor.ExecuteAsync<UnboundServiceCommand>());

        Assert.True(awaited.IsFaulted);
        Assert.Empty(log.Entries);

        fireAndForget();
        Assert.Single(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains(commandType.Name));
    }

    [Fact]
    public void A_command_asked_for_from_a_context_of_another_thread_goes_on_on_the_main_thread_after_a_worker_s_result()
    {
        var command = new WorkerResultCommand();
        var outer = SynchronizationContext.Current;

        // The plain context posts to the thread pool, as a test host's or a tool's own context does.
        SynchronizationContext.SetSynchronizationContext(new SynchronizationContext());
        // The finally block restores the previous context even on failure, so later code on this
        // thread does not inherit the plain one.
        try
        {
            _executor.ExecuteAsync(command).Forget();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }

        // Frames with a moment of real time each, so the worker's result lands however busy the machine is.
        for (var i = 0; i < 10_000 && !command.IsCompleted; i++)
        {
            _world.Step(1f / 60f);
            Thread.Sleep(1);
        }

        Assert.True(command.IsCompleted, "the worker's result never came back");
        // The test's own thread steps the world, so equal ids mean the command resumed inside a
        // step and not on a pool thread.
        Assert.Equal(Environment.CurrentManagedThreadId, command.ResumedOn);
    }

    /// <summary>
    /// The method has the same name as the type, so the type is written with its namespace.
    /// </summary>
    private Engine.Tasks.FrameScheduler FrameScheduler() => Engine.Tasks.FrameScheduler.Of(_world);

    /// <summary>Waits for a worker's result, as a level's download check does, then notes where it went on.</summary>
    private sealed class WorkerResultCommand : ICommand
    {
        public int? ResumedOn { get; private set; }

        public bool IsCompleted { get; private set; }

        public void Execute() => Body().Forget();

        private async Task Body()
        {
            // The await captures the current synchronization context, and that decides where the
            // next line runs.
            await Task.Run(() => Thread.Sleep(5));
            ResumedOn = Environment.CurrentManagedThreadId;
            // Set last, because the test loop stops on this flag and then reads ResumedOn.
            IsCompleted = true;
        }
    }
}
