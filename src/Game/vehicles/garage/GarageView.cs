using Engine.Core;
using Engine.Physics;
using Engine.Tasks;

namespace Halvrick.Vehicles.Garage;

/// <summary>The garage scene's anchor: where the display vehicle stands, the floor it settles on and the scene's reactions to upgrades.</summary>
public sealed class GarageView : Behaviour
{
    private CancellationTokenSource? _hack;

    public Transform? VehiclePosition { get; set; }

    public Collider? FloorCollider { get; set; }

    public List<Action> OnVehicleUpgrade { get; } = [];

    public List<Action> OnStepUpgrade { get; } = [];

    public List<Action> OnVehicleChanged { get; } = [];

    /// <summary>Turns the floor off for one frame so a vehicle dropped into it is pushed out cleanly; a restart cuts the running one short.</summary>
    public void ColliderHack()
    {
        _hack?.Cancel();
        _hack?.Dispose();
        _hack = new CancellationTokenSource();
        HackAsync(_hack.Token).Forget();
    }

    internal static void Invoke(List<Action> actions)
    {
        foreach (var action in actions)
        {
            action();
        }
    }

    protected override void OnDestroy()
    {
        _hack?.Cancel();
        _hack?.Dispose();
        _hack = null;
    }

    private async Task HackAsync(CancellationToken token)
    {
        if (FloorCollider is not { } floor)
        {
            return;
        }

        floor.Enabled = false;
        try
        {
            await FrameScheduler.Of(World).NextFrame(token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        finally
        {
            if (floor.IsAlive)
            {
                floor.Enabled = true;
            }
        }
    }
}
