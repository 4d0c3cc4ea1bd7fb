/*
 * Gives the physics tests a world of their own, helpers that fill it, and a clock they can advance
 * by physics steps. A test creates a PhysicsScene in a using statement, adds objects, calls Steps
 * or Seconds, and then queries System. An ErrorWatch surrounds the world's whole life.
 * ContactCounter is a behaviour that tests attach to an object to count the contact and trigger
 * calls that reach it.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Tests.Physics;

/// <summary>A small world built in code, stepped at 60 frames a second with the default 50 Hz physics step.</summary>
internal sealed class PhysicsScene : IDisposable
{
    // Watches the log from before the world exists until after it is gone.
    private readonly ErrorWatch errors = new();

    /// <summary>
    /// Initialisers run in the order they are written, so this has to stay below the error watch.
    /// </summary>
    public World World { get; } = new(seed: 1);
    public PhysicsSystem System => PhysicsSystem.Of(World);

    public const float FrameTime = 1f / 60f;

    /// <summary>Runs frames until <paramref name="steps"/> more physics steps have run.</summary>
    public void Steps(int steps)
    {
        // Counts steps, not frames, because a 16.7 ms frame is shorter than a 20 ms step and some
        // frames run none. For the same reason a frame brings at most one step, so the target is
        // not overshot. Zero steps return without a tick.
        long target = World.Clock.FixedStepCount + steps;
        while (World.Clock.FixedStepCount < target) World.Tick(FrameTime);
    }

    /// <summary>
    /// Rounds to the nearest whole step, so 0.3 s gives 15 steps even when the division lands
    /// slightly below 15.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / World.Clock.FixedDeltaTime));

    public GameObject Object(string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(World, name);
        // Parented first and placed afterwards, so the position argument is a world position with
        // or without a parent.
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>A 40 m square slab whose top face is at y = 0.</summary>
    public BoxCollider Ground(int layer = 0)
    {
        var go = Object("Ground", new Vector3(0, -0.5f, 0));
        go.Layer = layer;
        return go.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
    }

    public BoxCollider StaticBox(Vector3 center, Vector3 size, string name = "Box", bool trigger = false, int layer = 0)
    {
        var go = Object(name, center);
        go.Layer = layer;
        return go.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
    }

    public Rigidbody DynamicBox(Vector3 center, Vector3 size, float mass = 1f, string name = "Crate", int layer = 0)
    {
        var go = Object(name, center);
        go.Layer = layer;
        go.AddComponent(new BoxCollider { Size = size });
        return go.AddComponent(new Rigidbody { Mass = mass });
    }

    public Rigidbody DynamicSphere(Vector3 center, float radius, float mass = 1f, string name = "Ball")
    {
        var go = Object(name, center);
        go.AddComponent(new SphereCollider { Radius = radius });
        return go.AddComponent(new Rigidbody { Mass = mass });
    }

    public void Dispose()
    {
        // The world goes first, so that the watch is still open for whatever its teardown logs.
        World.Dispose();
        errors.Dispose();
    }
}

/// <summary>Counts every contact and trigger call it receives.</summary>
internal sealed class ContactCounter : Behaviour, ICollisionHandler, ITriggerHandler
{
    public int CollisionEnters, CollisionStays, CollisionExits;
    public int TriggerEnters, TriggerStays, TriggerExits;
    public Vector3 FirstRelativeVelocity;
    public Vector3 FirstNormal;
    /// <summary>
    /// Set by collision enters and trigger enters alike; stays and exits leave it unchanged.
    /// </summary>
    public Collider? LastOther;
    public Action<Collision>? OnEnter;

    public void OnCollisionEnter(Collision c)
    {
        // The counter is compared before it is raised, so only the first enter records velocity
        // and normal. The normal is zero if that contact has no points.
        if (CollisionEnters++ == 0)
        {
            FirstRelativeVelocity = c.RelativeVelocity;
            FirstNormal = c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero;
        }
        LastOther = c.Collider;
        // Called last, so a callback already sees the raised counter and the new LastOther.
        OnEnter?.Invoke(c);
    }

    public void OnCollisionStay(Collision c) => CollisionStays++;
    public void OnCollisionExit(Collision c) => CollisionExits++;
    public void OnTriggerEnter(Collider other) { TriggerEnters++; LastOther = other; }
    public void OnTriggerStay(Collider other) => TriggerStays++;
    public void OnTriggerExit(Collider other) => TriggerExits++;
}
