using System.Diagnostics.CodeAnalysis;

namespace Overcity.Engine.Core;

/// <summary>
/// Common base of game objects and components. Destroying one marks it gone at once;
/// its hooks and removal run at the end of the frame.
/// </summary>
public abstract class SceneEntity
{
    internal bool destroyRequested;
    internal bool destroyed;

    /// <summary>True once <see cref="Destroy"/> was called on it (or on an object above it).</summary>
    public bool IsDestroyed => destroyRequested || destroyed;

    public static void Destroy(SceneEntity? entity) => Destroy(entity, 0f);

    /// <summary>Destroys after a delay in game seconds (0: at the end of this frame).</summary>
    public static void Destroy(SceneEntity? entity, float delaySeconds)
    {
        if (!entity.IsAlive()) return;
        var world = entity switch
        {
            GameObject go => go.World,
            Component c => c.GameObject.World,
            _ => null,
        };
        world?.RequestDestroy(entity, delaySeconds);
    }
}

public static class SceneEntityExtensions
{
    /// <summary>
    /// The one test for "is this still here": false for null, for anything destroyed or awaiting destruction,
    /// and for a component whose object is gone.
    /// </summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneEntity? entity) => entity switch
    {
        null => false,
        Component c => !c.IsDestroyed && !c.GameObject.IsDestroyed,
        _ => !entity.IsDestroyed,
    };
}
