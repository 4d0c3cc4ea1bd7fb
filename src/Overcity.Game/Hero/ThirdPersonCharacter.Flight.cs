using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Hero;

// Flight: while jump is held and stamina lasts, every step pushes the body up and forward, extra gravity
// is suspended, turns bank round a point ahead, and the hips pitch towards a flying pose.
public sealed partial class ThirdPersonCharacter
{

    /// <summary>How far the flying body rolls into the turn now, in degrees (positive: a right turn, right shoulder low).</summary>
    public float flightBank;

    /// <summary>True in a step where the flight pushed the body: root motion then leaves the body alone.</summary>
    private bool flightTookOverThisStep;

    /// <summary>True while the flight pose is asked of the animator.</summary>
    public bool IsFlying => canFly && !m_IsGrounded && isJumpPressed && staminaParam > Tuning.FlightMinStamina;

    private void SetFlyMode(bool jump)
    {
        m_AnimController?.SetBool(HumanoidParams.FlyMode, !m_IsGrounded && jump && staminaParam > Tuning.FlightMinStamina);
    }

    private void FlightPush(bool jump, float dt)
    {
        flightTookOverThisStep = false;
        if (!jump || staminaParam <= Tuning.FlightMinStamina) return;
        // Paid while the button is held, also when lying limp (the pushes then do nothing).
        staminaParam -= Tuning.FlightStaminaPerSecond * dt;
        var body = m_Body;
        if (body is null || body.IsKinematic) return;

        var up = Vector3.UnitY;
        var push = (up * Tuning.FlightLift + up * m_ForwardAmount + Transform.Forward) * 1f;
        if (m_IsGrounded) push += up * Tuning.TakeOffSpeed;
        var v = body.Velocity + push;
        // Capped so the speed at the end of the step, after this step's gravity, stays within the limit.
        var gravityStep = Physics.Gravity * (body.UseGravity ? dt : 0f);
        var end = v + gravityStep;
        if (end.Length() > Tuning.MaxFlightSpeed) v = end * (Tuning.MaxFlightSpeed / end.Length()) - gravityStep;
        body.Velocity = v;
        flightTookOverThisStep = true;
    }

    /// <summary>After animation: the hips pitch towards level flight (90°), up for a climb, down for a dive.</summary>
    private void FlightPose(float dt)
    {
        hips ??= m_AnimController?.GetBoneTransform(HumanBone.Hips);
        bool ragdolled = m_ragdolThis is not null && m_ragdolThis.ragdolled;
        if (!m_IsGrounded && isJumpPressed && !ragdolled)
        {
            if (hips is not null)
            {
                rotHips = hips.Rotation;
                rotHipsNew = hips.Rotation;
            }
            // The climb angle: 90 straight up, 0 level, -90 straight down (a vertical climb has no horizontal part).
            float horizontal = new Vector2(velocity.X, velocity.Z).Length();
            velAngle = MathF.Atan2(velocity.Y, horizontal) * MathX.Rad2Deg;
            turnXInFly += dt * ((90f - velAngle) - turnXInFly);
        }
        else
        {
            velAngle = 0f;
            turnXInFly -= turnXInFly * dt;
        }
        // Banking: in a turn the body rolls about its flight, the inner shoulder low, and levels out after it.
        bool flying = !m_IsGrounded && isJumpPressed && !ragdolled;
        float bankTarget = flying ? Math.Clamp(m_TurnAmount, -1f, 1f) * Tuning.FlightBankDegrees : 0f;
        flightBank += (bankTarget - flightBank) * MathX.Clamp01(dt * Tuning.FlightBankRate);
        if (!m_IsGrounded && !ragdolled && hips is not null)
        {
            // The roll is about his heading: a level flier rolls about his length, a climbing one leans
            // sideways into the turn as a rider does.
            var pitched = hips.Rotation * Rotation.AngleAxis(turnXInFly, Vector3.UnitX);
            hips.Rotation = Quaternion.Normalize(Rotation.AngleAxis(-flightBank, Transform.Forward) * pitched);
        }
    }
}
