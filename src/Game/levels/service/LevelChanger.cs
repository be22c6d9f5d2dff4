using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Tasks;
using Halvrick.Commands;
using Halvrick.Core.Levels.Commands;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;

namespace Halvrick.Core.Levels;

/// <summary>
/// The level service: decides which level is played and loads and unloads it. It maps the stored level
/// counter through the remote order and round the authored list, writes the monster's power and the
/// reward points for the player's progress into the level's configuration, makes sure the level's
/// monster content is on the device (switching to backup levels whose content is there when it cannot
/// be fetched), makes the level from its template and applies its light settings.
/// </summary>
/// <remarks>
/// One load runs at a time: a load asked for while another runs is refused with a failure. A load that
/// fails (a missing template, a monster that cannot be made) leaves no half-made level behind and
/// reaches its caller as a failure.
/// </remarks>
public sealed class LevelChanger : IBossDamageSettingsSource
{
    private readonly LevelsPlayerData _levelsPlayerData;
    private readonly IRemoteLevelsConfigurator? _levelsConfigurator;
    private readonly LevelFactory _levelFactory;
    private readonly LevelsData _levelsData;
    private readonly LevelsPreloader _levelsPreloader;
    private readonly CommandExecutor _commands;
    private readonly Resources _resources;
    private readonly World _world;
    private readonly FrameScheduler _frames;
    private readonly LevelProgressData? _levelProgressData;
    private List<LevelConfigProvider>? _validLevelsBackup;
    private bool _isLoading;

    public LevelChanger(
        LevelsPlayerData levelsPlayerData,
        LevelFactory levelFactory,
        LevelsData levelsData,
        LevelsPreloader levelsPreloader,
        CommandExecutor commands,
        Resources resources,
        World world,
        FrameScheduler frames,
        IRemoteLevelsConfigurator? levelsConfigurator = null,
        LevelProgressData? levelProgressData = null)
    {
        _levelProgressData = levelProgressData;
        _levelsPlayerData = levelsPlayerData;
        _levelFactory = levelFactory;
        _levelsData = levelsData;
        _levelsPreloader = levelsPreloader;
        _commands = commands;
        _resources = resources;
        _world = world;
        _frames = frames;
        _levelsConfigurator = levelsConfigurator;
    }

    /// <summary>The loaded level, from the moment it is made (before its own load runs) until it is unloaded.</summary>
    public LevelFacade? CurrentLevel { get; private set; }

    public bool IsLevelLoaded => CurrentLevel is not null;

    public bool IsLoading => _isLoading;

    public bool IsBossLevel => _levelsPlayerData.IsBossLevelCurrent;

    public int BossFirstTimeShowLevelIndex => _levelsData.BossFirstShowLevelIndex;

    /// <summary>The authored index of the regular level at a level counter: through the remote order, then round the list.</summary>
    public int AssertValidLevelIndex(int levelIndex)
    {
        if (_levelsConfigurator is not null)
        {
            levelIndex = _levelsConfigurator.GetRemoteIndex(levelIndex);
        }

        return Wrap(levelIndex, _levelsData.Count);
    }

    /// <summary>The index in the boss list of the boss level at a boss counter.</summary>
    public int AssertValidBossLevelIndex(int levelIndex)
    {
        if (_levelsConfigurator is not null)
        {
            levelIndex = _levelsConfigurator.GetRemoteBossIndex(levelIndex);
        }

        return Wrap(levelIndex, _levelsData.BossLevelConfigs?.Count ?? 0);
    }

    /// <summary>The next <paramref name="nextLevelsCount"/> regular levels from the stored current index (also in backup mode); they repeat past the end of the list.</summary>
    public LevelConfigProvider[] GetNextLevels(int nextLevelsCount, bool includeCurrent)
    {
        if (nextLevelsCount <= 0 || _levelsData.Count == 0)
        {
            return [];
        }

        var first = _levelsPlayerData.CurrentLevelIndex + (includeCurrent ? 0 : 1);
        var levels = new LevelConfigProvider[nextLevelsCount];
        for (var i = 0; i < nextLevelsCount; i++)
        {
            levels[i] = _levelsData[AssertValidLevelIndex(unchecked(first + i))];
        }

        return levels;
    }

