using System.Numerics;

namespace Overrun.Engine.Core;

/// <summary>
/// A stored object that can be instantiated any number of times: content code that builds the
/// object (components, fields, children) before any of its components comes to life.
/// </summary>
public sealed class Template
{
    public Template(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Build = build;
    }

    public string Name { get; }

    public Action<SceneObject> Build { get; }

    public override string ToString() => Name;
}
