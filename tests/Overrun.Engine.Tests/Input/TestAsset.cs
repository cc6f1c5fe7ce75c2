/*
 * Builds asset JSON in memory so that each test can state its actions and bindings as short
 * tuples. Json fills in the remaining fields and works out the binding flags from the tuples;
 * Standard calls it with the layout that most action tests share. The output depends only on the
 * arguments, so equal calls give equal text, ids included.
 */
using System.Text.Json.Nodes;
using Overrun.Engine.Input;

namespace Overrun.Engine.Tests.Input;

/// <summary>Writes small input-action asset texts for tests: one map "Test" with the given actions and bindings.</summary>
internal static class TestAsset
{
    /// <summary>
    /// In a binding, an empty name means a plain control; a named one is either a composite or a
    /// part of one. The groups argument applies only to paths that do not start with
    /// "&lt;Gamepad&gt;".
    /// </summary>
    public static string Json(IEnumerable<(string Name, string Type, string Control, bool Check)> actions,
        IEnumerable<(string Action, string Name, string Path)> bindings, string groups = "")
    {
        int id = 0;
        // Ids count up in the order they are requested: actions, then bindings, then the map. The
        // standard asset gives its actions 1 to 3, its bindings 4 to 12 and its map 13. Saved
        // overrides depend on this repeating.
        string NextId() => $"00000000-0000-0000-0000-{++id:D12}";
        var actionList = new JsonArray();
        foreach (var (name, type, control, check) in actions)
            actionList.Add(new JsonObject
            {
                ["name"] = name,
                ["type"] = type,
                ["id"] = NextId(),
                ["expectedControlType"] = control,
                ["processors"] = "",
                ["interactions"] = "",
                ["initialStateCheck"] = check,
            });
        var bindingList = new JsonArray();
        // Order matters: a part has no field naming its composite, so its place after the
        // composite's entry is the only link between them.
        foreach (var (action, name, path) in bindings)
        {
            bool composite = ControlPath.TryParseComposite(path, out _, out _);
            // "WASD" with a 2DVector path is a composite, "up" with "<Keyboard>/w" is a part, and
            // an empty name with "<Gamepad>/leftStick" is neither.
            bool part = !composite && name.Length > 0;
            bindingList.Add(new JsonObject
            {
                ["name"] = name,
                ["id"] = NextId(),
                ["path"] = path,
                ["interactions"] = "",
                ["processors"] = "",
                ["groups"] = path.StartsWith("<Gamepad>") ? "Gamepad" : groups,
                ["action"] = action,
                ["isComposite"] = composite,
                ["isPartOfComposite"] = part,
            });
        }
        return new JsonObject
        {
            ["name"] = "Test",
            ["maps"] = new JsonArray(new JsonObject { ["name"] = "Test", ["id"] = NextId(), ["actions"] = actionList, ["bindings"] = bindingList }),
            ["controlSchemes"] = new JsonArray(),
        }.ToJsonString();
    }

    /// <summary>A 2D action "Move" with a WASD composite of the given path, a button "Fire" (F, left mouse button), a 2D "Look" (mouse motion).</summary>
    public static string Standard(string movePath = "2DVector(mode=2)", bool fireCheck = false) => Json(
        new[] { ("Move", "Value", "Vector2", true), ("Fire", "Button", "Button", fireCheck), ("Look", "Value", "Vector2", true) },
        new[]
        {
            ("Move", "WASD", movePath), ("Move", "up", "<Keyboard>/w"), ("Move", "down", "<Keyboard>/s"),
            ("Move", "left", "<Keyboard>/a"), ("Move", "right", "<Keyboard>/d"),
            ("Move", "", "<Gamepad>/leftStick"),
            ("Fire", "", "<Keyboard>/f"), ("Fire", "", "<Mouse>/leftButton"),
            ("Look", "", "<Mouse>/delta"),
        });
}