    /// <summary>The boss level that comes next; null in a game without boss levels.</summary>
    public BossLevelConfig? GetNextBossLevelConfig() =>
        _levelsData.BossLevelConfigs is { Count: > 0 } bosses ? bosses[AssertValidBossLevelIndex(_levelsPlayerData.BossLevelIndex)] : null;

    /// <summary>The boss values of the next boss level, for the damage logic; null in a game without boss levels.</summary>
    public BossDamageSettings? GetNextBossDamageSettings() =>
        GetNextBossLevelConfig() is { BossConfig: { } boss } ? new BossDamageSettings(boss.DamageBoost, boss.PowerSuppressionCoef) : null;

    /// <summary>Loads the regular level that is due, or a backup level while its content cannot be fetched. Never a boss level.</summary>
    public Task LoadLevel() => Guarded(ChooseLevelAsync);

    /// <summary>Loads the regular level at the actual level index.</summary>
    public Task LoadNextLevelAsync() => Guarded(LoadNextLevelCoreAsync);

    /// <summary>Loads the boss level that comes next.</summary>
    public Task LoadNextBossLevelAsync() => Guarded(async () =>
    {
        var boss = GetNextBossLevelConfig() ?? throw new InvalidOperationException("There is no boss level to load: the levels data lists none.");
        await LoadLevelCore(boss.LevelConfigProvider, isBoss: true, isBackupLevel: false);
    });

    /// <summary>Loads a level by its configuration's name; a name that matches none does nothing at all.</summary>
    public Task LoadLevelAsync(string levelName, bool isBoss)
    {
        var config = isBoss ? _levelsData.FindBossLevelByName(levelName) : _levelsData.FindLevelByName(levelName);
        if (config is null)
        {
            Log.Warning($"There is no {(isBoss ? "boss " : "")}level named \"{levelName}\" to load");
            return Task.CompletedTask;
        }

        return LoadLevel(config, isBoss);
    }

    /// <summary>Loads the given level, unloading the one before; nothing happens for no level.</summary>
    public Task LoadLevel(LevelConfigProvider? levelConfig, bool isBoss) =>
        levelConfig is null ? Task.CompletedTask : Guarded(() => LoadLevelCore(levelConfig, isBoss, isBackupLevel: false));

    /// <summary>Destroys the loaded level now, then lets go of the assets nothing holds any more.</summary>
    public void UnloadCurrentLevel()
    {
        if (CurrentLevel is { } level)
        {
            if (!level.IsDestroyed)
            {
                level.Destroy();
            }

            CurrentLevel = null;
        }

        // This also collects the memory the level held.
        _resources.UnloadUnusedAssets();
    }

    /// <summary>Puts back the light settings of the regular level at the actual index (the garage has its own).</summary>
    public void ReloadCurrentLevelVisuals()
    {
        if (_levelsData.Count > 0)
        {
            LoadLevelLightSettings(_levelsData[AssertValidLevelIndex(_levelsPlayerData.ActualLevelIndex)]);
        }
    }

    /// <summary>A counter never goes negative; should one, it still lands in the list.</summary>
    private static int Wrap(int index, int count) => count <= 0 ? index : ((index % count) + count) % count;

    private static int TableIndex(int counter, int length) => Math.Clamp(counter, 0, length - 1);

    /// <summary>
    /// The load runs under the frame loop's context whoever asks for it: its awaits of worker tasks then come
    /// back to the main thread, never to the caller's context or the thread pool, where building the level
    /// would make and remove physics bodies while the main thread steps them.
    /// </summary>
    private Task Guarded(Func<Task> load) => _frames.Run(() => GuardedCore(load));

