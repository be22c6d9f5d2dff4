using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Autofac;
using Engine;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Splines;
using Engine.Storage;
using Engine.Tasks;
using Game.Tests.Foundation.Remote;
using Game.Tests.Levels.Flow;
using Game.Tests.Support;
using Halvrick.Commands;
using Halvrick.Core.Levels;
using Halvrick.Core.Levels.Installers;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Game.Tests.Levels;

/// <summary>
/// The level services in a root container of their own, over a headless world: the stored records in
/// memory, the remote settings as the test gives them, every level's template made in code (with a probe
/// handler writing into <see cref="Journal"/>), every monster address a real downloadable bundle in a
/// folder of the rig's, and the monsters themselves fakes whose parts the test sets up.
/// </summary>
internal sealed class LevelsRig : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-levels-").FullName;

    public LevelsRig(
        LevelsData levels,
        LevelsPreloadConfig? preload = null,
        string? levelsOrder = null,
        string? bossLevels = null,
        IEnumerable<string>? cached = null,
        Action<ContainerBuilder>? configure = null,
        IEnumerable<Installer>? moreInstallers = null)
    {
        Levels = levels;
        World = EngineSetup.CreateWorld(new HeadlessPlatform());
        World.MakeCurrent();
        PlayerData = PlayerDataProvider.Install(World, Store);
        Resources = new Resources(Path.Combine(_folder, "content"));
        (Remote, var provider) = FakeRemoteConfigSource.Create();
        if (levelsOrder is not null)
        {
            Remote[RemoteConfigKeys.LevelsOrder] = levelsOrder;
        }

        if (bossLevels is not null)
        {
            Remote[RemoteConfigKeys.BossLevels] = bossLevels;
        }

        // The authored cameras, so levels made here get the vehicle cameras a game level gets.
        var authored = new Resources();
        foreach (var path in new[] { VehicleCamerasContent.CameraSetPath, VehicleCamerasContent.AltCameraSetPath })
        {
            Resources.Register(path, authored.Load<VehicleCameraSet>(path)!);
        }

        foreach (var path in new[] { VehicleCamerasContent.BlendsPath, VehicleCamerasContent.AltBlendsPath })
        {
            Resources.Register(path, authored.Load<CameraBlendsData>(path)!);
        }

        var all = levels.LevelConfigs.Concat((levels.BossLevelConfigs ?? []).Select(b => b.LevelConfigProvider!)).ToList();
        foreach (var level in all)
        {
            Resources.Register(level.LevelResource, LevelTemplate(level.Name));
            if (level.MonsterAsset is { } monster && !Monsters.Has(monster.RuntimeKey))
            {
                Monsters.Add(monster.RuntimeKey, FakeMonsterTemplates.Monster(monster.RuntimeKey, 3));
            }
        }

        Bundles = MakeBundles(all.Select(l => l.MonsterAsset?.RuntimeKey).OfType<string>().Distinct());
        foreach (var address in cached ?? all.Select(l => l.MonsterAsset?.RuntimeKey).OfType<string>().Distinct())
        {
            Cache(address);
        }

        var settings = new LevelsInstallerSettings { BundlesPreloadConfig = preload ?? new LevelsPreloadConfig() };
        Race = new RaceServicesInstaller(Resources, PlayerData);
        var installers = new List<Installer> { new CommandsInstaller(), new LevelsInstaller(CacheFolder) { LevelsData = levels, Settings = settings }, Race };
        installers.AddRange(moreInstallers ?? []);
        Project = ProjectContext.Create(World, installers, b =>
        {
            b.BindInstance(Resources);
            b.BindInstance(PlayerData);
            b.BindInstance(PlayerData.GetPlayerDataByType<CommonPlayerData>());
            b.BindInstance(provider).As<IRemoteGameConfigProvider>();
            b.RegisterType<RemoteDestructionsConfigurator>().AsSelf().SingleInstance();
            b.BindInstance(Monsters).As<IMonsterTemplateSource>();
            b.BindInstance(Bundles);

            configure?.Invoke(b);
        });
    }

    public World World { get; }

    public InMemoryPreferenceStore Store { get; } = new();

    public PlayerDataProvider PlayerData { get; }

    public Resources Resources { get; }

    public FakeRemoteConfigSource Remote { get; }

    public LevelsData Levels { get; }

    public FakeMonsterTemplates Monsters { get; } = new();

    /// <summary>The root services a level's race needs: vehicles, input, windows, sound.</summary>
    public RaceServicesInstaller Race { get; }

    public AssetBundleLoader Bundles { get; }

    public ProjectContext Project { get; }

    /// <summary>What the probe handlers of the levels heard, in order.</summary>
    public List<string> Journal { get; } = [];

    public string CacheFolder => Path.Combine(_folder, "cache");

    public string SourceFolder => Path.Combine(_folder, "source");

    public LevelChanger Changer => Resolve<LevelChanger>();

    public LevelsPlayerData LevelsPlayerData => PlayerData.GetPlayerDataByType<LevelsPlayerData>();

    public LevelProgressData Progress => PlayerData.GetPlayerDataByType<LevelProgressData>();

    /// <summary>A level whose whole monster must go, so a monster loaded with damage does not end the level on its own.</summary>
    public static LevelConfigProvider Level(string name, string? monster = null, params LevelConfigBase[] configs)
    {
        var level = LevelConfigProvider.Create(name, $"levels/{name}", monster ?? $"monsters/{name.ToLowerInvariant()}", configs.Length > 0 ? configs : [new LevelLightSettingsConfig(), new LevelRewardPointsConfig()]);
        level.GoalHealthRemovedPercent = 100f;
        return level;
    }

    public static LevelsData Data(params string[] names) => LevelsData.Create(names.Select(n => Level(n)));

    /// <summary>A level template made in code: its anchors, a short straight track and the probe handler on its own container.</summary>
    public CodeTemplate LevelTemplate(string name, Vector3? authoredAt = null) => new(name, root =>
    {
        root.Transform.Position = authoredAt ?? Vector3.Zero;
        root.AddComponent<GameObjectContext>().AddInstaller(new ProbeLevelInstaller(Journal));
        root.AddComponent<LevelInfo>();
        var track = new GameObject("Track", root.Transform, root.World).AddComponent<SplineContainer>();
        track.Spline = new TrackSpline([new SplineControlPoint(Vector3.Zero), new SplineControlPoint(new Vector3(0f, 0f, 100f))]);
        new GameObject("CarStart", root.Transform, root.World).Transform.LocalPosition = new Vector3(0f, 0.5f, 2f);
        new GameObject("MonsterStart", root.Transform, root.World).Transform.LocalPosition = new Vector3(0f, 0f, 90f);
    });

    public T Resolve<T>()
        where T : notnull => Project.Container.Resolve<T>();

    /// <summary>Puts a monster address's bundle into the cache now.</summary>
    public void Cache(string address) => Bundles.DownloadDependenciesAsync(address).GetAwaiter().GetResult();

    /// <summary>Takes a monster address's bundle off the download source, so it can no longer be fetched.</summary>
    public void MakeUnfetchable(string address) => File.Delete(Path.Combine(SourceFolder, FileOf(address)));

    /// <summary>Spoils a monster address's bundle on the download source: same size, other bytes, so its hash no longer matches.</summary>
    public void Corrupt(string address)
    {
        var bytes = ContentOf(address);
        Array.Reverse(bytes);
        File.WriteAllBytes(Path.Combine(SourceFolder, FileOf(address)), bytes);
    }

    /// <summary>Puts a monster address's bundle back on the download source.</summary>
    public void MakeFetchable(string address) => File.WriteAllBytes(Path.Combine(SourceFolder, FileOf(address)), ContentOf(address));

    public bool IsCached(string address) => Bundles.IsCached(address);

    /// <summary>Starts a flow inside the frame loop and runs frames until it ends; its failure reaches the caller.</summary>
    public void Complete(Func<Task> flow, int maxFrames = 3000)
    {
        var task = Start(flow);
        Assert.True(StepUntil(() => task.IsCompleted, maxFrames), "the flow did not end");
        task.GetAwaiter().GetResult();
    }

    public Task Start(Func<Task> flow) => FrameScheduler.Of(World).Run(flow);

    public Task<T> Start<T>(Func<Task<T>> flow) => FrameScheduler.Of(World).Run(flow);

    /// <summary>
    /// Runs frames until <paramref name="done"/>. The worker jobs (the monster's meshes and colliders) are
    /// let finish before each frame, so they are as far along as frame time says however busy the machine;
    /// each frame also waits a moment of real time, so the bundle work on other threads keeps pace with
    /// the frames as it does in the running game.
    /// </summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            World.StepSettled(Frame);
            Thread.Sleep(1);
        }

        return done();
    }

    /// <summary>Runs a command through the runner and frames until it says it is done.</summary>
    public T RunCommand<T>(Func<T>? make = null, int maxFrames = 3000)
        where T : class, ICommand
    {
        var commands = Resolve<CommandExecutor>();
        var command = make?.Invoke() ?? Resolve<IInstantiator>().Instantiate<T>();
        Start(() => commands.ExecuteAsync(command));
        Assert.True(StepUntil(() => command.IsCompleted, maxFrames), $"{typeof(T).Name} did not complete");
        return command;
    }

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }

    private static string FileOf(string address) => address.Replace('/', '_') + ".bin";

    private static byte[] ContentOf(string address) => Encoding.UTF8.GetBytes($"the monster at {address}");

    private AssetBundleLoader MakeBundles(IEnumerable<string> addresses)
    {
        Directory.CreateDirectory(SourceFolder);
        var entries = new List<BundleEntry>();
        foreach (var address in addresses)
        {
            var bytes = ContentOf(address);
            File.WriteAllBytes(Path.Combine(SourceFolder, FileOf(address)), bytes);
            entries.Add(new BundleEntry(address, FileOf(address), bytes.Length, Convert.ToHexStringLower(SHA256.HashData(bytes)), []));
        }

        return new AssetBundleLoader(new AssetBundleCatalog(entries), SourceFolder, CacheFolder);
    }
}
