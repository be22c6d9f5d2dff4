/*
 * Holds the JSON that the map tests read, as one constant string. It defines three actions,
 * Steering, VerticalPush and Acceleration, in the single map VehicleInputs, with their bindings in
 * one flat list. The tests depend on its names, on the order of its actions and on its 16 binding
 * entries, so a change here has to be matched in their expected values.
 */
namespace Engine.Tests.Input;

/// <summary>The vehicle's action map exactly as the game embeds it.</summary>
internal static class VehicleInputsJson
{
    /// <summary>
    /// Order within bindings carries meaning: an entry with isPartOfComposite belongs to the
    /// composite above it, so moving a part changes its axis. Part names occur as both "Negative"
    /// and "negative", and both work. W is bound twice, as the positive part of Acceleration and
    /// the negative part of VerticalPush, so one press gives 1 and -1. The axis on Acceleration has
    /// only a positive part, so it rests at 0 and rises to 1. The clamp to -2..2 leaves the default
    /// axis range of -1..1 untouched. Steering and VerticalPush each have a keyboard axis with a
    /// Press interaction and a joystick axis without one.
    /// </summary>
    public const string Text = """
    {
      "name": "PlayerInputs",
      "maps": [
        {
          "name": "VehicleInputs",
          "id": "5b0f5a6e-7d1c-4c0e-9a51-0f3c1d2e4a01",
          "actions": [
            { "name": "Steering", "type": "PassThrough", "id": "5b0f5a6e-7d1c-4c0e-9a51-0f3c1d2e4a02", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false },
            { "name": "VerticalPush", "type": "PassThrough", "id": "5b0f5a6e-7d1c-4c0e-9a51-0f3c1d2e4a03", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false },
            { "name": "Acceleration", "type": "Button", "id": "5b0f5a6e-7d1c-4c0e-9a51-0f3c1d2e4a04", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false }
          ],
          "bindings": [
            { "name": "keyboard", "id": "b1", "path": "1DAxis", "interactions": "Press", "processors": "Clamp(min=-2,max=2)", "groups": "", "action": "Steering", "isComposite": true, "isPartOfComposite": false },
            { "name": "Negative", "id": "b2", "path": "<Keyboard>/a", "interactions": "", "processors": "", "groups": "", "action": "Steering", "isComposite": false, "isPartOfComposite": true },
            { "name": "Positive", "id": "b3", "path": "<Keyboard>/d", "interactions": "", "processors": "", "groups": "", "action": "Steering", "isComposite": false, "isPartOfComposite": true },
            { "name": "joystick", "id": "b4", "path": "1DAxis", "interactions": "", "processors": "", "groups": "", "action": "Steering", "isComposite": true, "isPartOfComposite": false },
            { "name": "negative", "id": "b5", "path": "<Joystick>/stick/left", "interactions": "", "processors": "", "groups": "", "action": "Steering", "isComposite": false, "isPartOfComposite": true },
            { "name": "positive", "id": "b6", "path": "<Joystick>/stick/right", "interactions": "", "processors": "", "groups": "", "action": "Steering", "isComposite": false, "isPartOfComposite": true },
            { "name": "touch", "id": "b7", "path": "1DAxis", "interactions": "", "processors": "", "groups": "", "action": "Acceleration", "isComposite": true, "isPartOfComposite": false },
            { "name": "positive", "id": "b8", "path": "<Keyboard>/w", "interactions": "", "processors": "", "groups": "", "action": "Acceleration", "isComposite": false, "isPartOfComposite": true },
            { "name": "", "id": "b9", "path": "<Touchscreen>/Press", "interactions": "", "processors": "", "groups": "", "action": "Acceleration", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "b10", "path": "<Mouse>/press", "interactions": "", "processors": "", "groups": "", "action": "Acceleration", "isComposite": false, "isPartOfComposite": false },
            { "name": "keyboard", "id": "b11", "path": "1DAxis", "interactions": "Press", "processors": "Clamp(min=-2,max=2)", "groups": "", "action": "VerticalPush", "isComposite": true, "isPartOfComposite": false },
            { "name": "Negative", "id": "b12", "path": "<Keyboard>/w", "interactions": "", "processors": "", "groups": "", "action": "VerticalPush", "isComposite": false, "isPartOfComposite": true },
            { "name": "Positive", "id": "b13", "path": "<Keyboard>/s", "interactions": "", "processors": "", "groups": "", "action": "VerticalPush", "isComposite": false, "isPartOfComposite": true },
            { "name": "joystick", "id": "b14", "path": "1DAxis", "interactions": "", "processors": "", "groups": "", "action": "VerticalPush", "isComposite": true, "isPartOfComposite": false },
            { "name": "negative", "id": "b15", "path": "<Joystick>/stick/down", "interactions": "", "processors": "", "groups": "", "action": "VerticalPush", "isComposite": false, "isPartOfComposite": true },
            { "name": "positive", "id": "b16", "path": "<Joystick>/stick/up", "interactions": "", "processors": "", "groups": "", "action": "VerticalPush", "isComposite": false, "isPartOfComposite": true }
          ]
        }
      ],
      "controlSchemes": []
    }
    """;
}
