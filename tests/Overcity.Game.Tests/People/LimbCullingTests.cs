using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Game.City.People;
using Overcity.Game.Hero;

namespace Overcity.Game.Tests.People;

public sealed class LimbCullingTests
{
    [Fact]
    public void Limbs_of_people_far_from_the_camera_leave_the_simulation_and_come_back_near_or_when_they_fall()
    {
        using var yard = new PeopleYard();
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent(new Camera());
        var near = yard.Spawn("Police Officer", new Vector3(0, 0, 10));
        var far = yard.Spawn("Police Officer", new Vector3(0, 0, 60));
        foreach (var go in new[] { near, far }) go.GetComponent<AICharacter>()!.Enabled = false;
        yard.Steps(3);
        var nearRagdoll = near.GetComponent<RagdollHelper>()!;
        var farRagdoll = far.GetComponent<RagdollHelper>()!;
        Assert.True(nearRagdoll.LimbsInWorld);
        Assert.False(farRagdoll.LimbsInWorld);
        Assert.All(farRagdoll.Bodies.Skip(1), b => Assert.False(b.InSimulation));
        // Rays still stop at the far one's capsule; only its limbs are gone.
        Assert.True(Physics.Current.Raycast(new Vector3(0, 1, 50), Vector3.UnitZ, out var hit, 20f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Same(far, hit.Collider.GameObject);

        // Knocked down far away, it falls with all its limbs, which land on the ground.
        far.GetComponent<ThirdPersonCharacter>()!.SetIsStandable(false);
        Assert.True(farRagdoll.LimbsInWorld);
        yard.Seconds(2f);
        var hips = farRagdoll.Bodies[1];
        Assert.InRange(hips.Transform.Position.Y, 0.05f, 0.5f);

        // Walking up to the camera brings the limbs back on the bones.
        eye.Transform.Position = new Vector3(0, 2, 55);
        yard.Steps(2);
        Assert.True(farRagdoll.LimbsInWorld);
        eye.Transform.Position = new Vector3(0, 2, 100);
        near.Transform.Position = new Vector3(0, 0, 64);
        yard.Steps(2);
        Assert.False(nearRagdoll.LimbsInWorld);
        Assert.True(farRagdoll.LimbsInWorld, "a limp body keeps its limbs");
    }
}
