using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Game.Assets;

/// <summary>Swings the camera slowly about the vertical line through its start, keeping a point in view.</summary>
public sealed class CraneSway : Behaviour
{
    public Vector3 LookAt;
    /// <summary>Largest swing either way in degrees, and the seconds of one full swing.</summary>
    public float Amplitude = 4f;
    public float Period = 30f;
    private Vector3 start;

    protected override void Start() => start = Transform.Position;

    protected override void LateUpdate()
    {
        float angle = Amplitude * MathF.Sin(Time.GameTime * MathF.Tau / MathF.Max(1f, Period));
        var flat = new Vector3(start.X - LookAt.X, 0f, start.Z - LookAt.Z);
        var offset = Vector3.Transform(flat, Rotation.AngleAxis(angle, Vector3.UnitY));
        Transform.Position = new Vector3(LookAt.X + offset.X, start.Y, LookAt.Z + offset.Z);
        Transform.LookAt(LookAt);
    }
}
