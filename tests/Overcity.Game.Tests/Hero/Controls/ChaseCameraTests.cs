/*
 * Checks the chase camera: how it finds the hero, stays behind him, orbits by mouse and stick,
 * zooms, swings back, avoids walls and hides people who block the view. A test builds a
 * ControlsRig, adds the camera, spawns a hero, schedules input and plays frames, then compares the
 * camera's fields and transform with the hero's hips. Input is scheduled for rig.Next, so it acts
 * only once Frames is called. A few frames are played after spawning because the camera needs them
 * to find its target and reach its place.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Controls;
using Overcity.Game.Controls;

namespace Overcity.Game.Tests.Hero.Controls;

public sealed class ChaseCameraTests
{
    /// <summary>
    /// Well away from any place behind the hero, so a camera that never moved fails the distance
    /// checks. It is also the exact spot the camera must keep while it has no target.
    /// </summary>
    private static readonly Vector3 FarAway = new(40, 12, 40);

    /// <summary>
    /// Index 0 is the hero's own root body, which carries the capsule; index 1 is the hips, the
    /// body the camera aims at.
    /// </summary>
    private static Rigidbody SecondBody(GameObject hero) => hero.GetComponentsInChildren<Rigidbody>()[1];

    /// <summary>
    /// Horizontal length only: the camera's dist is measured on the flat, and its height above the
    /// target comes on top.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// The expected place is dist metres back along the heading and 1 m up from the hips: at yaw 90
    /// forward is +X, so the camera stands 3 m towards -X.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void Finds_the_heros_second_body_and_sits_behind_it_looking_ahead(float heroYaw)
    {
        using var rig = new ControlsRig();
        var camera = rig.AddChaseCamera(FarAway);
        var (hero, _) = rig.Yard.SpawnHero(Vector3.Zero, heroYaw);
        rig.Frames(2);

        Assert.Same(camera, CameraFollowChar.inst);
        Assert.Same(SecondBody(hero), camera.target);
        Assert.Same(hero.Transform, camera.rootTrans);
        var hips = camera.target!.Transform.Position;
        var forward = Rotation.Euler(0, heroYaw, 0).Rotate(Vector3.UnitZ);
        var expected = hips - forward * camera.dist + Vector3.UnitY;
        Assert.True(Vector3.Distance(expected, camera.Transform.Position) < 0.05f, $"camera at {camera.Transform.Position}, expected {expected}");
        var look = Vector3.Normalize(hips + forward * CameraFollowChar.LookAhead - camera.Transform.Position);
        Assert.True(Vector3.Dot(look, camera.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void Follows_a_running_hero_at_its_distance()
    {
        using var rig = new ControlsRig();
        var camera = rig.AddChaseCamera(FarAway);
        var (hero, _) = rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        rig.Script.Press(rig.Next, Key.W);
        rig.Frames(150);

        var hips = camera.target!.Transform.Position;
        Assert.True(hips.Z > 8f, $"the hero ran to {hips}");
        var offset = hips - camera.Transform.Position;
        Assert.Equal(camera.dist, Flat(offset), 0.3f);
        // Distance alone would also pass with the camera in front of him or beside him, so the
        // sign and size of Z are checked too.
        Assert.True(offset.Z > 2.5f, "the camera stays behind the hero");
    }

    /// <summary>Mouse motion in pixels, sensitivity, inverted look, and the orbit it must give.</summary>
    [Theory]
    [InlineData(100f, 0f, 1f, false, 25f, 0f)]
    [InlineData(-100f, 0f, 2f, false, -50f, 0f)]
    [InlineData(0f, -40f, 1f, false, 0f, -10f)]
    [InlineData(0f, -40f, 1f, true, 0f, 10f)]
    [InlineData(0f, 4000f, 1f, false, 0f, 60f)]
    [InlineData(0f, -4000f, 1f, false, 0f, -30f)]
    public void The_captured_mouse_orbits_the_camera_by_the_players_settings(float dx, float dy, float sensitivity, bool invert, float yaw, float pitch)
    {
        using var rig = new ControlsRig();
        ControlSettings.MouseSensitivity = sensitivity;
        ControlSettings.InvertMouseY = invert;
        var camera = rig.AddChaseCamera(FarAway);
        rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        rig.CaptureMouse();
        Assert.True(Input.CursorCaptured);

        rig.Script.MoveMouse(rig.Next, new Vector2(dx, dy));
        rig.Frames(1);
        // At sensitivity 1 a pixel is 0.25 degrees: 100 px give 25, and -100 px at sensitivity 2
        // give -50. Pitch is limited to between -30 and 60, so 4000 px, worth 1000 degrees, stop
        // at 60.
        Assert.Equal(yaw, camera.yaw, 2);
        Assert.Equal(pitch, camera.pitch, 2);

        // The camera really went round: it sits on the orbit's side of the hero.
        rig.Frames(10);
        var offset = camera.Transform.Position - camera.target!.Transform.Position;
        var behind = -Rotation.Euler(0, camera.yaw, 0).Rotate(Vector3.UnitZ);
        Assert.True(Vector3.Dot(Vector3.Normalize(offset with { Y = 0 }), behind) > 0.98f);
        // Looking down lifts the camera above its level height, looking up lowers it.
        Assert.Equal(MathF.Sign(pitch), MathF.Sign(MathF.Round(offset.Y - CameraFollowChar.HeightAboveTarget, 2)));
    }

    [Fact]
    public void The_right_stick_turns_the_camera_at_a_steady_rate_without_capturing_anything()
    {
        using var rig = new ControlsRig();
        var camera = rig.AddChaseCamera(FarAway);
        rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        rig.Script.ConnectGamepad(rig.Next).SetAxis(rig.Next, GamepadAxis.RightX, 1f);
        rig.Frames(25);
        rig.Script.SetAxis(rig.Next, GamepadAxis.RightX, 0f);
        rig.Frames(1);
        // 25 frames of 0.02 s are half a second of full deflection. The stick is let go for the
        // 26th, which must add nothing.
        Assert.Equal(camera.stickDegreesPerSecond * 0.5f, camera.yaw, 1);
        Assert.False(Input.MouseCaptured);
    }

    [Fact]
    public void A_free_pointer_does_not_turn_the_camera_and_the_capturing_click_does_not_attack()
    {
        using var rig = new ControlsRig();
        var camera = rig.AddChaseCamera(FarAway);
        rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        rig.Script.MoveMouse(rig.Next, new Vector2(300, 80));
        rig.Frames(1);
        Assert.Equal(0f, camera.yaw, 3);
        Assert.Equal(0f, camera.pitch, 3);

        rig.Script.Press(rig.Next, MouseButton.Left);
        rig.Frames(1);
        Assert.True(Input.MouseCaptured);
        Assert.False(Input.GetButtonDown(InputNames.Fire1));
        // GetButtonDown reports a new press, so the button has to come up before the second click
        // can count.
        rig.Script.Release(rig.Next, MouseButton.Left);
        rig.Frames(1);
        // Captured, the next click is an attack; Escape gives the pointer back.
        rig.Script.Press(rig.Next, MouseButton.Left);
        rig.Frames(1);
        Assert.True(Input.GetButtonDown(InputNames.Fire1));
        rig.Script.Tap(rig.Next, Key.Escape);
        rig.Frames(1);
        Assert.False(Input.MouseCaptured);
    }

    [Fact]
    public void With_the_touch_controls_shown_the_mouse_is_a_finger_and_is_never_captured()
    {
        using var rig = new ControlsRig();
        ControlSettings.ShowTouchControls = true;
        rig.AddChaseCamera(FarAway);
        rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        // The same click captures the pointer in other tests, so ShowTouchControls, set
        // beforehand, is what makes the difference.
        rig.CaptureMouse();
        Assert.False(Input.MouseCaptured);
    }

    /// <summary>
    /// A notch is half a metre from a default of 3 m: 2 notches in give 2 m, 1 out gives 3.5 m.
    /// Thirty either way run into the limits of 1.5 m and 8 m.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(-1f, 3.5f)]
    [InlineData(30f, 1.5f)]
    [InlineData(-30f, 8f)]
    public void The_wheel_with_the_zoom_key_zooms_within_sane_bounds(float notches, float distance)
    {
        using var rig = new ControlsRig();
        var camera = rig.AddChaseCamera(FarAway);
        rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        rig.Script.Hold(rig.Next, Key.LeftAlt, 3);
        // The scroll falls on the second of the three frames with Alt down, so the key is already
        // held when it arrives.
        rig.Script.Scroll(rig.Next + 1, notches);
        rig.Frames(40);
        Assert.Equal(distance, camera.dist, 3);
        var offset = camera.target!.Transform.Position - camera.Transform.Position;
        Assert.Equal(distance, Flat(offset), 0.05f);
    }

    /// <summary>Mouse pixels to the right before the hero runs north, and where the camera must end.</summary>
    [Theory]
    [InlineData(240f, 60f, 0f)]
    [InlineData(-320f, -80f, 0f)]
    // Running towards the camera, the hero keeps his face to it.
    [InlineData(720f, 180f, 180f)]
    public void Swings_back_behind_a_running_hero_two_seconds_after_the_mouse_stopped(float mouse, float orbited, float final)
    {
        using var rig = new ControlsRig();
        var camera = rig.AddChaseCamera(FarAway);
        var (hero, tpc) = rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        rig.CaptureMouse();
        rig.Script.MoveMouse(rig.Next, new Vector2(mouse, 0));
        rig.Frames(1);
        // Pixels count 0.25 degrees each, so 720 px give 180. DeltaAngle compares by the shortest
        // way round, which makes 180 and -180 the same heading.
        Assert.Equal(0f, MathX.DeltaAngle(orbited, camera.yaw), 2);

        // The hero runs north whatever the camera does.
        hero.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
        // The command goes straight to the character because the user control, now off, makes its
        // commands relative to the camera.
        tpc.Move(Vector3.UnitZ, false, false);
        // 75 frames are 1.5 s, short of the two-second pause, so the orbit must be untouched; the
        // next 150 bring the total to 4.5 s, time to swing back.
        rig.Frames(75);
        Assert.Equal(0f, MathX.DeltaAngle(orbited, camera.yaw), 2);
        rig.Frames(150);
        Assert.True(MathF.Abs(MathX.DeltaAngle(final, camera.yaw)) < 5f, $"the camera ended at {camera.yaw}");
    }

    [Fact]
    public void A_wall_between_the_hero_and_the_camera_pulls_the_camera_in()
    {
        using var rig = new ControlsRig();
        var camera = rig.AddChaseCamera(FarAway);
        var wall = new GameObject(rig.World, "Wall");
        // The wall is 0.4 m thick around z = -1.6, from -1.8 to -1.4, while the camera would
        // otherwise stand near z = -3, beyond it.
        wall.Transform.Position = new Vector3(0, 2, -1.6f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(8, 4, 0.4f) });
        rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(5);

        Assert.True(camera.Transform.Position.Z > -1.4f, $"camera at {camera.Transform.Position}, the wall's face at -1.4");
        // The distance asked for stays in dist; only CurrentDistance shrinks.
        Assert.True(camera.CurrentDistance < camera.dist);
    }

    [Fact]
    public void Keeps_following_the_hips_when_the_hero_goes_limp()
    {
        using var rig = new ControlsRig();
        var camera = rig.AddChaseCamera(FarAway);
        var (hero, tpc) = rig.Yard.SpawnHero(new Vector3(0, 0, 0));
        rig.Frames(2);
        var hips = SecondBody(hero);
        rig.Script.Press(rig.Next, Key.W);
        rig.Frames(50);
        tpc.m_ragdolThis!.ragdolled = true;
        rig.Frames(100);

        Assert.Same(hips, camera.target);
        var offset = hips.Transform.Position - camera.Transform.Position;
        // The length includes the camera's height: 3 m back and 1 m up already make 3.16 m. The
        // 1.5 m of slack leaves room for that and for lag while he falls.
        Assert.True(offset.Length() < camera.dist + 1.5f, $"camera {offset.Length()} m from the body");
        Assert.True(float.IsFinite(camera.Transform.Position.X));
    }

    [Fact]
    public void Without_a_hero_or_with_a_one_body_character_the_camera_stays_put_and_keeps_looking()
    {
        using var rig = new ControlsRig();
        using var log = Log.Capture();
        var camera = rig.AddChaseCamera(FarAway);
        var lone = new GameObject(rig.World, "One Body");
        lone.Transform.Position = new Vector3(3, 1, 3);
        lone.AddComponent(new SphereCollider { Radius = 0.3f });
        lone.AddComponent(new Rigidbody());
        // This character has the user control but only one body, so there is no second body to
        // take as the target.
        lone.AddComponent<ThirdPersonUserControl>();
        rig.Frames(20);
        Assert.Null(camera.target);
        Assert.Equal(FarAway, camera.Transform.Position);
        Assert.Empty(log.Messages(LogLevel.Error));

        // A hero who turns up later is found in the next physics step.
        var (hero, _) = rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        Assert.Same(SecondBody(hero), camera.target);

        // And when he is gone the camera waits where it is.
        SceneEntity.Destroy(hero);
        // Three frames let the removal take effect and the camera come to rest; the next five must
        // then leave it exactly there.
        rig.Frames(3);
        var resting = camera.Transform.Position;
        rig.Frames(5);
        Assert.Null(camera.target);
        Assert.Equal(resting, camera.Transform.Position);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// A hero moving at the given speed and climb angle (−90: a fall, 0: level flight), however fast, stays
    /// in the picture as he is framed at rest, at 60 and at 30 frames a second.
    /// </summary>
    [Theory]
    [InlineData(0f, -90f, 60)]
    [InlineData(10f, -90f, 60)]
    [InlineData(25f, -90f, 60)]
    [InlineData(45f, -90f, 60)]
    [InlineData(90f, -90f, 60)]
    [InlineData(45f, -90f, 30)]
    [InlineData(20f, 0f, 60)]
    [InlineData(20f, 45f, 60)]
    [InlineData(40f, -45f, 30)]
    public void Keeps_a_fast_falling_or_flying_hero_in_the_frame(float speed, float climb, int framesPerSecond)
    {
        using var rig = new ControlsRig();
        var chase = rig.AddChaseCamera(FarAway);
        // A height of 1500 m leaves room for the fastest fall: 90 m/s for 2 s is 180 m, so the
        // ground never interferes.
        var (hero, _) = rig.Yard.SpawnHero(new Vector3(0, 1500, 0));
        rig.Frames(2);
        var body = hero.GetComponent<Rigidbody>()!;
        var camera = chase.GetComponent<Camera>()!;
        double frame = 1.0 / framesPerSecond;
        for (int i = 0; i < framesPerSecond * 2; i++)
        {
            // Set again before each frame because gravity would change it. A climb of -90 points
            // straight down, and 45 splits the speed equally between up and forward.
            body.Velocity = speed * new Vector3(0, MathF.Sin(climb * MathF.PI / 180f), MathF.Cos(climb * MathF.PI / 180f));
            rig.Frames(1, frame);
            if (i < framesPerSecond / 2) continue; // settled into the fall
            var hips = chase.target!.Transform.Position;
            // Head and hips well inside the picture; the feet on it (at rest the view shows them at its foot).
            foreach (var (point, bottom) in new[] { (hips + Vector3.UnitY * 0.75f, 648f), (hips, 648f), (hips - Vector3.UnitY * 0.95f, 720f) })
            {
                Assert.True(camera.WorldToScreen(point, 1280, 720, out var screen), $"at {speed} m/s the hero is behind the camera");
                // The margins are a tenth of the 1280×720 picture: 128 and 1152 across, 72 and 648
                // down, with Y growing downwards.
                Assert.True(screen.Y > 72f && screen.Y < bottom && screen.X is > 128f and < 1152f, $"at {speed} m/s a point of the hero is at {screen} on the screen");
            }
        }
    }

    [Fact]
    public void At_a_high_frame_rate_the_camera_moves_every_frame_without_judder()
    {
        using var rig = new ControlsRig();
        var camera = rig.AddChaseCamera(FarAway);
        rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(2);
        rig.Script.Press(rig.Next, Key.W);
        rig.Frames(100); // up to running speed
        // Physics steps last 0.02 s, 50 a second, so at 144 frames a second a camera moved only by
        // physics would stand still in roughly two frames out of three.
        const double frame = 1.0 / 144.0;
        var steps = new List<float>();
        float last = camera.Transform.Position.Z;
        for (int i = 0; i < 144; i++)
        {
            rig.Frames(1, frame);
            float z = camera.Transform.Position.Z;
            steps.Add(z - last);
            last = z;
        }
        float slowest = steps.Min(), fastest = steps.Max();
        Assert.True(slowest > 0f, "the camera stood still in a frame while the hero ran");
        Assert.True(fastest < slowest * 1.3f, $"frame steps between {slowest} and {fastest} m");
    }
}

public sealed class PeopleInTheWayTests
{
    [Fact]
    public void Someone_between_the_chase_camera_and_the_hero_is_not_drawn_until_he_moves_away()
    {
        using var rig = new ControlsRig();
        var camera = rig.AddChaseCamera(new Vector3(0f, 3f, -8f));
        var (hero, _) = rig.Yard.SpawnHero(Vector3.Zero);
        rig.Frames(60);
        // Halfway between the hero at the origin and the camera, put on the ground: with the
        // camera at z = -3 that is z = -1.5.
        var behind = camera.Transform.Position with { Y = 0f } * 0.5f;
        var guard = rig.World.Instantiate(Overcity.Game.City.People.NpcTemplates.Find("Bodyguard")!, behind, Quaternion.Identity);
        // He stands off to the side, to show that people outside the line of sight stay visible.
        var standing = rig.World.Instantiate(Overcity.Game.City.People.NpcTemplates.Find("Pedestrian 1")!, new Vector3(6f, 0f, 2f), Quaternion.Identity);
        rig.Frames(10);
        // Taken once and used again at the end, so the same renderers are seen to go and come
        // back.
        var drawn = guard.GetComponentsInChildren<Overcity.Engine.Rendering.MeshRenderer>();
        Assert.NotEmpty(drawn);
        Assert.All(drawn, r => Assert.False(r.Visible));
        Assert.Contains(guard.Transform, camera.PeopleInTheWay.Hidden);
        Assert.All(standing.GetComponentsInChildren<Overcity.Engine.Rendering.MeshRenderer>().Where(r => r.GameObject.ActiveInHierarchy), r => Assert.True(r.Visible));

        guard.Transform.Position = new Vector3(-6f, 0f, 2f);
        rig.Frames(10);
        Assert.Empty(camera.PeopleInTheWay.Hidden);
        Assert.Contains(drawn, r => r.Visible);
    }
}
