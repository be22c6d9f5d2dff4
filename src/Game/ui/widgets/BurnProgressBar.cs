using System.Numerics;
using Engine.Core;
using Engine.Tasks;

namespace Halvrick.UI;

/// <summary>
/// A two-layer bar: the front layer jumps to each new value, the back layer burns down to it once the
/// value has stayed quiet for <see cref="BurnCooldown"/> seconds. A layer shows a value v as its
/// horizontal scale v. Both waits run in game time.
/// </summary>
public sealed class BurnProgressBar : Behaviour
{
    private CancellationTokenSource? _checkBurnRoutine;
    private CancellationTokenSource? _burnRoutine;
    private float _burnTimer;
    private Vector3 _targetSize = Vector3.One;

    public event Action? BurnDone;

    /// <summary>The front layer: an image on a screen, or any drawn object in the world.</summary>
    public Component? ProgressImage { get; set; }

    /// <summary>The back (burn) layer.</summary>
    public Component? ProgressBurnImage { get; set; }

    /// <summary>Seconds without a change before the burn starts.</summary>
    public float BurnCooldown { get; set; } = 0.5f;

    /// <summary>Seconds the burn takes.</summary>
    public float BurnDuration { get; set; } = 0.5f;

    public bool IsActive
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    /// <summary>Nothing happens while the bar is not shown.</summary>
    public void SetProgress(float progress, bool force = false)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        _targetSize = new Vector3(progress, 1f, 1f);
        SetScale(ProgressImage, _targetSize);
        if (force)
        {
            SetScale(ProgressBurnImage, _targetSize);
            return;
        }

        _burnTimer = Math.Max(0f, BurnCooldown);
        if (_checkBurnRoutine is null)
        {
            _checkBurnRoutine = Start(CheckBurn);
        }
    }

    // A hidden bar runs no routines; shown again it starts from its layers as they are.
    protected override void OnDisable()
    {
        Stop(ref _checkBurnRoutine);
        Stop(ref _burnRoutine);
    }

    private static void SetScale(Component? layer, Vector3 scale)
    {
        if (layer is not null)
        {
            layer.Transform.LocalScale = scale;
        }
    }

    private static void Stop(ref CancellationTokenSource? routine)
    {
        routine?.Cancel();
        routine?.Dispose();
        routine = null;
    }

    private CancellationTokenSource Start(Func<CancellationToken, Task> routine)
    {
        var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        var token = cts.Token;
        FrameScheduler.Of(World).Run(async () =>
        {
            try
            {
                await routine(token);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
            }
        }).Forget();
        return cts;
    }

    private async Task CheckBurn(CancellationToken token)
    {
        var frames = FrameScheduler.Of(World);
        while (_burnTimer >= 0f)
        {
            _burnTimer -= World.Time.DeltaTime;
            await frames.NextFrame(token);
        }

        Stop(ref _burnRoutine);
        _burnRoutine = Start(Burn);
        _checkBurnRoutine?.Dispose();
        _checkBurnRoutine = null;
    }

    private async Task Burn(CancellationToken token)
    {
        var frames = FrameScheduler.Of(World);
        var start = ProgressBurnImage?.Transform.LocalScale ?? Vector3.One;
        var t = 0f;
        while (t <= 1f)
        {
            SetScale(ProgressBurnImage, start + ((_targetSize - start) * Math.Clamp(t, 0f, 1f)));
            await frames.NextFrame(token);
            t += BurnDuration > 0f ? World.Time.DeltaTime / BurnDuration : float.PositiveInfinity;
        }

        SetScale(ProgressBurnImage, _targetSize);
        _burnRoutine?.Dispose();
        _burnRoutine = null;
        BurnDone?.Invoke();
    }
}
