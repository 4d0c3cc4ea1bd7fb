using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;

namespace Overcity.Game.World.HeroLab;

/// <summary>
/// Stand-in chase view for the lab until the game's own follow camera is wired in: hangs behind and
/// above the hero, turns with the mouse, follows the body (the hips, so a limp hero stays in view)
/// and eases after it so the picture never jerks.
/// </summary>
internal sealed class LabCameraFallback : Behaviour
{
    public Transform? Target;
    public Transform? Focus;
    public float Distance = 6.5f;
    public float Height = 2.6f;
    public float Yaw;
    public float DegreesPerMouseUnit = 4f;
    public float Stiffness = 8f;

    private bool placed;

    protected override void LateUpdate()
    {
        if (Target is null || !Target.IsAlive()) return;
        Yaw += Input.GetAxis("Mouse X") * DegreesPerMouseUnit;
        var focus = Focus is not null && Focus.IsAlive() ? Focus.Position : Target.Position + Vector3.UnitY;
        var look = focus + new Vector3(0f, 0.5f, 0f);
        var behind = Vector3.Transform(-Vector3.UnitZ, Rotation.Euler(0f, Yaw, 0f));
        var wanted = focus + behind * Distance + Vector3.UnitY * (Height - 1f);
        float blend = placed ? 1f - MathF.Exp(-Stiffness * Time.UnscaledDeltaTime) : 1f;
        placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, blend);
        Transform.LookAt(look);
    }
}
