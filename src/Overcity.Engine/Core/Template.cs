using System.Numerics;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Core;

/// <summary>
/// Code that builds an object tree. Instantiating it builds the tree with hooks held back, then runs
/// the create and enable hooks of the whole tree before the call returns.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;
    internal Action<GameObject> Build { get; } = build;
    public override string ToString() => Name;
}

/// <summary>Templates by resource name, registered by the game at start-up.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> ByName = new(StringComparer.Ordinal);

    public static Template Register(Template template)
    {
        ByName[template.Name] = template;
        return template;
    }

    public static Template Register(string name, Action<GameObject> build) => Register(new Template(name, build));

    /// <summary>The template of that name, or null with a log line.</summary>
    public static Template? Get(string name)
    {
        if (ByName.TryGetValue(name, out var t)) return t;
        Log.Warning($"[Templates] No template named \"{name}\".");
        return null;
    }

    public static bool Contains(string name) => ByName.ContainsKey(name);

    /// <summary>Forgets a template (a mod or a test that registered its own); true when there was one.</summary>
    public static bool Unregister(string name) => ByName.Remove(name);
}
