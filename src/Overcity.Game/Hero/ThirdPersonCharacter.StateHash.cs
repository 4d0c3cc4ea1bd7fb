using Overcity.Engine.Diagnostics;

namespace Overcity.Game.Hero;

public sealed partial class ThirdPersonCharacter : IStateHashed
{
    /// <summary>The controller's command, ground contact, stamina, strength, flight, reload and last position: what the next step acts on.</summary>
    public void HashState(StateHasher hash)
    {
        hash.Add(Enabled).Add(mMove).Add(mCrouch).Add(mJump).Add(isJumpPressed)
            .Add(m_IsGrounded).Add(m_GroundNormal).Add(m_TurnAmount).Add(m_ForwardAmount).Add(m_AnimSpeedMultiplier)
            .Add(velocity).Add(distToGround).Add(lastFixedTime).Add(lastTimeRagdoled)
            .Add(staminaParam).Add(staminaMaxParam).Add(strangthParam).Add(isSuperAttake).Add(reloading)
            .Add(canFly).Add(turnXInFly).Add(velAngle).Add(prevRotationY).Add(rotHipsNew)
            .Add(flightTookOverThisStep).Add(sprint).Add(Sprinting).Add((int)(currentWeapon?.weaponID ?? 0))
            .Add(reloadDoneAt).Add(last_pos).Add(flightBank);
    }
}