    private async Task GuardedCore(Func<Task> load)
    {
        if (_isLoading)
        {
            throw new InvalidOperationException("A level is already loading; a second load is refused.");
        }

        _isLoading = true;
        try
        {
            await load();
        }
        finally
        {
            _isLoading = false;
        }
    }

    private async Task ChooseLevelAsync()
    {
        if (_levelsData.Count == 0)
        {
            throw new InvalidOperationException("There are no levels to load.");
        }

        if (_levelsPlayerData.IsBackupCounterActive)
        {
            // The level whose content was missing gets one more try, but no longer than a next-level preload.
            var due = _levelsData[AssertValidLevelIndex(_levelsPlayerData.CurrentLevelIndex)];
            using (var timeout = FrameTimeout.Start(_frames, _levelsPreloader.Config.NextLevelTimeoutSeconds))
            {
                await _levelsPreloader.Preload(due, timeout.Token);
            }

            if (!await _levelsPreloader.CheckIfNeedDownloadAsync(due))
            {
                _levelsPlayerData.IsBackupCounterActive = false;
                _levelProgressData?.ResumeLevelProgress();
            }
        }

        if (_levelsPlayerData.IsBackupCounterActive)
        {
            await LoadNextBackupLevelAsync();
        }
        else
        {
            await LoadNextLevelCoreAsync();
        }
    }

    private Task LoadNextLevelCoreAsync()
    {
        if (_levelsData.Count == 0)
        {
            throw new InvalidOperationException("There are no levels to load.");
        }

        return LoadLevelCore(_levelsData[AssertValidLevelIndex(_levelsPlayerData.ActualLevelIndex)], isBoss: false, isBackupLevel: false);
    }

    private async Task LoadLevelCore(LevelConfigProvider? levelConfig, bool isBoss, bool isBackupLevel)
    {
        if (levelConfig is null)
        {
            return;
        }

        UnloadCurrentLevel();
        AdjustLevelConfig(levelConfig);
        if (await _levelsPreloader.CheckIfNeedDownloadAsync(levelConfig))
        {
            // The level itself first: a boss level, or one asked for by name, is not among the next regular
            // levels, and without this its content would never be fetched and it could never be played.
            using (var timeout = FrameTimeout.Start(_frames, _levelsPreloader.Config.NextLevelTimeoutSeconds))
            {
                await _levelsPreloader.Preload(levelConfig, timeout.Token);
            }

            await _commands.ExecuteAsync<PreloadNextLevels>();
        }

        if (await _levelsPreloader.CheckIfNeedDownloadAsync(levelConfig))
        {
            if (isBackupLevel)
            {
                // A backup level is one whose content was on the device; it has gone since. The list is
                // made again next time rather than offering the same level for ever.
                _validLevelsBackup = null;
                throw new InvalidOperationException($"The monster content of backup level \"{levelConfig.Name}\" is missing as well.");
            }

            if (_levelsPlayerData.IsBackupCounterActive)
            {
                await LoadNextBackupLevelAsync();
                return;
            }

            Log.Warning($"The monster content of level \"{levelConfig.Name}\" could not be fetched; backup levels are played until it can be");
            _levelsPlayerData.IsBackupCounterActive = true;

            // The backup level's monster would otherwise take the stuck level's slot and wipe its damage and reward.
            _levelProgressData?.SuspendLevelProgress();
            await ChooseLevelAsync();
            return;
        }

        _levelsPlayerData.IsBossLevelCurrent = isBoss;
        try
        {
            await LoadLevelInstance(levelConfig);
        }
        finally
        {
            LoadLevelLightSettings(levelConfig);
        }
    }

