namespace Overcity.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over one physics step; mass matters.</summary>
    Force,
    /// <summary>Metres per second squared, applied over one physics step; mass is ignored.</summary>
    Acceleration,
    /// <summary>Newton-seconds, applied at once; mass matters.</summary>
    Impulse,
    /// <summary>Metres per second, applied at once; mass is ignored.</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a body may not move (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum CollisionDetectionMode
{
    /// <summary>Collisions are found at the end of each step; a body that is fast for its size is swept anyway.</summary>
    Discrete,
    /// <summary>Always swept: for rockets, thrown objects and ragdoll limbs.</summary>
    Continuous,
}

/// <summary>Whether a query reports trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
