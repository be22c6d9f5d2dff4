using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tasks;

namespace Halvrick.Core.Levels;

/// <summary>The four ways a race ends, the common race end, and the restart.</summary>
public sealed partial class LevelFlowManager
{
    /// <summary>
    /// The longest wait, in seconds of game time, for the restart interstitial to report its close: an
    /// advertisement that never calls back must not leave the player on a finished race.
    /// </summary>
    public const float RestartAdTimeout = 30f;

    private const float MissPlaneMinLength = 1e-5f;

    // One guard for both kinds of race end: a failed race could otherwise be ended again by a finish-ground
    // hit or the completion poll, and run its handlers' race-finish pass and its outcome twice.
    private bool _isRaceEnded;

    // Set by the first close action of an ended race; the screens and the advertisement may call it again.
    private bool _isRestartRequested;

    private CancellationTokenSource? _stallCts;

    /// <summary>The player's vehicle was destroyed: the race fails.</summary>
    public void FailRace()
    {
        _isRaceFailed = true;
        _vehicleController.Vehicle?.Stop();
        FinishRaceAsync(LifetimeToken, 0f, isFail: true).Forget();
    }

    /// <summary>Starts the relaunch watch after the finish line; one watch at a time.</summary>
    public void CheckRelaunch()
    {
        if (_isRaceFinished || _isRaceEnded)
        {
            return;
        }

        if (_relaunchCts is { IsCancellationRequested: false })
        {
            return;
        }

        _relaunchCts?.Dispose();
        _relaunchCts = CancellationTokenSource.CreateLinkedTokenSource(LifetimeToken);
        CheckRelaunchAsync(_relaunchCts.Token).Forget();
        _flowUI.HideBonusesScreen();
    }

    /// <summary>Is the race-end screen to be shown after a race that neither failed nor completed the level?</summary>
    public bool CheckIfNeedShowIntermediateScreen()
    {
        var adReady = _restartInterstitial.IsAllowed() && _restartInterstitial.IsReady();
        if (_playerLevelData.FinishedLevelsCount >= _raceFinishConfigurator.ShowLevelsCount)
        {
            return false;
        }

        return !_raceFinishConfigurator.ShowScreenOnlyOnAd || adReady;
    }

    private async Task FinishRaceAsync(CancellationToken token, float delay, bool isFail)
    {
        if (_isRaceFinished || _isRaceEnded)
        {
            return;
        }

        _isRaceEnded = true;
        if (!isFail)
        {
            _isRaceFinished = true;
        }

        while (_levelFinishLocker.IsLocked)
        {
            await _frames.NextFrame(token);
        }

        _relaunchCts?.Cancel();
        _stallCts?.Cancel();
        _launcher.FinishRace();
        _playerLevelData.IncreaseTotalTriesCount();
        _levelProgressData.IncreaseTriesCount();
        _flowUI.HideBonusesScreen();
        foreach (var component in _levelComponents)
        {
            component.OnRaceFinish(isFail);
        }

        if (delay > 0f)
        {
            await _frames.Delay(delay, DelayKind.Scaled, token);
        }

        if (_levelProgress.IsLevelComplete())
        {
            PostFinishRace(isLevelCompleted: true);
            var reward = _rewardProcessor.GetTotalReward();
            await FinishLevelAsync(reward, token);
            return;
        }

        if (isFail)
        {
            _flowUI.ShowRaceFailScreen(TryShowAdAndRestart);
            return;
        }

        if (TryGetLevelFlowComponent<ILevelBonusesProcessor>(out var boosters) && boosters.TryShowBoostersOffer(TryShowAdAndRestart))
        {
            return;
        }

        if (CheckIfNeedShowIntermediateScreen())
        {
            _flowUI.ShowRaceEndScreen(TryShowAdAndRestart);
            return;
        }

        TryShowAdAndRestart();
    }

    /// <summary>The close action of every screen that can follow a race: over the interstitial, when the gate lets one show, to the restart.</summary>
    private void TryShowAdAndRestart()
    {
        if (_isUnloaded || !_isRaceEnded || _isRestartRequested)
        {
            return;
        }

        _isRestartRequested = true;
        var passes = _restartInterstitial.IsAllowed();
        PostFinishRace(isLevelCompleted: false);
        if (!passes)
        {
            RestartRace();
            return;
        }

        RestartAfterInterstitialAsync(LifetimeToken).Forget();
    }

    private async Task RestartAfterInterstitialAsync(CancellationToken token)
    {
        var closed = new TaskCompletionSource();
        _restartInterstitial.Show(() => closed.TrySetResult());
        if (!closed.Task.IsCompleted)
        {
            var timeout = _frames.Delay(RestartAdTimeout, DelayKind.Scaled, token);
            if (await Task.WhenAny(closed.Task, timeout) != closed.Task)
            {
                await timeout;
                Log.Warning($"The restart interstitial did not report its close within {RestartAdTimeout:0} s; the race restarts without it");
            }
        }

        if (!token.IsCancellationRequested)
        {
            RestartRace();
        }
    }

