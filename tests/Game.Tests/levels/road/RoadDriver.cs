using System.Numerics;
using Game.Testing;
using Halvrick.Core.Levels;
using Halvrick.UI;

namespace Game.Tests.Levels.Road;

/// <summary>
/// How the scripted player races: the launch tap with the thumb kept down and W held for the throttle
/// (W also climbs once the vehicle flies), along the track and off its kicker into the monster, ploughing
/// on until the race ends, then the thumb and the key lifted.
/// </summary>
public sealed class RoadDriver(HeadlessGame game)
{
    /// <summary>Where across a part's width each race aims, as shares of its half width.</summary>
    private static readonly float[] Across = [0f, -0.5f, 0.5f, -0.25f, 0.25f, -0.75f, 0.75f];

    /// <summary>A race from the tap to the monster takes the length of a track at speed, and more.</summary>
    public const float MaxDriveSeconds = 30f;

    /// <summary>The relaunch watch's longest race after the finish line, with room for the restart and an interstitial before it.</summary>
    public const float MaxRaceEndSeconds = 16f;

    /// <summary>How far ahead on the track the player looks while following it.</summary>
    private const float LookAhead = 12f;

    /// <summary>How high above the monster's ground a vehicle off the kicker still strikes.</summary>
    private const float Reach = 6f;

    /// <summary>How close to a wall an aim off the track's middle goes.</summary>
    private const float WallRoom = 2.5f;

    /// <summary>
    /// How far to the right of the track's middle (negative: to the left) the player drives at the monster:
    /// kept within the road while following it, in full once past the track's end.
    /// </summary>
    public float SideAim { get; set; }

    /// <summary>Taps to launch and keeps the thumb down; the race must start.</summary>
    public void Launch()
    {
        // What the game puts over the start screen as it comes back (an interstitial whose countdown was still
        // running at the restart, an offer) the player closes first, as they would.
        game.RunUntil(() => !CloseWhatCovers() && game.IsShowing<StartScreenUIWindow>(), MaxRaceEndSeconds);
        Assert.True(game.IsShowing<StartScreenUIWindow>(), $"the start screen does not wait for the tap: {game.Describe()}");
        game.LiftThumb();
        game.Step();
        game.PressAndHold();
        game.Step();
        Assert.True(game.IsShowing<GamePlayScreenUIWindow>(), $"the tap did not launch the race: {game.Describe()}");
        Assert.False(game.IsShowing<StartScreenUIWindow>());
    }

    /// <summary>Drives into the monster until it loses its first voxels in this race; the race goes on.</summary>
    public void RamTheMonster()
    {
        var health = game.Level.Monster!.MonsterHealth;
        var before = health.VoxelsCount.Value;
        game.SteerTowards(AimPoint);
        var rammed = game.RunUntil(() => health.VoxelsCount.Value < before || !IsRacing, MaxDriveSeconds);
        Assert.True(rammed && IsRacing, $"the vehicle did not reach the monster in its race: {game.Describe()}");
    }

    /// <summary>Keeps ploughing until the race ends, then lets go: back on the start screen, or on the level end.</summary>
    public void LetTheRaceEnd()
    {
        var ended = game.RunUntil(
            () =>
            {
                CloseWhatCovers();
                return (!game.Flow.IsFinishCrossed && game.IsShowing<StartScreenUIWindow>()) || IsLevelEndShowing();
            },
            MaxRaceEndSeconds);
        game.LiftThumb();
        game.SteerTowards(null);
        Assert.True(ended, $"the race did not end: {game.Describe()}");
    }

    /// <summary>Taps away one thing the game shows between races, as a player does; false when nothing is there.</summary>
    private bool CloseWhatCovers()
    {
        // A player far enough along sees an interstitial before the restart, and closes it once it lets them.
        if (game.Game.Publisher.Ads.CurrentAd is { Kind: Publisher.AdKind.Interstitial } ad)
        {
            if (ad.CountdownFinished)
            {
                game.Tap(ad.CloseButton);
            }

            return true;
        }

        // A race the vehicle did not survive, or one the game sums up, waits on its screen's button.
        if (game.Windows.TryGetShowingWindow<RaceFailScreenUIWindow>(out var failed))
        {
            game.TryTapButton(failed!, "Close");
            return true;
        }

        if (game.Windows.TryGetShowingWindow<RaceFinishScreenUIWindow>(out var finished))
        {
            game.TryTapButton(finished!, "Continue");
            return true;
        }

        if (game.Windows.TryGetShowingWindow<Halvrick.UI.BoosterOffersScreenUIWindow>(out var offers))
        {
            // A player out of bonuses is offered some between races; the free one must be taken before
            // the offer lets the player go on.
            if (offers!.CanClose)
            {
                game.TryTapButton(offers, "Close");
            }
            else if (offers.OffersPanel?.Items.FirstOrDefault(i => i.IsFree && !i.IsConsumed) is { } free)
            {
                game.TryTapButton(offers, free, "Item");
            }

            return true;
        }

        return false;
    }

    /// <summary>
    /// Stops the vehicle dead where it stands with its plough off, and lets the race end: however the monster
    /// was struck, the race then ends short of the level's goal (a strike at the body can bring a part down and
    /// end the level in one race, sooner or later as the workers' collapse checks land).
    /// </summary>
    public void StopDeadAndLetTheRaceEnd()
    {
        var plough = game.Vehicle.VoxelsDestructionCollider;
        plough.Enabled = false;
        game.Vehicle.Stop();
        LetTheRaceEnd();
        plough.Enabled = true;
    }

