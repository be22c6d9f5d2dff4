using Engine.Input;

namespace Halvrick;

public sealed partial class PlayerInputs
{
    /// <summary>Hears every start, perform and cancel of the three vehicle actions.</summary>
    public interface IVehicleInputsActions
    {
        void OnSteering(InputCallbackContext context);

        void OnVerticalPush(InputCallbackContext context);

        void OnAcceleration(InputCallbackContext context);
    }
}
