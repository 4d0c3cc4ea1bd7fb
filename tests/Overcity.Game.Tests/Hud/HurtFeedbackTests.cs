/*
 * Tests what the player sees and hears when the hero is hurt. The first class strikes him in the
 * HeroLab scene and follows HurtFeedback through the flash, the marker and the shaking bars until
 * they are at rest, then checks the sound clip by its measurements. The second throws him at a
 * wall and checks the point that CharLife records as the source of the harm.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Rendering;
using Overcity.Game.Hero.Feedback;
using Overcity.Game.Tests.HeroLab;
using Overcity.Game.Ui.Hud;

namespace Overcity.Game.Tests.Hud;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters here because state
/// such as Camera.Main is static.
/// </summary>
[Collection("World")]
public sealed class HurtFeedbackTests
{
    [Fact]
    public void A_blow_flashes_the_edges_points_at_the_attacker_shakes_the_bars_and_then_all_calms_down()
    {
        using var lab = new HeroLabSession(dev: false);
        lab.Frames(10);
        var hurt = lab.Single<HurtFeedback>();
        Assert.Equal(0f, hurt.EdgeAlpha);
        Assert.False(hurt.MarkerShown);

        var hero = lab.HeroLife;
        var attacker = new GameObject(lab.World, "Attacker");
        // Eight units along the camera's right puts the attacker at a bearing of about 90 degrees,
        // with 15 allowed either way.
        attacker.Transform.Position = hero.Transform.Position + Camera.Main!.Transform.Right * 8f;
        hero.TakeDamage(20f, attacker);
        lab.Frames(1);
        Assert.True(hurt.EdgeAlpha > 0.3f, $"edges at {hurt.EdgeAlpha}");
        Assert.True(hurt.MarkerShown);
        Assert.InRange(hurt.MarkerBearing, 75f, 105f);
        float shook = 0f;
        for (int i = 0; i < 10; i++)
        {
            lab.Frames(1);
            // The bars may pass through zero in any one frame and move either way, so the largest
            // distance over ten frames is taken.
            shook = MathF.Max(shook, MathF.Abs(hurt.BarsOffset));
        }
        Assert.True(shook > 2f, $"the bars moved {shook}");
        Assert.Equal(1, hurt.Hits);
        Assert.Equal(1, hero.GetComponent<HeroFeedback>()!.HurtCount);

        // After two seconds the values must be exactly 0, so the effects have to end and not
        // merely fade towards nothing.
        lab.Frames(120);
        Assert.Equal(0f, hurt.EdgeAlpha);
        Assert.False(hurt.MarkerShown);
        Assert.Equal(0f, hurt.BarsOffset);

        // A loss that does not say where it came from (a shot noted behind him, then a fall) flashes without a new marker.
        hero.TakeDamage(15f);
        lab.Frames(1);
        Assert.True(hurt.EdgeAlpha > 0.3f);
        Assert.False(hurt.MarkerShown);
        Assert.Equal(2, hurt.Hits);
    }

    [Fact]
    public void The_hurt_sound_is_a_short_slap_with_a_body()
    {
        var clip = HeroSounds.Hurt;
        Assert.InRange(clip.Length, 0.2f, 0.5f);
        Assert.InRange(clip.Peak(), 0.6f, 0.95f);
        // The peak alone would accept a single click. The RMS floor asks for sound over the length
        // of the clip.
        Assert.True(clip.Rms() > 0.05f, $"rms {clip.Rms()}");
    }
}

[Collection("World")]
public sealed class HurtFromContactTests
{
    [Fact]
    public void A_wall_hurts_from_where_it_was_struck_not_from_its_objects_origin()
    {
        using var yard = new Overcity.Game.Tests.Hero.HeroYard();
        // A building's collider sits far from its object's origin, as the city's compounds do.
        var building = new GameObject(yard.World, "Building");
        // The near face is at z = 12 - 1 = 11, while the object's origin is at z = 0, behind the
        // hero, who starts at z = 2.
        building.AddComponent(new Overcity.Engine.Physics.BoxCollider { Center = new Vector3(0f, 3f, 12f), Size = new Vector3(20f, 6f, 2f) });
        var (root, _) = yard.SpawnHero(new Vector3(0f, 2.5f, 2f), driveDirectly: true);
        yard.Seconds(0.1f);
        var life = root.GetComponent<Overcity.Game.Hero.CharLife>()!;
        // Thrown at the wall through the air (on the ground his walk sets his speed).
        root.GetComponent<Overcity.Engine.Physics.Rigidbody>()!.Velocity = new Vector3(0f, 0f, 30f);
        // At 30 units a second the 9 units to the wall take about 0.3 s, so half a second covers
        // the impact.
        yard.Seconds(0.5f);
        Assert.True(life.currentHealth < 100f, "the wall did not hurt");
        Assert.NotNull(life.LastHurtFrom);
        Assert.InRange(life.LastHurtFrom!.Value.Z, 10f, 12f);
    }
}
