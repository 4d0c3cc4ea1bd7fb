namespace Overcity.Engine.Physics;

/// <summary>
/// Surface response of a collider. A body uses the material of its first collider that has one,
/// since the solver keeps one friction and one bounciness per body.
/// </summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial(float friction = 0.5f, float bounciness = 0f)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>0 is ice; 1 is rubber on concrete.</summary>
    public float Friction { get; init; }

    /// <summary>0 does not bounce; 1 bounces back at full speed.</summary>
    public float Bounciness { get; init; }

    public static PhysicMaterial Default { get; } = new();
}
