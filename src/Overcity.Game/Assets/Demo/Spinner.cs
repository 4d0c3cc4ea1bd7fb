using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Game.Assets;

/// <summary>Turns its object steadily; shows that updates and game time run.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 45f;
    public Vector3 Axis = Vector3.UnitY;
    /// <summary>Spin about the world axis instead of the object's own.</summary>
    public bool WorldAxis;

    protected override void Update() =>
        Transform.Rotate(Axis * (DegreesPerSecond * Time.DeltaTime), WorldAxis);
}
