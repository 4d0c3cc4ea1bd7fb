/*
 * Plays one arrest from start to end in a car lab session: a police officer attacks the hero, the
 * hero gets into a parked car, and the officer pulls him out. Control passes through the officer's
 * AICharacter, which goes from attacking to GetOutFromCar and back, while CarEnterBtn tells
 * whether the hero is seated.
 */
using System.Numerics;
using Overcity.Engine.Vehicles;
using Overcity.Game.Assets.CarLab;
using Overcity.Game.Hero;
using Overcity.Game.City.People;
using Overcity.Game.City.Traffic;
using Overcity.Game.Tests.Cars;

namespace Overcity.Game.Tests.People;

[Collection("World")]
public class PullOutTests
{
    [Fact]
    public void A_cop_fighting_the_hero_follows_him_to_his_car_and_drags_him_out_of_it()
    {
        using var lab = new CarLabSession();
        var car = lab.World.FindObjectsOfType<CarController>()
            .Where(c => !c.drivenByAI)
            .OrderBy(c => Vector3.Distance(c.Transform.Position, CarLabScene.HeroStart)).First();
        var hero = lab.Hero;
        // The hero stands 1.7 m beside the car, near enough for the enter button to show, which is
        // asserted before the key is tapped.
        hero.Transform.Position = car.Transform.Position + car.Transform.Right * 1.7f - Vector3.UnitY * 0.4f;
        var cop = lab.World.Instantiate(NpcTemplates.Find("Police Officer")!, hero.Transform.Position + car.Transform.Right * 6f, System.Numerics.Quaternion.Identity);
        var ai = cop.GetComponent<AICharacter>()!;
        lab.Seconds(0.5f);
        ai.Attack(hero.Transform);
        var button = CarEnterBtn.inst!;
        Assert.True(button.Visible);

        lab.Input.Tap(lab.NextFrame, Engine.Input.Key.F);
        lab.Frames(2);
        Assert.True(button.inCar);
        Assert.Equal(AICharacterState.GetOutFromCar, ai.currentState);
        // The officer's target is now the car, as the hero he was attacking is inside it.
        Assert.Same(car.Transform, ai.followTarget);

        Assert.True(lab.Until(() => !button.inCar, 12f), "the hero was pulled out");
        Assert.True(hero.GameObject.ActiveSelf);
        Assert.True(hero.m_ragdolThis!.ragdolled, "and knocked over");
        Assert.Equal(AICharacterState.Attack, ai.currentState);
        Assert.Empty(lab.Errors);
    }
}