    /// <summary>A race that is stopped dead at the monster's first lost voxels, or runs to its end when it misses; true when it hit.</summary>
    public bool RaceToFirstHit()
    {
        var health = game.Level.Monster!.MonsterHealth;
        var before = health.VoxelsCount.Value;
        Launch();
        game.SteerTowards(AimPoint);
        Assert.True(game.RunUntil(() => health.VoxelsCount.Value < before || !IsRacing, MaxDriveSeconds), $"the race neither reached the monster nor ended: {game.Describe()}");
        var hit = health.VoxelsCount.Value < before;
        if (hit && IsRacing)
        {
            StopDeadAndLetTheRaceEnd();
        }
        else
        {
            LetTheRaceEnd();
        }

        return hit;
    }

    /// <summary>
    /// A whole race at what still stands of the monster, as a player picks a target: the standing part with
    /// the most voxels within the reach of a vehicle off the kicker (the largest of all when none is), followed
    /// as it moves, each race a little further across it than the last, so a race does not drive down the
    /// tunnel the one before it carved.
    /// </summary>
    public void RaceAtStandingParts(int race)
    {
        var monster = game.Level.Monster!;
        var ground = (game.Level.Info.MonsterStartPosition?.Position ?? monster.Transform.Position).Y;
        var standing = monster.Parts.Where(p => !p.IsCollapsed).ToList();
        var target = standing.Where(p => Bottom(p) < ground + Reach).MaxBy(p => p.VoxelsCount) ?? standing.MaxBy(p => p.VoxelsCount);
        if (target is null)
        {
            Race();
            return;
        }

        var share = Across[race % Across.Length];
        void Follow() => SideAim = SideOf(target, share);
        game.Stepped += Follow;
        try
        {
            Follow();
            Race();
        }
        finally
        {
            game.Stepped -= Follow;
        }
    }

    /// <summary>How far across the track's end, from its middle, the given share of the part's half width lies.</summary>
    private float SideOf(VoxelEngine.DestructableVoxels part, float share)
    {
        var across = game.Level.Info.Spline is { Length: > 0f } track ? track.Evaluate(1f).Right : game.Level.Monster!.Transform.Right;
        var centre = game.Level.Info.MonsterStartPosition?.Position ?? game.Level.Monster!.Transform.Position;
        var size = new Vector3(part.Voxels.SizeX, part.Voxels.SizeY, part.Voxels.SizeZ);
        var middle = part.Transform.TransformPoint(size * 0.5f);
        var side = part.Transform.TransformPoint(new Vector3(size.X, size.Y * 0.5f, size.Z * 0.5f));
        return Vector3.Dot(middle - centre, across) + (share * MathF.Abs(Vector3.Dot(side - middle, across)));
    }

    /// <summary>The lowest point of the part's grid in the world.</summary>
    private static float Bottom(VoxelEngine.DestructableVoxels part)
    {
        var lowest = float.MaxValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) * part.Voxels.SizeX, ((corner >> 1) & 1) * part.Voxels.SizeY, ((corner >> 2) & 1) * part.Voxels.SizeZ);
            lowest = MathF.Min(lowest, part.Transform.TransformPoint(local).Y);
        }

        return lowest;
    }

    /// <summary>A whole race into the monster, from the tap to its end.</summary>
    public void Race()
    {
        Launch();
        game.SteerTowards(AimPoint);
        Assert.True(game.RunUntil(() => game.Flow.IsFinishCrossed || !IsRacing, MaxDriveSeconds), $"the vehicle did not reach the finish line: {game.Describe()}");
        LetTheRaceEnd();
    }

    /// <summary>Launched and not ended yet.</summary>
    public bool IsRacing => game.IsShowing<GamePlayScreenUIWindow>() && !game.Flow.IsRaceFinished && !game.Flow.IsRaceFailed;

    public bool IsLevelEndShowing() =>
        game.IsShowing<BoostersLevelEndScreenUIWindow>() || game.IsShowing<LevelEndScreenUIWindow>() || game.IsShowing<LevelBossEndScreenUIWindow>();

    /// <summary>
    /// Along the track round its bends, as a player does (a line straight at the monster would run along the
    /// walls), up the kicker at its end and on at the monster standing beyond it.
    /// </summary>
    private Vector3? AimPoint()
    {
        var level = game.Level;
        if (level.Monster is null)
        {
            return null;
        }

        var monster = level.Info.MonsterStartPosition?.Position ?? level.Monster.Transform.Position;
        if (level.Info.Spline is not { Length: > 0f } track)
        {
            return monster;
        }

        var here = track.Project(game.Vehicle.Position);
        var end = track.Evaluate(1f);
        if (here.Distance + LookAhead >= track.Length)
        {
            return monster + (end.Right * SideAim);
        }

        var ahead = track.Evaluate(MathF.Min(1f, here.Progress + (LookAhead / track.Length)));
        var room = MathF.Max(0f, (ahead.Width * 0.5f) - WallRoom);
        return ahead.Position + (ahead.Right * Math.Clamp(SideAim, -room, room));
    }
}
