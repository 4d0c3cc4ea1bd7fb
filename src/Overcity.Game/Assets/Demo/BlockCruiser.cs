using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Game.Assets;

/// <summary>Drives its object round a square of streets at a steady speed, turning at the corners.</summary>
public sealed class BlockCruiser : Behaviour
{
    public float HalfSide = 24f;
    public float Speed = 10f;
    private float travelled;

    // Placed on its path as soon as it wakes, so the first frame shows it in its lane.
    protected override void Awake() => Place();

    protected override void Update()
    {
        travelled = (travelled + Speed * Time.DeltaTime) % (8f * HalfSide);
        Place();
    }

    private void Place()
    {
        // Four legs round the square: north along +X = HalfSide, then west, south and east.
        float leg = travelled / (2f * HalfSide);
        int side = (int)leg;
        float t = (leg - side) * 2f * HalfSide - HalfSide;
        var (pos, dir) = side switch
        {
            0 => (new Vector3(HalfSide, 0, t), Vector3.UnitZ),
            1 => (new Vector3(-t, 0, HalfSide), -Vector3.UnitX),
            2 => (new Vector3(-HalfSide, 0, -t), -Vector3.UnitZ),
            _ => (new Vector3(t, 0, -HalfSide), Vector3.UnitX),
        };
        // Keep to the right-hand lane of the street.
        var right = Vector3.Cross(Vector3.UnitY, dir);
        Transform.Position = pos + right * 2.5f;
        Transform.Rotation = Rotation.LookRotation(dir);
    }
}
