using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Diagnostics;

/// <summary>
/// One 64-bit fingerprint of a world's simulation: the clock, the simulation random stream, and every system
/// (the physics adds every body) and live component that describes itself (<see cref="IStateHashed"/>, or a describer
/// registered for a type that cannot). Two runs that print the same hash at the same frame are in the same
/// state; bisecting the frames of two that differ finds where they parted. Drawing, sound and the cosmetic
/// random stream stay out, so effects never make two equal runs look different.
/// </summary>
public static class WorldStateHash
{
    private static readonly Dictionary<Type, Action<object, StateHasher>> describers = [];
    private static readonly Dictionary<Type, Action<object, StateHasher>?> resolved = [];

    /// <summary>
    /// Says how to hash components of type <typeparamref name="T"/> (and types derived from it) that do not
    /// implement <see cref="IStateHashed"/> themselves. Registering the same type again replaces the describer.
    /// </summary>
    public static void Describe<T>(Action<T, StateHasher> describe) where T : Component
    {
        lock (describers)
        {
            describers[typeof(T)] = (c, h) => describe((T)c, h);
            resolved.Clear();
        }
    }

    public static ulong Compute(World world)
    {
        var hash = new StateHasher();
        Write(world, hash);
        return hash.Value;
    }

    /// <summary>Adds the world's state to <paramref name="hash"/>, in a fixed order.</summary>
    public static void Write(World world, StateHasher hash)
    {
        var clock = world.Clock;
        hash.Add(clock.FrameCount).Add(clock.FixedStepCount).Add(clock.FrameTime).Add(clock.FixedTime)
            .Add(clock.accumulator).Add(clock.TimeScale).Add(clock.FixedDeltaTime);
        world.Random.Simulation.HashState(hash);

        // Systems that hold simulation state (the physics, a stream of the game's own) in the order they run.
        var systems = world.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i] is not IStateHashed system) continue;
            hash.Add(systems[i].GetType().FullName);
            system.HashState(hash);
        }

        var objects = world.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsAlive()) continue;
            var components = go.Components;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c.IsDestroyed) continue;
                if (c is IStateHashed self)
                {
                    hash.Add(c.GetType().FullName);
                    self.HashState(hash);
                }
                else if (DescriberFor(c.GetType()) is { } describe)
                {
                    hash.Add(c.GetType().FullName);
                    describe(c, hash);
                }
            }
        }
    }

    private static Action<object, StateHasher>? DescriberFor(Type type)
    {
        lock (describers)
        {
            if (describers.Count == 0) return null;
            if (resolved.TryGetValue(type, out var known)) return known;
            Action<object, StateHasher>? found = null;
            for (var t = type; t is not null && found is null; t = t.BaseType)
                describers.TryGetValue(t, out found);
            resolved[type] = found;
            return found;
        }
    }
}
