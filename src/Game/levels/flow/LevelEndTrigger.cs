using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Halvrick.Utils;

namespace Halvrick.Core.Levels;

/// <summary>
/// The finish line of a level template: a trigger volume that tells the level flow when the player's
/// vehicle drives through. Colliders of other layers (debris, projectiles) are ignored; repeated contacts
/// are filtered by the flow.
/// </summary>
public sealed class LevelEndTrigger : Behaviour, ITrigger, ITriggerEnterHandler
{
    private LayerConfig? _layerConfig;
    private LevelFlowManager? _levelFlow;

    [Inject]
    public void Construct(LayerConfig layerConfig, LevelFlowManager levelFlow)
    {
        _layerConfig = layerConfig;
        _levelFlow = levelFlow;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_layerConfig is null || _levelFlow is null)
        {
            return;
        }

        if (_layerConfig.CarLayer.Contains(other.GameObject.Layer))
        {
            _levelFlow.OnFinishCross();
        }
    }
}