    private void PostFinishRace(bool isLevelCompleted)
    {
        foreach (var component in _levelComponents)
        {
            component.OnRacePostFinish(isLevelCompleted);
        }
    }

    private void HandleFinishGroundCollision(Collision collision) => HandleFinishGroundCollider(collision.Collider);

    private void HandleFinishGroundTrigger(Collider collider) => HandleFinishGroundCollider(collider);

    private void HandleFinishGroundCollider(Collider collider)
    {
        if (collider.GameObject.Layer == _relaunchConfig.FinishLayer)
        {
            FinishRaceAsync(LifetimeToken, _relaunchConfig.GroundFinishTime, isFail: false).Forget();
        }
    }

    private async Task CheckRelaunchAsync(CancellationToken token)
    {
        var totalTimer = _relaunchConfig.MaxTime;
        var vehicleIdleTimer = _relaunchConfig.VehicleIdleTime;
        while (true)
        {
            if (token.IsCancellationRequested)
            {
                return;
            }

            // The first look is in the frame of the crossing; its delta is that frame's, as every later one.
            var dt = _world.Time.FrameDeltaTime;
            totalTimer -= dt;
            var vehicle = _vehicleController.Vehicle;
            var speed = vehicle?.Speed ?? 0f;
            if (speed <= _relaunchConfig.VehicleIdleSpeed)
            {
                vehicleIdleTimer -= dt;
            }
            else
            {
                vehicleIdleTimer = _relaunchConfig.VehicleIdleTime;
            }

            var position = vehicle?.Position ?? Vector3.Zero;
            var isEnd = vehicleIdleTimer <= 0f
                || totalTimer <= 0f
                || position.Y <= _relaunchConfig.ZPos
                || Plane.DotCoordinate(_missFarPlane, position) > 0f
                || _levelProgress.IsLevelComplete();
            if (isEnd)
            {
                if (!token.IsCancellationRequested)
                {
                    FinishRaceAsync(LifetimeToken, 0f, isFail: false).Forget();
                }

                return;
            }

            await _frames.NextFrame(token);
        }
    }

    /// <summary>
    /// Before the finish line only the vehicle's destruction or the finish ground would end a race, so a
    /// vehicle stuck on its roof against a wall, or one that has left the world, would hold the player in
    /// that race for ever. From the launch until the relaunch watch takes over, a vehicle that stands for
    /// the watch's longest time, or falls as deep as the watch's fall height, ends the race as the watch does.
    /// </summary>
    private void WatchForStall()
    {
        _stallCts?.Cancel();
        _stallCts?.Dispose();
        _stallCts = CancellationTokenSource.CreateLinkedTokenSource(LifetimeToken);
        WatchForStallAsync(_stallCts.Token).Forget();
    }

    private async Task WatchForStallAsync(CancellationToken token)
    {
        var standing = 0f;
        while (!token.IsCancellationRequested && !_isRaceEnded && !_isFinishCrossed)
        {
            var vehicle = _vehicleController.Vehicle;
            if (vehicle is not null)
            {
                standing = vehicle.Speed <= _relaunchConfig.VehicleIdleSpeed ? standing + _world.Time.FrameDeltaTime : 0f;
                if (standing >= _relaunchConfig.MaxTime || vehicle.Position.Y <= _relaunchConfig.ZPos)
                {
                    Log.Info("The vehicle is stuck before the finish line; the race ends");
                    FinishRaceAsync(LifetimeToken, 0f, isFail: false).Forget();
                    return;
                }
            }

            await _frames.NextFrame(token);
        }
    }

    /// <summary>The plane 10 (by default) beyond the monster part farthest from the vehicle's start, facing away from the start.</summary>
    private Plane CalculateMissFarPlane()
    {
        var start = PositionOf(_level.Info.CarStartPosition);
        var farthest = Vector3.Zero;
        var farthestSqr = 0f;
        foreach (var part in _level.Monster?.Parts ?? [])
        {
            var position = PositionOf(part.GameObject.Transform);
            var sqr = Vector3.DistanceSquared(position, start);
            if (sqr > farthestSqr)
            {
                farthestSqr = sqr;
                farthest = position;
            }
        }

        var toFarthest = farthest - start;
        var length = toFarthest.Length();
        var direction = length > MissPlaneMinLength ? toFarthest / length : Vector3.Zero;
        var point = farthest + (_relaunchConfig.MissPlaneOffset * direction);
        var normal = point - start;
        normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.Zero;
        return new Plane(normal, -Vector3.Dot(normal, point));
    }
}
