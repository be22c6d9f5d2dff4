/*
 * Runs the headless game twice over one preference store and one data folder, to show that damage
 * saved in the middle of a level comes back after a restart. The two runs share no game object, so
 * the second knows only what the first left in the store and the folder. Start builds and steps
 * each game until its start-up ends, and Halved makes the damaged voxel record.
 */
using Autofac;
using Engine.Core;
using Engine.Storage;
using Game.Testing;
using Halvrick.PlayerDataSystem;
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
        // Usings are disposed in reverse order, so the game shuts down while the log still
        // captures, and the block ends the first run before the second opens the same folder.
        using (var log = Log.Capture())
        using (var game = Start(log))
        {
            var level = game.Level;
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
            // The restore must have ended already, as the count read below would otherwise still
            // be the undamaged one.
            Assert.True(restore.IsCompletedSuccessfully);
            part.MarkDirty();
            // Read back from the part, not computed as half, because some of the cleared cells may
            // have been empty before.
            damagedTo = part.VoxelsCount;
            var progress = game.Container.Resolve<LevelProgressData>();
            progress.SaveDestructableVoxels(monster.Parts, level.Config.Name);
            progress.SaveData();
        }

        using (var log = Log.Capture())
        using (var game = Start(log))
        {
            var level = game.Level;
            Assert.Equal("Level_1", level.Config.Name);
            var parts = level.Monster!.Parts;
            Assert.Equal(damagedTo, parts[3].VoxelsCount);
            // Guards the equality above: had the damage removed nothing, an unrestored monster
            // would pass it too.
            Assert.True(parts[3].VoxelsCount < parts[3].InitialVoxelsCount);
            Assert.All(parts.Where((_, i) => i != 3), p => Assert.Equal(p.InitialVoxelsCount, p.VoxelsCount));
            Assert.False(log.Any(LogLevel.Warning));
        }
    }

    private static byte[] Halved(DestructableVoxels part)
    {
        var grid = NativeArray3dSerializer.Deserialize(part.SerializeVoxels());
        // The span is a view of the grid's own memory, so clearing it changes what is serialized.
        // The division rounds down: 7 cells would lose the first 3.
        var cells = grid.NativeArray.AsSpan();
        cells[..(cells.Length / 2)].Clear();
        var bytes = NativeArray3dSerializer.Serialize(grid, zip: true);
        grid.Dispose();
        return bytes;
    }

    private HeadlessGame Start(LogCapture log)
    {
        var game = HeadlessGame.Start(new HeadlessGameOptions { Preferences = _store, DataFolder = _folder });

        // A breath for the workers after each frame, as a display's pacing gives them.
        game.Stepped += () => Thread.Sleep(1);
        Assert.True(game.RunUntilStarted(50f), "the start-up did not finish");
        Assert.Contains(log.Entries, e => e.Message == "Start-up step LoadLastPlayedLevel finished");
        game.World.MakeCurrent();
        return game;
    }
}
