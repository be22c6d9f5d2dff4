/*
 * Gives callers a small view over the one action map a PlayerInputs holds. The struct keeps only a
 * reference to its wrapper, so each copy reads the same actions and the same registered receiver,
 * and a default instance without a wrapper throws on use. SetCallbacks swaps the receiver, while
 * Enable and Disable switch the map and leave that registration alone.
 */
using Engine.Input;

namespace Halvrick;

public sealed partial class PlayerInputs
{
    /// <summary>The "VehicleInputs" map of the set: its three actions and its switch.</summary>
    public readonly struct VehicleInputsActions(PlayerInputs wrapper)
    {
        public InputAction Steering => wrapper._vehicleInputsSteering;

        public InputAction VerticalPush => wrapper._vehicleInputsVerticalPush;

        public InputAction Acceleration => wrapper._vehicleInputsAcceleration;

        public bool Enabled => Get().IsEnabled;

        /// <summary>
        /// Passes on the wrapper's own map object, so enabling it through the converted reference
        /// also shows in Enabled.
        /// </summary>
        public static implicit operator InputActionMap(VehicleInputsActions set) => set.Get();

        public InputActionMap Get() => wrapper._vehicleInputs;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Hands every notification of the three actions to <paramref name="receiver"/>, in place of the one registered before.</summary>
        public void SetCallbacks(IVehicleInputsActions? receiver)
        {
            // Delegates for the same method on the same object compare equal, so these removals
            // find the handlers added earlier. Without them, registering one receiver twice would
            // call its OnSteering twice per start.
            if (wrapper._vehicleInputsActionsCallbackInterface is { } previous)
            {
                Steering.Started -= previous.OnSteering;
                Steering.Performed -= previous.OnSteering;
                Steering.Canceled -= previous.OnSteering;
                VerticalPush.Started -= previous.OnVerticalPush;
                VerticalPush.Performed -= previous.OnVerticalPush;
                VerticalPush.Canceled -= previous.OnVerticalPush;
                Acceleration.Started -= previous.OnAcceleration;
                Acceleration.Performed -= previous.OnAcceleration;
                Acceleration.Canceled -= previous.OnAcceleration;
            }

            // Stored before the null check, so passing null also forgets the old receiver and the
            // next call has nothing to remove.
            wrapper._vehicleInputsActionsCallbackInterface = receiver;
            if (receiver is null)
            {
                return;
            }

            Steering.Started += receiver.OnSteering;
            Steering.Performed += receiver.OnSteering;
            Steering.Canceled += receiver.OnSteering;
            VerticalPush.Started += receiver.OnVerticalPush;
            VerticalPush.Performed += receiver.OnVerticalPush;
            VerticalPush.Canceled += receiver.OnVerticalPush;
            Acceleration.Started += receiver.OnAcceleration;
            Acceleration.Performed += receiver.OnAcceleration;
            Acceleration.Canceled += receiver.OnAcceleration;
        }
    }
}
