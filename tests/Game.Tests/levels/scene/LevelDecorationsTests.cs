/*
 * Checks the level decorations without a window, by reading component state instead of pictures.
 * The theory instantiates each configured level in a bare headless world, lets it run and then
 * inspects creatures, tiles and signs. The sky test boots the whole game instead, because the sky
 * reacts to the level flow's events, which it raises by hand.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Drumvale;

namespace Game.Tests.Levels.Scene;

public sealed class LevelDecorationsTests
{
    private static readonly Resources Content = WithContent(new Resources());

    /// <summary>
    /// Yields one case per configured level, read through the same Content the test later loads the
    /// level from, so a newly configured level is covered without touching the test.
    /// </summary>
    public static TheoryData<string> RegularLevels() => [.. LevelsData.Load(Content).LevelConfigs.Select(l => l.LevelResource)];

    [Theory]
    [MemberData(nameof(RegularLevels))]
    public void Each_regular_level_has_creatures_walking_tiles_scrolling_and_signs_showing_a_picture(string resource)
    {
        // Capturing starts before the world exists, so warnings logged while the level is being
        // instantiated fail the test too.
        using var log = Log.Capture();
        using var world = EngineSetup.CreateWorld(new HeadlessPlatform());
        world.MakeCurrent();
        var root = Content.Load<Template>(resource)!.Instantiate();
        var decorations = root.Transform.Find("Decorations")!.GameObject;
        var creatures = decorations.GetComponentsInChildren<AlienMove>();
        // Taken before any frame runs and kept in the order of creatures, so starts[i] belongs to
        // creatures[i] in the loop below.
        var starts = creatures.Select(c => c.Transform.Position).ToArray();

        // 360 frames at 1/60 s make six seconds of game time.
        world.Frames(60 * 6, 1f / 60f);

        Assert.False(log.Any(LogLevel.Warning), string.Join("; ", log.Entries.Select(e => e.Message)));
        Assert.True(creatures.Length >= 2);
        for (var i = 0; i < creatures.Length; i++)
        {
            var creature = creatures[i];
            Assert.True(creature.GetComponent<Animator>()!.HasParameter(AlienMove.IsWalkingParameter));
            Assert.True(creature.GetComponentInChildren<MeshFilter>()!.Mesh!.VertexCount > 100, "the creature's model is drawn");
            Assert.True(creature.GetComponentInChildren<MeshRenderer>()!.Material!.IsLateOpaque, "a walking creature would redraw the still scenery");
            Assert.NotEqual(starts[i], creature.Transform.Position);
            var p = creature.Transform.Position;
            // The two bounds may be opposite corners in any order, so they are sorted per axis:
            // (4, 0, -2) and (-4, 0, 6) give a minimum of (-4, 0, -2) and a maximum of (4, 0, 6).
            // Height must equal the lower bound exactly.
            var (min, max) = (Vector3.Min(creature.TopLeftBound, creature.BottomRightBound), Vector3.Max(creature.TopLeftBound, creature.BottomRightBound));
            Assert.True(p.X >= min.X && p.X <= max.X && p.Z >= min.Z && p.Z <= max.Z && p.Y == min.Y, $"{p} outside its box");
        }

        var tiles = decorations.GetComponentsInChildren<TileMove>();
        Assert.True(tiles.Length >= 2);
        Assert.All(tiles, t =>
        {
            Assert.NotNull(t.Material!.MainTexture);
            // An offset still at zero would mean that the tile has not scrolled.
            Assert.NotEqual(Vector2.Zero, t.Material.MainTextureOffset);
            Assert.True(t.ChangeColor);
            Assert.True(t.Material.IsLateOpaque, "a scrolling tile would redraw the still scenery");
        });

        var pictures = LevelSceneryContent.SignNames.Select(n => Content.Load<Sprite>(LevelSceneryContent.SignsFolder + n)!.Texture).ToList();
        var signs = decorations.GetComponentsInChildren<UIImageSpriteRandomizer>();
        Assert.True(signs.Length >= 2);
        Assert.All(signs, s =>
        {
            var board = s.Transform.Find("Board")!.GameObject.GetComponent<MeshRenderer>()!.Material!;
            Assert.Contains(board.MainTexture, pictures);
            // The board is a mesh with its own material, so the sprite chosen on the Image has to
            // be carried over to it; this catches a board showing a different sign.
            Assert.Same(s.GetComponent<Image>()!.Sprite!.Texture, board.MainTexture);
        });
    }

    [Fact]
    public void The_victory_sky_opens_when_the_level_is_complete_and_closes_when_the_next_race_starts()
    {
        using var game = Game.Testing.HeadlessGame.Boot();
        var level = game.Level.RootObject;
        var sky = level.GetComponentInChildren<SkydomeLevelSwitch>()!;
        // The dome starts switched off, so the search has to include inactive objects.
        var dome = level.GetComponentInChildren<SkydomeActiveState>(includeInactive: true)!;
        var events = game.Flow.TryGetLevelFlowComponent<LevelEventsProcessor>(out var found) ? found : null;
        Assert.NotNull(events);
        // The events are raised on the flow's processor below, and reach the sky only if it holds
        // that same instance.
        Assert.Same(events, sky.LevelEvents);
        Assert.False(dome.GameObject.ActiveSelf);

        events!.OnLevelComplete();
        game.Run(0.5f);
        Assert.True(dome.GameObject.ActiveInHierarchy);
        Assert.All(dome.GameObject.GetComponentsInChildren<TileMove>(), t => Assert.NotNull(t.Material?.MainTexture));

        events.OnRaceStart();
        // No frame runs after OnRaceStart, so the dome has to be switched off within that call.
        Assert.False(dome.GameObject.ActiveSelf);
    }

    private static Resources WithContent(Resources resources)
    {
        Halvrick.GameBootstrap.RegisterContent(resources);
        return resources;
    }
}
