/*
 * Plays the two ragdoll harnesses of the HeroLab scene: the figure that clicks knock over, whose
 * hard knocks score points, and the bare figure that Space drops off the wall. Most tests open a
 * HeroLabSession, queue mouse or key events from NextFrame on, play the frames and then read the
 * state of RagdollHelper, StairDismount or RagdollScript. Where only the aiming matters, TryKnock
 * is called directly with a screen point. The scoring test does without the scene and lets a
 * walker fall in a bare HeroYard. Points are read back from the log through ScoreLine.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Overcity.Engine.Animation;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Key = Overcity.Engine.Input.Key;
using Overcity.Engine.Physics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Game.Hero;
using Overcity.Game.Tests.Hero;
using Overcity.Game.Assets.HeroLab;

namespace Overcity.Game.Tests.HeroLab;

public partial class HarnessTests
{
    /// <summary>
    /// Matches a whole line such as "Chest collided with Landing, giving score 700". The part may
    /// not contain spaces but the other object's name may, and lines of any other shape are left
    /// out by the callers.
    /// </summary>
    [GeneratedRegex(@"^(?<part>\S+) collided with (?<other>.+), giving score (?<points>\d+)$")]
    private static partial Regex ScoreLine();

    /// <summary>
    /// Gives the pixel where a world point appears now. The result goes stale as soon as the camera
    /// or the point moves, so it is worked out just before the click that uses it.
    /// </summary>
    private static Vector2 OnScreen(Vector3 world)
    {
        Assert.True(Camera.Main!.WorldToScreen(world, Screen.Width, Screen.Height, out var p), "the point is behind the camera");
        return p;
    }

    [Fact]
    public void A_click_on_the_figure_knocks_it_limp_and_shoves_the_part_then_its_knocks_score_and_space_stands_it_up()
    {
        using var lab = new HeroLabSession();
        // The free pointer aims (as with the on-screen controls, when the mouse does not look around).
        Camera.Main!.GetComponent<CameraFollowChar>()!.mouseLook = false;
        var dismount = lab.Single<StairDismount>();
        var ragdoll = dismount.GetComponent<RagdollHelper>()!;
        var chest = dismount.GetComponent<Animator>()!.GetBoneTransform(HumanBone.Chest)!;
        long f = lab.NextFrame;
        // The pointer moves on frame f and the button goes down on f + 1, so the aim is in place
        // before the click; the two frames played next cover both.
        lab.Input.MouseTo(f, OnScreen(chest.Position + new Vector3(0f, 0.1f, 0f))).Click(f + 1, MouseButton.Left);
        lab.Frames(2);

        Assert.Equal(RagdollHelper.RagdollState.ragdolled, ragdoll.state);
        var target = dismount.impactTarget;
        Assert.NotNull(target);
        Assert.Same(dismount, target!.GetComponent<RagdollPartScript>()!.mainScript);
        var (_, ray) = Camera.Main!.ScreenPointToRay(Input.MousePosition, Screen.Width, Screen.Height);
        // The camera eases after the hero, so the ray of the click frame is a hair off today's.
        Assert.Equal(StairDismount.ImpactStrength, dismount.impact.Length(), 3);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // 0.999 allows about 2.6 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(dismount.impact), ray) > 0.999f);
        lab.Frames(6);
        // The dot product takes only the speed along the ray, so a part that is merely falling
        // does not pass for one that was shoved.
        Assert.True(Vector3.Dot(target.Velocity, ray) > 3f, $"the hit part moves at {target.Velocity} after the shove");

        // The shove throws the figure off its feet: the hard knocks score, each logged as one line.
        Assert.True(lab.Until(() => dismount.score > 0, 6f), "no knock scored");
        var lines = lab.Log.Messages(LogLevel.Info).Select(m => ScoreLine().Match(m)).Where(m => m.Success).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, m => Assert.EndsWith("00", m.Groups["points"].Value));
        // Each scoring knock must be logged exactly once with the points it added, or the two sums
        // drift apart.
        Assert.Equal(dismount.score, lines.Sum(m => int.Parse(m.Groups["points"].Value)));
        var floating = lab.World.FindObjectsOfType<FloatingScore>();
        Assert.NotEmpty(floating);
        Assert.Matches(@"^\+\d+00$", floating[0].Label!.Value);

        // Once the shove is over the figure is left alone; Space gets it up.
        lab.Seconds(1.5f);
        lab.Input.Tap(lab.NextFrame, Key.Space);
        lab.Frames(1);
        // A single frame has to take the figure out of the limp state. It need not be animated
        // yet, as getting up passes through a state in between; the next check allows 2 s for
        // that.
        Assert.NotEqual(RagdollHelper.RagdollState.ragdolled, ragdoll.state);
        Assert.True(lab.Until(() => ragdoll.state == RagdollHelper.RagdollState.animated, 2f));
        Assert.Empty(lab.Errors);
    }

    [Fact]
    public void While_the_mouse_looks_around_the_first_click_only_captures_it_and_later_clicks_aim_through_the_middle()
    {
        using var lab = new HeroLabSession();
        var dismount = lab.Single<StairDismount>();
        var ragdoll = dismount.GetComponent<RagdollHelper>()!;
        long f = lab.NextFrame;
        lab.Input.MouseTo(f, new Vector2(100f, 600f)).Click(f + 1, MouseButton.Left);
        lab.Frames(3);
        Assert.True(Input.CursorCaptured);
        // The figure still stands, so the capturing click was used up and did not also count as a
        // shot.
        Assert.Equal(RagdollHelper.RagdollState.animated, ragdoll.state);

        // Hold the view on the figure's chest; the pointer itself stays far off in a corner.
        var camera = Camera.Main!;
        camera.GetComponent<CameraFollowChar>()!.Enabled = false;
        Input.MouseCaptured = true; // the chase camera let go of the pointer as it was switched off
        var chest = dismount.GetComponent<Animator>()!.GetBoneTransform(HumanBone.Chest)!;
        camera.Transform.LookAt(chest.Position);
        f = lab.NextFrame;
        lab.Input.Click(f, MouseButton.Left);
        lab.Frames(2);
        Assert.True(Input.CursorCaptured);
        Assert.Equal(RagdollHelper.RagdollState.ragdolled, ragdoll.state);
        Assert.NotNull(dismount.impactTarget);
    }

    [Fact]
    public void Scenery_in_front_of_the_figure_stops_a_click_but_the_hero_never_does()
    {
        using var lab = new HeroLabSession();
        var camera = Camera.Main!;
        // The chase camera is switched off so that it cannot undo the camera positions set by hand
        // below.
        camera.GetComponent<CameraFollowChar>()!.Enabled = false;
        var dismount = lab.Single<StairDismount>();
        var ragdoll = dismount.GetComponent<RagdollHelper>()!;
        var bones = dismount.GetComponent<Animator>()!;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);

        // Screen rows count from the top: on a screen 720 high, row 5 shows sky and row 700 the
        // ground.
        Assert.False(dismount.TryKnock(new Vector2(640f, 5f)), "a click on the sky knocked the figure over");
        Assert.False(dismount.TryKnock(new Vector2(640f, 700f)), "a click on the ground knocked the figure over");

        // From low down beside the landing, aimed up at the figure's knee: the landing is in the way.
        var knee = bones.GetBoneTransform(HumanBone.LeftLowerLeg)!.Position;
        camera.Transform.Position = new Vector3(knee.X, LabScenery.LandingTop - 1.2f, LabScenery.LandingCentre.Z - 5f);
        camera.Transform.LookAt(knee);
        // Proves first that the landing really is what the ray meets. Without this, a refused
        // knock could just as well mean that the aim missed the figure.
        Assert.True(Physics.Raycast(camera.Transform.Position, camera.Transform.Forward, out var blocker, 10f));
        Assert.Equal("Landing", blocker.Collider.GameObject.Name);
        Assert.False(dismount.TryKnock(centre));
        Assert.Equal(RagdollHelper.RagdollState.animated, ragdoll.state);

        // The hero stands right between the camera and the figure's chest: the click goes through him.
        var hero = lab.Hero;
        var chest = bones.GetBoneTransform(HumanBone.Chest)!.Position;
        // The hero goes 4 m in front of the chest, with the camera at 7 m. He is set 1.3 m below
        // chest height so that his body, which rises from his position, crosses the line of sight.
        var heroAt = chest + new Vector3(0f, 0f, -4f) - new Vector3(0f, 1.3f, 0f);
        hero.GetComponent<Rigidbody>()!.Position = heroAt;
        hero.Transform.Position = heroAt;
        // Kinematic, so gravity cannot pull him out of the line during the frames played before
        // the click.
        hero.GetComponent<Rigidbody>()!.IsKinematic = true;
        lab.Frames(2);
        camera.Transform.Position = chest + new Vector3(0f, 0f, -7f);
        camera.Transform.LookAt(chest);
        // The camera differs from the chest only in Z, so +Z is the line of sight. Triggers count
        // here, and the hero must be the first thing hit or the knock below proves nothing.
        Assert.True(Physics.Raycast(camera.Transform.Position, Vector3.UnitZ, out var first, 10f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Same(hero.GameObject, first.Collider.Transform.Root.GameObject);
        Assert.True(dismount.TryKnock(centre));
        Assert.Equal(RagdollHelper.RagdollState.ragdolled, ragdoll.state);
    }

    [Fact]
    public void A_click_on_the_figure_between_its_parts_still_knocks_the_nearest_part()
    {
        using var lab = new HeroLabSession();
        var dismount = lab.Single<StairDismount>();
        var bones = dismount.GetComponent<Animator>()!;
        var hips = bones.GetBoneTransform(HumanBone.Hips)!.Position;
        var chest = bones.GetBoneTransform(HumanBone.Chest)!.Position;
        // Just above the top of the hips' box and below the chest's: the waist, where no part is.
        var waist = new Vector3(hips.X, MathF.Min(hips.Y + 0.13f, chest.Y - 0.14f), hips.Z);
        var point = OnScreen(waist);
        var (origin, ray) = Camera.Main!.ScreenPointToRay(point, Screen.Width, Screen.Height);
        var along = Physics.RaycastAll(origin, ray, 200f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        // The ray must touch the figure's own outer collider yet none of its parts; otherwise the
        // knock would be an ordinary direct hit.
        Assert.Contains(along, h => h.Collider.GameObject == dismount.GameObject);
        Assert.DoesNotContain(along, h => h.Collider.GetComponent<RagdollPartScript>() is not null);

        Assert.True(dismount.TryKnock(point));
        var part = dismount.impactTarget!.GameObject.Name;
        // The waist lies between the two, so either may be the nearest.
        Assert.Contains(part, new[] { "Hips", "Chest" });
    }

    [Fact]
    public void A_fall_from_three_metres_scores_every_hard_knock_and_sums_them()
    {
        using var log = Log.Capture();
        using var yard = new HeroYard();
        var (root, _) = yard.SpawnWalker(new Vector3(0f, 3f, 0f));
        var dismount = root.AddComponent<StairDismount>();
        // Without a template there is no floating text to make; the points must be counted and
        // logged all the same.
        dismount.scoreTextTemplate = null;
        yard.Steps(2);
        // Checked before the fall, since a missing part would only lower the score and could go
        // unnoticed.
        Assert.Equal(11, root.GetComponentsInChildren<RagdollPartScript>().Count);
        root.GetComponent<RagdollHelper>()!.ragdolled = true;
        yard.Seconds(2f);

        var points = log.Messages(LogLevel.Info).Select(m => ScoreLine().Match(m)).Where(m => m.Success)
            .Select(m => int.Parse(m.Groups["points"].Value)).ToList();
        // Landing from 3 m is about 7.7 m/s; the parts that follow hit slower, but never at 4 m/s or less.
        Assert.NotEmpty(points);
        // The fall gives √(2 × 9.81 × 3) ≈ 7.67 m/s, so at least one knock must bring 700 or more.
        Assert.Contains(points, p => p >= 700);
        Assert.All(points, p => Assert.True(p >= 400 && p % 100 == 0, $"{p} points"));
        Assert.Equal(points.Sum(), dismount.score);
    }

    [Fact]
    public void Space_drops_the_bare_figure_off_the_wall()
    {
        using var lab = new HeroLabSession();
        var figure = lab.Single<RagdollScript>();
        var hips = figure.GetComponent<Animator>()!.GetBoneTransform(HumanBone.Hips)!;
        Assert.Equal(11, figure.Bodies.Count);
        // Kinematic bodies ignore gravity, which keeps the figure on the wall until it is
        // released.
        Assert.All(figure.Bodies, b => Assert.True(b.IsKinematic));
        float standing = hips.Position.Y;

        lab.Input.Tap(lab.NextFrame, Key.Space);
        lab.Frames(1);
        Assert.True(figure.Released);
        Assert.All(figure.Bodies, b => Assert.False(b.IsKinematic));
        Assert.All(figure.Bodies, b => Assert.False(b.GetComponent<Collider>()!.IsTrigger));
        // The animator has to be off, or it would go on posing the bones that physics now moves.
        Assert.False(figure.GetComponent<Animator>()!.Enabled);

        lab.Seconds(2.5f);
        // Half a metre is more than a slump on the spot would need to show; together with the next
        // check it means the figure fell and was stopped by the ground.
        Assert.True(hips.Position.Y < standing - 0.5f, $"the hips are at {hips.Position.Y:0.00} m, were at {standing:0.00} m");
        Assert.True(hips.Position.Y > 0f, "the figure fell through the ground");
        Assert.Empty(lab.Errors);
    }

    [Fact]
    public void A_figure_that_died_of_its_falls_stays_down_under_space_and_clicks()
    {
        using var lab = new HeroLabSession();
        Camera.Main!.GetComponent<CameraFollowChar>()!.mouseLook = false;
        var dismount = lab.Single<StairDismount>();
        var ragdoll = dismount.GetComponent<RagdollHelper>()!;
        var chest = dismount.GetComponent<Animator>()!.GetBoneTransform(HumanBone.Chest)!;
        var life = dismount.GetComponent<CharLife>()!;
        // Damage equal to full health kills in one blow, without depending on how hard a fall
        // happens to be.
        life.TakeDamage(life.maxHealth);
        lab.Seconds(2f);
        Assert.Equal(RagdollHelper.RagdollState.ragdolled, ragdoll.state);

        lab.Input.Tap(lab.NextFrame, Key.Space);
        lab.Frames(2);
        Assert.Equal(RagdollHelper.RagdollState.ragdolled, ragdoll.state);
        long f = lab.NextFrame;
        // Aimed at where the chest lies now, so the click really lands on the body and is refused
        // because the figure is dead.
        lab.Input.MouseTo(f, OnScreen(chest.Position)).Click(f + 1, MouseButton.Left);
        // A full second is played so that a figure that starts to rise late is caught too.
        lab.Seconds(1f);
        Assert.Equal(RagdollHelper.RagdollState.ragdolled, ragdoll.state);
        Assert.Empty(lab.Errors);
    }
}
