namespace Overrun.Engine.Input;

/// <summary>
/// One binding of an action to a control path, or the head or a part of a composite. The path can
/// be overridden at run time (<see cref="InputAction.ApplyBindingOverride(int, string)"/>). Also used
/// as a mask: a binding matches a mask when every non-empty text of the mask equals its own (groups:
/// any one of its ';'-separated groups).
/// </summary>
public sealed class InputBinding
{
    public string Name { get; init; } = "";
    public string Id { get; init; } = "";
    public string Path { get; init; } = "";
    public string Interactions { get; init; } = "";
    public string Processors { get; init; } = "";
    public string Groups { get; init; } = "";

    /// <summary>Name of the action the binding belongs to.</summary>
    public string Action { get; init; } = "";

    public bool IsComposite { get; init; }
    public bool IsPartOfComposite { get; init; }

    /// <summary>The path set at run time in place of <see cref="Path"/>, or null.</summary>
    public string? OverridePath { get; internal set; }

    /// <summary>
    /// A factor on the value of the bound control, set at run time (<see cref="InputAction.SetBindingScale"/>):
    /// what one pixel of mouse motion is worth to a look action, say. 1 leaves the value as it is.
    /// </summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The path in force: the override if there is one.</summary>
    public string EffectivePath => OverridePath ?? Path;

    /// <summary>A mask that matches the bindings of one group (control scheme).</summary>
    public static InputBinding MaskByGroup(string group) => new() { Groups = group };

    public bool Matches(InputBinding mask)
    {
        if (mask.Name.Length > 0 && !string.Equals(mask.Name, Name, StringComparison.OrdinalIgnoreCase)) return false;
        if (mask.Id.Length > 0 && !string.Equals(mask.Id, Id, StringComparison.OrdinalIgnoreCase)) return false;
        if (mask.Action.Length > 0 && !string.Equals(mask.Action, Action, StringComparison.OrdinalIgnoreCase)) return false;
        string maskPath = mask.EffectivePath;
        if (maskPath.Length > 0 && !string.Equals(maskPath, EffectivePath, StringComparison.OrdinalIgnoreCase)) return false;
        if (mask.Groups.Length > 0)
        {
            bool any = false;
            foreach (var g in Groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                foreach (var m in mask.Groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    any |= string.Equals(g, m, StringComparison.OrdinalIgnoreCase);
            if (!any) return false;
        }
        return true;
    }

    public override string ToString() => Name.Length > 0 ? $"{Action}:{Name} {EffectivePath}" : $"{Action}: {EffectivePath}";
}
