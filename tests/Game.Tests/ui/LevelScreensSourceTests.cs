using Autofac;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Storage;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.UI;
using Publisher;

namespace Game.Tests.UI;

public sealed class LevelScreensSourceTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-screens-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_race_screens_read_the_loaded_level_and_a_subscription_made_on_one_level_follows_the_next()
    {
        using var log = Log.Capture();
        using var game = GameBootstrap.Start(new HeadlessPlatform(), new GameBootstrapOptions
        {
            Preferences = new InMemoryPreferenceStore(),
            Publisher = new PublisherSettings { DataFolder = _folder, InitializationDelaySeconds = 0f },
        });
        var root = game.Project.Container;
        var source = root.Resolve<ILevelScreensSource>();
        Assert.Null(source.LevelProgress);
        Assert.Null(source.MonsterVoxelsCount);

        Assert.True(game.World.StepUntil(() => log.Entries.Any(e => e.Message == "Start-up finished"), 50f, Frame));
        var changer = root.Resolve<LevelChanger>();
        var first = changer.CurrentLevel!;
        var progress = source.LevelProgress!;
        var voxels = source.MonsterVoxelsCount!;
        Assert.Equal(first.Monster!.MonsterHealth.VoxelsCount.Value, voxels.Value);
        var seen = new List<float>();
        using var subscription = progress.Subscribe(seen.Add);

        var loading = changer.LoadLevelAsync("Level_2", isBoss: false);
        Assert.True(game.World.StepUntil(() => loading.IsCompleted && changer.CurrentLevel?.Monster is not null, 30f, Frame));
        game.World.Step(Frame);
        var second = changer.CurrentLevel!;
        Assert.NotSame(first, second);
        Assert.Same(progress, source.LevelProgress);
        Assert.Equal(second.Monster!.MonsterHealth.VoxelsCount.Value, voxels.Value);

        Assert.True(second.FlowManager.TryGetLevelFlowComponent<LevelProgress>(out var secondProgress));
        secondProgress.ForceCompleteLevel();
        Assert.Equal(1f, progress.Value);
        Assert.Equal(1f, seen[^1]);
    }
}
