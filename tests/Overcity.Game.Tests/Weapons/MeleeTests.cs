/*
 * Checks the damage, stamina cost and choice of victim of close-range blows. Bare-handed blows go
 * through MeleeBlow.Strike, either directly or by way of the character's MakeUdar, and leave the
 * person they hit in the static MeleeBlow.LastVictim. The knife is a held weapon that can strike
 * from its own update as well as from MakeUdar. People and obstacles are placed less than a metre
 * or so in front of the hero, and the physics has to step once after placing them before a blow
 * can find them.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Game.City.Traffic;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Weapons;

namespace Overcity.Game.Tests.Weapons;

public sealed class MeleeTests
{
    [Theory]
    [InlineData(1f, false, false, 20f)]
    [InlineData(1f, true, false, 60f)]
    [InlineData(1f, false, true, 60f)]
    [InlineData(5f, false, false, 100f)]
    [InlineData(5f, true, false, 300f)]
    [InlineData(5f, false, true, 300f)]
    [InlineData(10f, false, false, 200f)]
    [InlineData(10f, true, false, 600f)]
    [InlineData(10f, false, true, 600f)]
    public void Bare_handed_blows_deal_twenty_per_strength_tripled_by_the_strong_blow_or_a_knife_model(float strength, bool strong, bool knifeOut, float expected)
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        // The large health keeps the heaviest row, 600, far from killing, so the loss always
        // equals the damage dealt.
        var (_, life) = arms.Person(new Vector3(0f, 0f, 0.75f), health: 10000f);
        arms.Steps(2);
        tpc.strangthParam = strength;
        if (knifeOut)
        {
            // A plain object in the knife field is enough to triple the blow; no weapon component
            // is needed.
            tpc.knife = new GameObject("Knife Model");
            tpc.knife.Transform.SetParent(tpc.Transform, worldPositionStays: false);
        }
        // The strong blow's factor of 3 is passed in by the caller, while the knife's is applied
        // inside Strike. At strength 5 either one gives 5 x 20 x 3 = 300.
        MeleeBlow.Strike(tpc, strong ? 3f : 1f);
        Assert.Equal(10000f - expected, life.currentHealth, 0.01f);
    }

    [Fact]
    public void A_blow_hurts_only_the_nearer_of_two_people_in_line()
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        var (_, near) = arms.Person(new Vector3(0f, 0f, 0.62f));
        var (_, far) = arms.Person(new Vector3(0f, 0f, 1.24f));
        arms.Steps(1);
        // A blow by a hero of strength 1 takes 20, so the nearer person drops from 100 to 80 and
        // the one behind is untouched.
        tpc.MakeUdar();
        Assert.Equal(80f, near.currentHealth, 0.01f);
        Assert.Equal(100f, far.currentHealth);
        Assert.Same(near, MeleeBlow.LastVictim);
    }

    [Fact]
    public void A_punch_at_a_wall_costs_stamina_and_a_punch_at_a_car_moves_nothing()
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        var wall = ArmsYard.Wall(new Vector3(0f, 1f, 0.6f), new Vector3(3f, 2f, 0.2f));
        arms.Steps(1);
        float stamina = tpc.staminaParam;
        tpc.MakeUdar();
        Assert.Equal(stamina - tpc.Tuning.BlowStaminaCost, tpc.staminaParam, 0.0001f);
        Assert.Null(MeleeBlow.LastVictim);

        // The wall has to go before the car is tried, or the punch would meet the wall again.
        GameObject.Destroy(wall);
        var car = ArmsYard.CarBody(new Vector3(0f, 0.7f, 2.45f));
        // The car is given a second to settle, so that its own movement is not taken for the
        // effect of the punch.
        arms.Seconds(1f);
        var before = car.GetComponent<Rigidbody>()!.Velocity;
        float health = car.GetComponent<CarLife>()!.currentHealth;
        tpc.MakeUdar();
        arms.Steps(1);
        Assert.Null(MeleeBlow.LastVictim);
        Assert.Equal(health, car.GetComponent<CarLife>()!.currentHealth);
        var moved = car.GetComponent<Rigidbody>()!.Velocity - before;
        // Only the sideways and forward change counts; a car still bobbing up and down on its body
        // does not fail the test.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.01f, $"the car moved at {moved}");
    }

    [Fact]
    public void A_knife_strikes_with_the_full_strength_from_the_trigger_and_a_whole_number_at_the_impact_frame()
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        var knife = arms.Hold<Knife>(tpc, Weapon.WeaponID.knife);
        arms.Steps(2);
        var hand = knife.Transform.Position;
        var (_, life) = arms.Person(new Vector3(hand.X, 0f, 0.75f), health: 1000f);
        arms.Steps(1);
        tpc.strangthParam = 2.7f;

        // The knife is driven by hand through one update between start and stop, which lands
        // exactly one blow at the full 2.7.
        knife.StartAttack(tpc.strangthParam);
        knife.ManualUpdate(0.02f);
        knife.StopAttack();
        Assert.Equal(1000f - knife.damage * 2.7f, life.currentHealth, 0.01f);

        // The second blow uses the strength cut down to a whole number: 2.7 becomes 2, so both
        // together deal 2.7 + 2 = 4.7 times the damage. Rounding to 3 would give 5.7.
        tpc.MakeUdar();
        Assert.Equal(1000f - knife.damage * 4.7f, life.currentHealth, 0.01f);
        Assert.Equal(2, knife.HitCount);
    }

    [Fact]
    public void The_strong_blow_needs_three_blows_worth_of_stamina()
    {
        using var arms = new ArmsYard();
        var (tpc, _) = arms.ArmedHero();
        // One blow costs 0.025, so three need 0.075 and 0.05 is too little for the strong blow.
        tpc.staminaParam = 0.05f;
        tpc.SuperAttake(1);
        Assert.False(tpc.isSuperAttake);
        // A single ordinary blow is still affordable here: 0.03 - 0.025 leaves 0.005.
        tpc.staminaParam = 0.03f;
        tpc.MakeUdar();
        Assert.Equal(0.005f, tpc.staminaParam, 0.0001f);
    }
}
