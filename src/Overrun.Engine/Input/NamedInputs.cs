/*
 * Supplies the JSON from which InputSystem builds its own action asset when it attaches to an
 * engine. InputSystem.OnAttached parses the text through InputActionAsset.FromJson, then loads the
 * binding overrides, and only then enables the actions, so the bindings written here are the
 * defaults that a player's rebinding is laid over. From then on GetAxis, GetButton, GetButtonDown
 * and GetButtonUp look an action up by name on each call, which makes the action names here the
 * strings that games pass in. Renaming or removing one compiles cleanly, but a lookup that finds
 * no action throws an ArgumentException.
 */
namespace Overrun.Engine.Input;

/// <summary>
/// The asset text of the engine's named axes and buttons, read by <see cref="InputSystem.GetAxis"/>
/// and <see cref="InputSystem.GetButton"/>. Axes run from −1 to 1; the strongest binding wins, so a
/// half-deflected stick gives 0.5 and a key gives 1.
/// </summary>
internal static class NamedInputs
{
    /// <summary>
    /// Horizontal and Vertical are Value actions, read as a float; Sprint and Jump are Button
    /// actions, read as held, pressed or released. Each 1DAxis entry is followed by its negative
    /// and positive parts. Horizontal has two such composites with identically named parts, and a
    /// part names only its action, so entry order alone shows which composite it belongs to; keep
    /// each group together. Holding A drives the negative part of AD, so GetAxis("Horizontal")
    /// gives −1, while D gives 1. Key paths use the lower camel case names of Key, such as
    /// leftShift for LeftShift. The raw string drops the closing delimiter's indentation from every
    /// line, so no line may be indented less.
    /// </summary>
    public const string AssetText = """
    {
        "name": "NamedInputs",
        "maps": [
            {
                "name": "Named",
                "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c01",
                "actions": [
                    { "name": "Horizontal", "type": "Value", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c02", "expectedControlType": "Axis", "processors": "", "interactions": "", "initialStateCheck": true },
                    { "name": "Vertical", "type": "Value", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c03", "expectedControlType": "Axis", "processors": "", "interactions": "", "initialStateCheck": true },
                    { "name": "Sprint", "type": "Button", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c04", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": true },
                    { "name": "Jump", "type": "Button", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c05", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": true }
                ],
                "bindings": [
                    { "name": "AD", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c10", "path": "1DAxis", "action": "Horizontal", "isComposite": true, "isPartOfComposite": false },
                    { "name": "negative", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c11", "path": "<Keyboard>/a", "action": "Horizontal", "isComposite": false, "isPartOfComposite": true },
                    { "name": "positive", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c12", "path": "<Keyboard>/d", "action": "Horizontal", "isComposite": false, "isPartOfComposite": true },
                    { "name": "Arrows", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c13", "path": "1DAxis", "action": "Horizontal", "isComposite": true, "isPartOfComposite": false },
                    { "name": "negative", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c14", "path": "<Keyboard>/leftArrow", "action": "Horizontal", "isComposite": false, "isPartOfComposite": true },
                    { "name": "positive", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c15", "path": "<Keyboard>/rightArrow", "action": "Horizontal", "isComposite": false, "isPartOfComposite": true },
                    { "name": "", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c16", "path": "<Gamepad>/leftStick/x", "action": "Horizontal", "isComposite": false, "isPartOfComposite": false },
                    { "name": "WS", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c20", "path": "1DAxis", "action": "Vertical", "isComposite": true, "isPartOfComposite": false },
                    { "name": "negative", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c21", "path": "<Keyboard>/s", "action": "Vertical", "isComposite": false, "isPartOfComposite": true },
                    { "name": "positive", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c22", "path": "<Keyboard>/w", "action": "Vertical", "isComposite": false, "isPartOfComposite": true },
                    { "name": "Arrows", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c23", "path": "1DAxis", "action": "Vertical", "isComposite": true, "isPartOfComposite": false },
                    { "name": "negative", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c24", "path": "<Keyboard>/downArrow", "action": "Vertical", "isComposite": false, "isPartOfComposite": true },
                    { "name": "positive", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c25", "path": "<Keyboard>/upArrow", "action": "Vertical", "isComposite": false, "isPartOfComposite": true },
                    { "name": "", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c26", "path": "<Gamepad>/leftStick/y", "action": "Vertical", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c30", "path": "<Keyboard>/leftShift", "action": "Sprint", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c31", "path": "<Gamepad>/leftStickPress", "action": "Sprint", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c40", "path": "<Keyboard>/space", "action": "Jump", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "3f0c2d5e-7a41-4c1b-9e2a-1d6b8f4a9c41", "path": "<Gamepad>/buttonSouth", "action": "Jump", "isComposite": false, "isPartOfComposite": false }
                ]
            }
        ],
        "controlSchemes": []
    }
    """;
}
