using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Overcity.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private void RemoveJointsOf(JRigidBody body) { }
    private void RefreshJoints() { }
}
