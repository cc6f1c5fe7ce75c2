using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Overrun.Engine.Input;

/// <summary>
/// A set of action maps read from the asset's JSON text: a name, "maps" (each with "name", "id",
/// "actions" and "bindings") and "controlSchemes". Map bindings name their action; a composite
/// binding ("isComposite") is followed by its parts ("isPartOfComposite"). Every asset is its own
/// copy: two assets read from the same text have separate actions driven by the same devices.
/// </summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private readonly List<InputActionMap> maps = new();
    private readonly List<InputControlScheme> schemes = new();
    private InputBinding? bindingMask;
    private IReadOnlyList<InputDeviceKind>? devices;
    private bool disposed;

    private InputActionAsset(InputSystem system, string name)
    {
        System = system;
        Name = name;
    }

    public string Name { get; }

    public InputSystem System { get; }

    public IReadOnlyList<InputActionMap> ActionMaps => maps;

    public IReadOnlyList<InputControlScheme> ControlSchemes => schemes;

    /// <summary>Every binding of every map, in asset order.</summary>
    public IEnumerable<InputBinding> Bindings => maps.SelectMany(m => m.Bindings);

    /// <summary>When set, only bindings that match it (and composite heads) are used.</summary>
    public InputBinding? BindingMask
    {
        get => bindingMask;
        set { bindingMask = value; InvalidateBindings(); }
    }

    /// <summary>When set, only bindings to controls of these device kinds are used; null uses all devices.</summary>
    public IReadOnlyList<InputDeviceKind>? Devices
    {
        get => devices;
        set { devices = value; InvalidateBindings(); }
    }

    public bool IsDisposed => disposed;

    /// <summary>Preference key under which <see cref="SaveBindingOverrides"/> keeps this asset's overrides.</summary>
    public string OverridesPreferenceKey => "InputBindingOverrides." + Name;

    /// <summary>Reads an asset from its JSON text; malformed text throws a <see cref="FormatException"/> that says what is wrong.</summary>
    public static InputActionAsset FromJson(string json, InputSystem system)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(system);
        string name = "";
        try
        {
            var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject
                ?? throw new FormatException("Input action asset text does not hold a JSON object.");
            name = Text(root, "name");
            var asset = new InputActionAsset(system, name);
            foreach (var mapNode in Array(root, "maps"))
                asset.maps.Add(ReadMap(asset, system, mapNode as JsonObject ?? throw new FormatException("a map is not an object")));
            foreach (var schemeNode in Array(root, "controlSchemes"))
            {
                var scheme = schemeNode as JsonObject ?? throw new FormatException("a control scheme is not an object");
                var paths = Array(scheme, "devices").OfType<JsonObject>().Select(d => Text(d, "devicePath")).ToList();
                asset.schemes.Add(new InputControlScheme(Text(scheme, "name"), Text(scheme, "bindingGroup"), paths));
            }
            system.Track(asset);
            return asset;
        }
        // Duplicate keys surface as argument errors when an object is first read.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException($"Input action asset '{name}' is malformed: {e.Message}", e);
        }
    }

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrId);
        foreach (var m in maps)
            if (string.Equals(m.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || string.Equals(m.Id, nameOrId, StringComparison.OrdinalIgnoreCase))
                return m;
        if (throwIfNotFound) throw new ArgumentException($"Cannot find action map '{nameOrId}' in asset '{Name}'.", nameof(nameOrId));
        return null;
    }

    /// <summary>
    /// The action named "Map/Action", or by its name or id in any map (the first match). Null if
    /// absent, or with <paramref name="throwIfNotFound"/> an <see cref="ArgumentException"/> naming it.
    /// </summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(actionNameOrId);
        int slash = actionNameOrId.IndexOf('/');
        if (slash >= 0)
        {
            var map = FindActionMap(actionNameOrId[..slash]);
            if (map?.FindAction(actionNameOrId[(slash + 1)..]) is { } inMap) return inMap;
        }
        else
        {
            foreach (var m in maps)
                if (m.FindAction(actionNameOrId) is { } found) return found;
        }
        if (throwIfNotFound) throw new ArgumentException($"Cannot find action '{actionNameOrId}' in asset '{Name}'.", nameof(actionNameOrId));
        return null;
    }

    /// <summary>The index, within its action's bindings, of the first binding that matches <paramref name="mask"/>; −1 if none.</summary>
    public int FindBinding(InputBinding mask, out InputAction? action)
    {
        ArgumentNullException.ThrowIfNull(mask);
        foreach (var map in maps)
            foreach (var binding in map.Bindings)
            {
                if (!binding.Matches(mask) || map.FindAction(binding.Action) is not { } owner) continue;
                int index = IndexOf(owner.Bindings, binding);
                if (index < 0) continue;
                action = owner;
                return index;
            }
        action = null;
        return -1;
    }

    public bool Contains(InputAction action) => action is not null && action.ActionMap.Asset == this;

    public void Enable()
    {
        foreach (var m in maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in maps) m.Disable();
    }

    public IEnumerator<InputAction> GetEnumerator() => maps.SelectMany(m => m.Actions).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Disables every action and retires the asset; enabling it afterwards throws.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Disable();
        disposed = true;
        System.Forget(this);
    }

    // ---- Binding overrides ----

    public void RemoveAllBindingOverrides()
    {
        foreach (var b in Bindings) b.OverridePath = null;
        InvalidateBindings();
    }

    /// <summary>The overrides as JSON: {"overrides":[{"action":"Map/Action","id":"binding id","path":"..."}]}.</summary>
    public string SaveBindingOverridesAsJson()
    {
        var list = new JsonArray();
        foreach (var map in maps)
            foreach (var b in map.Bindings)
                if (b.OverridePath is not null)
                    list.Add(new JsonObject { ["action"] = $"{map.Name}/{b.Action}", ["id"] = b.Id, ["path"] = b.OverridePath });
        return new JsonObject { ["overrides"] = list }.ToJsonString();
    }

    /// <summary>
    /// Applies overrides saved by <see cref="SaveBindingOverridesAsJson"/>, matched by binding id.
    /// The text comes from a file a user can edit, so entries for unknown bindings or with paths that
    /// name no control are skipped and logged; malformed text is logged and changes nothing.
    /// Returns the number of overrides applied.
    /// </summary>
    public int LoadBindingOverridesFromJson(string json)
    {
        var entries = new List<(string Id, string Path)>();
        try
        {
            var list = (JsonNode.Parse(json) as JsonObject)?["overrides"] as JsonArray ?? throw new FormatException("no \"overrides\" list");
            foreach (var entry in list.OfType<JsonObject>()) entries.Add((TextOrEmpty(entry, "id"), TextOrEmpty(entry, "path")));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            System.Engine.Log.Error($"Ignoring the saved binding overrides of '{Name}': {e.Message}");
            return 0;
        }
        int applied = 0;
        foreach (var (id, path) in entries)
        {
            var binding = Bindings.FirstOrDefault(b => b.Id.Length > 0 && string.Equals(b.Id, id, StringComparison.OrdinalIgnoreCase));
            bool valid = binding is not null && (binding.IsComposite ? ControlPath.TryParseComposite(path, out _, out _) : ControlPath.TryParse(path, out _));
            if (!valid)
            {
                System.Engine.Log.Error($"Ignoring a saved binding override of '{Name}' (binding \"{id}\", path \"{path}\").");
                continue;
            }
            binding!.OverridePath = path;
            applied++;
        }
        InvalidateBindings();
        return applied;
    }

    /// <summary>Keeps the overrides in the engine's persistent preferences (written at the end of the frame); none removes the key.</summary>
    public void SaveBindingOverrides()
    {
        var preferences = System.Engine.Preferences;
        if (Bindings.Any(b => b.OverridePath is not null)) preferences.SetString(OverridesPreferenceKey, SaveBindingOverridesAsJson());
        else preferences.DeleteKey(OverridesPreferenceKey);
        System.OverridesSaved(this);
    }

    /// <summary>Applies the overrides kept in the preferences, if any; returns how many were applied.</summary>
    public int LoadBindingOverrides()
    {
        var preferences = System.Engine.Preferences;
        return preferences.HasKey(OverridesPreferenceKey) ? LoadBindingOverridesFromJson(preferences.GetString(OverridesPreferenceKey)) : 0;
    }

    public override string ToString() => Name;

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    internal void InvalidateBindings()
    {
        foreach (var map in maps)
            foreach (var a in map.Actions) a.Invalidate();
    }

    internal bool IsBindingActive(InputBinding binding, InputControl control)
    {
        if (bindingMask is not null && !binding.Matches(bindingMask)) return false;
        if (devices is not null && !devices.Contains(control.Device)) return false;
        return true;
    }

    private static InputActionMap ReadMap(InputActionAsset asset, InputSystem system, JsonObject node)
    {
        string mapName = Text(node, "name");
        if (mapName.Length == 0) throw new FormatException($"a map of asset '{asset.Name}' has no name");
        var map = new InputActionMap(asset, mapName, Text(node, "id"));
        foreach (var actionNode in Array(node, "actions"))
        {
            var a = actionNode as JsonObject ?? throw new FormatException($"an action of map '{mapName}' is not an object");
            string name = Text(a, "name");
            if (name.Length == 0) throw new FormatException($"an action of map '{mapName}' has no name");
            if (map.FindAction(name) is not null) throw new FormatException($"map '{mapName}' has two actions named '{name}'");
            string typeText = Text(a, "type");
            var type = InputActionType.Value;
            if (typeText.Length > 0 && (!Enum.TryParse(typeText, ignoreCase: true, out type) || !Enum.IsDefined(type)))
                throw new FormatException($"action '{mapName}/{name}' has the unknown type \"{typeText}\"");
            map.AddAction(new InputAction(map, system, name, Text(a, "id"), type, Text(a, "expectedControlType"),
                Text(a, "processors"), Text(a, "interactions"), Flag(a, "initialStateCheck")));
        }
        foreach (var bindingNode in Array(node, "bindings"))
        {
            var b = bindingNode as JsonObject ?? throw new FormatException($"a binding of map '{mapName}' is not an object");
            var binding = new InputBinding
            {
                Name = Text(b, "name"),
                Id = Text(b, "id"),
                Path = Text(b, "path"),
                Interactions = Text(b, "interactions"),
                Processors = Text(b, "processors"),
                Groups = Text(b, "groups"),
                Action = Text(b, "action"),
                IsComposite = Flag(b, "isComposite"),
                IsPartOfComposite = Flag(b, "isPartOfComposite"),
            };
            map.AddBinding(binding);
            // A binding for an action the map lacks stays in the map's list but drives nothing.
            map.FindAction(binding.Action)?.AddBinding(binding);
        }
        return map;
    }

    private static int IndexOf(IReadOnlyList<InputBinding> list, InputBinding item)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    private static IEnumerable<JsonNode?> Array(JsonObject node, string key) => node[key] switch
    {
        null => [],
        JsonArray array => array,
        _ => throw new FormatException($"\"{key}\" is not a list"),
    };

    private static string Text(JsonObject node, string key) => node[key] switch
    {
        null => "",
        JsonValue v when v.TryGetValue(out string? s) => s ?? "",
        _ => throw new FormatException($"\"{key}\" is not a text"),
    };

    private static string TextOrEmpty(JsonObject node, string key) =>
        node[key] is JsonValue v && v.TryGetValue(out string? s) && s is not null ? s : "";

    private static bool Flag(JsonObject node, string key) => node[key] switch
    {
        null => false,
        JsonValue v when v.TryGetValue(out bool f) => f,
        _ => throw new FormatException($"\"{key}\" is not true or false"),
    };
}
