using Autofac;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Jobs;
using Engine.Storage;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Publisher;
using VoxelEngine;

namespace Game.Tests.Levels;

public sealed class GameStartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-start-").FullName;
    private readonly InMemoryPreferenceStore _store = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_game_starts_on_the_first_level_and_a_restart_in_the_middle_of_it_resumes_the_monster_with_its_damage()
    {
        int damagedTo;
        using (var log = Log.Capture())
        using (var game = Start(log))
        {
            var level = game.Project.Container.Resolve<LevelChanger>().CurrentLevel!;
            Assert.Equal("Level_1", level.Config.Name);
            Assert.False(log.Any(LogLevel.Warning));
            var monster = level.Monster!;
            Assert.Equal(7, monster.Parts.Count);
            Assert.All(monster.Parts, p => Assert.True(p.IsInitialized && p.VoxelsCount > 0));
            Assert.True(Directory.EnumerateFiles(Path.Combine(_folder, "bundles"), "*", SearchOption.AllDirectories).Any());

            // The vehicle takes half of a part away, the level saves its progress, and the player quits.
            var part = monster.Parts[3];
            var halved = Halved(part);
            var restore = part.VoxelsContainer.Deserialize(halved, rebuildMesh: false, updateMeshFilter: false);
            Assert.True(restore.IsCompletedSuccessfully);
            part.MarkDirty();
            damagedTo = part.VoxelsCount;
            var progress = game.Project.Container.Resolve<LevelProgressData>();
            progress.SaveDestructableVoxels(monster.Parts, level.Config.Name);
            progress.SaveData();
        }

        using (var log = Log.Capture())
        using (var game = Start(log))
        {
            var level = game.Project.Container.Resolve<LevelChanger>().CurrentLevel!;
            Assert.Equal("Level_1", level.Config.Name);
            var parts = level.Monster!.Parts;
            Assert.Equal(damagedTo, parts[3].VoxelsCount);
            Assert.True(parts[3].VoxelsCount < parts[3].InitialVoxelsCount);
            Assert.All(parts.Where((_, i) => i != 3), p => Assert.Equal(p.InitialVoxelsCount, p.VoxelsCount));
            Assert.False(log.Any(LogLevel.Warning));
        }
    }

    private static byte[] Halved(DestructableVoxels part)
    {
        var grid = NativeArray3dSerializer.Deserialize(part.SerializeVoxels());
        var cells = grid.NativeArray.AsSpan();
        cells[..(cells.Length / 2)].Clear();
        var bytes = NativeArray3dSerializer.Serialize(grid, zip: true);
        grid.Dispose();
        return bytes;
    }

    private GameBootstrap Start(LogCapture log)
    {
        var game = GameBootstrap.Start(new HeadlessPlatform(), new GameBootstrapOptions
        {
            Preferences = _store,
            Publisher = new PublisherSettings { DataFolder = _folder, InitializationDelaySeconds = 0f },
        });
        for (var i = 0; i < 3000 && !log.Entries.Any(e => e.Message == "Start-up finished"); i++)
        {
            game.World.Step(1f / 60f);
            Thread.Sleep(1);
        }

        Assert.Contains(log.Entries, e => e.Message == "Start-up step LoadLastPlayedLevel finished");
        game.World.MakeCurrent();
        return game;
    }
}
