/*
 * Checks that a PersonTuning sets the body and movement values of the people built from it. One
 * test spawns a hero and a walker from the templates and compares both with PersonTuning.Standard;
 * the other adds a controller with a changed tuning to a bare object and reads the parts that
 * appear on it.
 */
using System.Numerics;
using Overcity.Engine.Physics;
using Overcity.Game.Hero;
using Overcity.Game.City.People;

namespace Overcity.Game.Tests.Hero;

public sealed class PersonTuningTests
{
    [Fact]
    public void The_templates_build_every_person_from_the_kind_of_person()
    {
        using var yard = new HeroYard();
        var tuning = PersonTuning.Standard;
        foreach (var (root, tpc) in new[] { yard.SpawnHero(Vector3.Zero), yard.SpawnWalker(new Vector3(5, 0, 0)) })
        {
            Assert.Same(tuning, tpc.Tuning);
            var body = root.GetComponent<Rigidbody>()!;
            Assert.Equal((tuning.Mass, tuning.Drag, tuning.AngularDrag), (body.Mass, body.Drag, body.AngularDrag));
            // The root's own body is left out of the sum: it carries the full mass, and the limb
            // bodies together carry that mass once more.
            float limbs = root.GetComponentsInChildren<Rigidbody>().Where(b => b != body).Sum(b => b.Mass);
            Assert.Equal(tuning.Mass, limbs, 0.01f);
            Assert.Equal((tuning.JumpPower, tuning.MovingTurnSpeed, tuning.StationaryTurnSpeed), (tpc.m_JumpPower, tpc.m_MovingTurnSpeed, tpc.m_StationaryTurnSpeed));
        }
    }

    [Fact]
    public void A_kind_of_person_brings_its_own_body_and_jump()
    {
        using var yard = new HeroYard();
        var heavy = PersonTuning.Standard with { Mass = 120f, Height = 2f, CapsuleRadius = 0.4f, JumpPower = 6f };
        var go = new Overcity.Engine.Core.GameObject("Heavy");
        var tpc = go.AddComponent(new Overcity.Game.Hero.ThirdPersonCharacter(heavy));
        // The controller completes the body it was not given from its kind.
        Assert.Equal(120f, go.GetComponent<Rigidbody>()!.Mass);
        var capsule = go.GetComponent<CapsuleCollider>()!;
        Assert.Equal(0.4f, capsule.Radius);
        // The capsule is 0.8 of the person's height, so a height of 2 gives 1.6.
        Assert.Equal(2f * 0.8f, capsule.Height, 0.0001f);
        Assert.Equal(6f, tpc.m_JumpPower);
    }
}