    private void AdjustLevelConfig(LevelConfigProvider provider)
    {
        int counter;
        IReadOnlyList<float> power;
        IReadOnlyList<int> reward;
        if (provider.IsUsedAsBoss)
        {
            counter = _levelsPlayerData.BossLevelIndex;
            power = _levelsData.BossesCombatPower;
            reward = _levelsData.BossLevelsReward;
        }
        else
        {
            counter = _levelsPlayerData.FinishedLevelsCount;
            power = _levelsData.MonstersCombatPower;
            reward = _levelsData.LevelsReward;
        }

        provider.MonsterCombatPower = power[TableIndex(counter, power.Count)];
        if (provider.TryGetConfigByType<LevelRewardPointsConfig>(out var points))
        {
            points.OnLevelFinishedRewardPointsAmount = reward[TableIndex(counter, reward.Count)];
        }
    }

    private async Task LoadLevelInstance(LevelConfigProvider levelConfig)
    {
        if (!_resources.TryLoad<Template>(levelConfig.LevelResource, out var template))
        {
            var message = "Level resource " + levelConfig.LevelResource + " does't exist";
            Log.Error(message);
            throw new InvalidOperationException(message);
        }

        var level = _levelFactory.Create(levelConfig, template);
        CurrentLevel = level;
        try
        {
            var missing = level.Info.FindMissingAnchors();
            if (missing.Count > 0)
            {
                throw new InvalidOperationException($"The template \"{levelConfig.LevelResource}\" lacks {string.Join(", ", missing)}.");
            }

            await level.LoadAsync();
        }
        catch (Exception e)
        {
            // A level whose monster or flow did not come up cannot be played: it must not stay on screen without its flow.
            Log.Error($"Level \"{levelConfig.Name}\" could not be loaded ({e.Message}); it is unloaded");
            if (ReferenceEquals(CurrentLevel, level))
            {
                UnloadCurrentLevel();
            }

            throw;
        }
    }

    private void LoadLevelLightSettings(LevelConfigProvider levelConfig)
    {
        if (!levelConfig.TryGetConfigByType<LevelLightSettingsConfig>(out var light))
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Cant find {0} for {1}", typeof(LevelLightSettingsConfig).FullName, levelConfig));
            return;
        }

        ApplyLevelLightSettings(light);
    }

    private void ApplyLevelLightSettings(LevelLightSettingsConfig light)
    {
        var settings = RenderModule.Of(_world).Settings;
        settings.Skybox = light.SkyboxMaterial;
        settings.AmbientMode = light.AmbientMode;
        settings.AmbientIntensity = light.AmbientIntensity;
        settings.AmbientSkyColor = light.AmbientColor;
        settings.AmbientGroundColor = light.GroundColor;
        settings.AmbientEquatorColor = light.EquatorColor;
        settings.CustomReflectionCubemap = light.EnvironmentReflectionCubemap;
        settings.Fog = light.FogEnabled;
        if (light.FogEnabled)
        {
            settings.FogMode = light.FogMode;
            settings.FogColor = light.FogColor;
            settings.FogStartDistance = light.FogStartDistance;
            settings.FogEndDistance = light.FogEndDistance;
            settings.FogDensity = light.FogDensity;
        }
    }

    private async Task UpdateLevelsBackup()
    {
        if (_validLevelsBackup is { Count: > 0 })
        {
            return;
        }

        _validLevelsBackup ??= [];
        _validLevelsBackup.Clear();
        for (var i = 0; i < _levelsData.Count; i++)
        {
            if (!await _levelsPreloader.CheckIfNeedDownloadAsync(_levelsData[i]))
            {
                _validLevelsBackup.Add(_levelsData[i]);
            }
        }
    }

    private async Task LoadNextBackupLevelAsync()
    {
        await UpdateLevelsBackup();
        if (_validLevelsBackup is not { Count: > 0 } backup)
        {
            throw new InvalidOperationException("There is no backup levels to load!");
        }

        await LoadLevelCore(backup[Wrap(_levelsPlayerData.ActualLevelIndex, backup.Count)], isBoss: false, isBackupLevel: true);
    }
}
