using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Overcity.Engine.Physics;

/// <summary>A physics shape that knows which collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A primitive placed at an offset inside its body; every box, sphere and capsule is one.</summary>
internal sealed class PlacedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix orientation)
    : TransformedShape(inner, translation, orientation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A box that sits exactly at its body's origin: no wrapper, so the library's fast box paths apply.</summary>
internal sealed class OwnedBoxShape(Collider owner, float x, float y, float z) : BoxShape(x, y, z), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal static class ShapeOwners
{
    /// <summary>The collider behind a tree proxy, or null for anything we did not build.</summary>
    /// <remarks>Exact type tests, commonest first: far cheaper than an interface cast on the query hot path.</remarks>
    public static Collider? OwnerOf(IDynamicTreeProxy? proxy)
    {
        if (proxy is null) return null;
        var type = proxy.GetType();
        if (type == typeof(OwnedBoxShape)) return Unsafe.As<OwnedBoxShape>(proxy).Owner;
        if (type == typeof(PlacedShape)) return Unsafe.As<PlacedShape>(proxy).Owner;
        if (type == typeof(OwnedCapsuleShape)) return Unsafe.As<OwnedCapsuleShape>(proxy).Owner;
        if (type == typeof(OwnedSphereShape)) return Unsafe.As<OwnedSphereShape>(proxy).Owner;
        if (type == typeof(MeshTriangleShape)) return Unsafe.As<MeshTriangleShape>(proxy).Owner;
        return null;
    }
}
