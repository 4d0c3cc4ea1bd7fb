/*
 * Lays out a physics test yard when the scene definition runs Build. Static scenery comes first,
 * through Visual for looks alone and Solid for looks plus a collider, then loose crates, two sets
 * of people, the ragdoll dropper and the camera. People come from LabCharacters.Spawn, and the
 * behaviour that drives each one is added to the object holding its animator. Positions are
 * literal metres measured from a ground surface at y = 0, so moving one piece often means moving
 * those placed against it.
 */
using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Assets.PhysicsLab;

/// <summary>
/// A test yard for bodies and people: ground, stairs, a ramp and crates; ten people of every kind walking
/// and running in circles (now and then knocked over, getting up again); limp bodies dropped on the
/// stairs every few seconds; the rays they cast drawn as lines.
/// </summary>
public static class PhysicsLabScene
{
    public const string Name = "PhysicsLab";

    public static readonly SceneDefinition Definition = SceneDefinition.FromAction(Name, Build);

    private static readonly Color Concrete = Color.Hex("#9A9C9E");
    private static readonly Color StepColour = Color.Hex("#C8C2B6");
    private static readonly Color RampColour = Color.Hex("#7F8C99");
    private static readonly Color CrateColour = Color.Hex("#B5823F");
    private static readonly Color GridColour = Color.Hex("#8A8C8F");

    private static void Build(Scene scene)
    {
        var world = World.Current;
        var render = RenderSystem.Of(world);
        LateAfternoonLight.Apply(render.Settings, fogStart: 60f, fogEnd: 220f);
        Physics.Current.SubstepCount = 2;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(42f, 58f, 0f);
        sun.AddComponent(new Light { Color = new Color(1f, 0.88f, 0.72f), Intensity = 1.05f });

        // The box is 1 m thick and centred at -0.5, which puts its top at exactly y = 0, the
        // height that stairs, people and crates are placed from.
        Solid("Ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), Concrete, Quaternion.Identity);
        for (int i = -6; i <= 6; i++)
        {
            // Faint grid lines every 2 m help judge speeds in screenshots.
            Visual("Grid", new Vector3(i * 2f, 0.005f, 0), new Vector3(0.03f, 0.01f, 26f), GridColour);
            // Centred at 0.005 and 0.01 thick, a line's top sits 1 cm above the ground, so the two
            // surfaces do not coincide. Visual adds no collider, so feet and rays ignore the grid.
            Visual("Grid", new Vector3(0, 0.005f, i * 2f), new Vector3(26f, 0.01f, 0.03f), GridColour);
        }

        // Stairs of eight 18 cm steps up to a landing, where the limp bodies are dropped.
        for (int i = 0; i < 8; i++)
        {
            // Each step is a full-height box standing on the ground, hence the centre at half of
            // h. The last one, i = 7, gives 0.18 * 8 = 1.44, the same height as the landing.
            float h = 0.18f * (i + 1);
            Solid("Step", new Vector3(7f, h * 0.5f, -0.5f + i * 0.32f), new Vector3(3f, h, 0.32f), StepColour, Quaternion.Identity);
        }
        Solid("Landing", new Vector3(7f, 0.72f, 3.6f), new Vector3(3f, 1.44f, 1.8f), StepColour, Quaternion.Identity);

        // A 16-degree ramp beside the stairs.
        float slope = 16f;
        // Half the 6 m length times sin 16° is about 0.83, more than the centre height of 0.55, so
        // the low end is sunk into the ground and leaves no lip to trip on.
        Solid("Ramp", new Vector3(11f, 0.55f, 1.5f), new Vector3(2.5f, 0.2f, 6f), RampColour, Rotation.Euler(-slope, 0, 0));

        // A fixed seed gives the same crate sizes on each build of the scene, so runs can be
        // compared.
        var rng = new Pcg32(20261222, 3);
        for (int i = 0; i < 6; i++)
        {
            float size = rng.Range(0.5f, 0.9f);
            // Three columns and two layers: i = 4 gives column 1, layer 1. The 1.1 m spacing
            // exceeds the largest size of 0.9, so neighbours never start overlapped, and the upper
            // layer is lifted a full metre, so it starts clear of the lower one and drops onto it.
            var crate = Visual("Crate", new Vector3(-13.5f + (i % 3) * 1.1f, size * 0.5f + (i / 3) * 1.0f, 6f + (i / 3) * 0.2f), new Vector3(size, size, size), CrateColour);
            crate.AddComponent(new BoxCollider { Size = Vector3.One });
            crate.AddComponent(new Rigidbody { Mass = 25f * size });
        }

        SpawnWalkers();
        SpawnShowcase();
        // The point lies over the sixth step, whose centre is at z = 1.1 and whose top is at 1.08,
        // about 2 m below.
        new GameObject("Ragdoll Dropper").AddComponent(new RagdollDropper { DropPoint = new Vector3(7f, 3.1f, 1.1f) });

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // In developer mode OVERCITY_LAB_EYE and OVERCITY_LAB_LOOK ("x,y,z") move the camera for close-ups.
        cam.Transform.Position = LabCameraOverride.Eye ?? new Vector3(-0.5f, 6.5f, -12.5f);
        // Aiming depends on where the camera stands, so this must follow the position assignment.
        cam.Transform.LookAt(LabCameraOverride.Look ?? new Vector3(-0.5f, 0.6f, 2.5f));
        cam.AddComponent(new Camera { FieldOfView = 52f, FarClip = 300f });
        cam.AddComponent<AudioListener>();
    }

    private static void SpawnWalkers()
    {
        var gangRed = Color.Hex("#C0282D");
        var gangGreen = Color.Hex("#2E9E44");
        var people = new (Outfit outfit, float forward)[]
        {
            (Outfits.Hero, 1f),
            (Outfits.Police, 0.5f),
            (Outfits.Gang("Reds", gangRed, OutfitMark.Bandana, 1), 0.5f),
            (Outfits.Gang("Greens", gangGreen, OutfitMark.JacketStripes, 2), 0.75f),
            (Outfits.Pedestrian(1), 0.5f),
            (Outfits.Pedestrian(2), 0.5f),
            (Outfits.Pedestrian(3), 1f),
            (Outfits.Pedestrian(4), 0.5f),
            (Outfits.Gang("Reds", gangRed, OutfitMark.Bandana, 5), 1f),
            (Outfits.Pedestrian(6), 0.5f),
        };
        for (int i = 0; i < people.Length; i++)
        {
            // Five to a row: i = 7 gives column 2, row 1, and so a centre of (-3.4, 0, 2.5).
            int col = i % 5, row = i / 5;
            var centre = new Vector3(-10f + col * 3.3f, 0f, -3f + row * 5.5f);
            // Only those at full forward input get the wide circle; 0.75 still counts as the small
            // one.
            float radius = people[i].forward >= 1f ? 2.2f : 1.4f;
            bool clockwise = i % 2 == 0;
            // Clockwise walkers start on the -X side and the others on +X. At both points the
            // circle's tangent is +Z, which is where a yaw of 0 faces, so nobody has to turn round
            // first.
            var start = centre + new Vector3(clockwise ? -radius : radius, 0, 0);
            var made = LabCharacters.Spawn($"Walker {i + 1}", people[i].outfit, start, 0f);
            // CircleWalker looks up the animator and ragdoll on its own object, so it has to go
            // here. Adding i to KnockEvery spreads the intervals from 8 to 17 seconds, which keeps
            // the falls from coming together.
            made.parts.Animator.GameObject.AddComponent(new CircleWalker { Forward = people[i].forward, Centre = centre, Radius = radius, Clockwise = clockwise, KnockEvery = 8f + i });
        }
    }

    /// <summary>A row at the back of the yard, facing the camera, each repeating one move.</summary>
    private static void SpawnShowcase()
    {
        // The row is built from the enum, so a new act gets its own figure, 1.6 m further along.
        var acts = Enum.GetValues<ShowcaseAct>();
        for (int i = 0; i < acts.Length; i++)
        {
            var outfit = i % 4 == 0 ? Outfits.Hero : i % 4 == 1 ? Outfits.Police : Outfits.Pedestrian((ulong)(40 + i));
            var at = new Vector3(-10.5f + i * 1.6f, 0f, 13f);
            var made = LabCharacters.Spawn($"Showcase {acts[i]}", outfit, at, 180f);
            made.parts.Animator.GameObject.AddComponent(new ActionShowcase { Act = acts[i] });
        }
    }

    /// <summary>
    /// Returns the object so that callers can add physics to it; by itself it has none.
    /// </summary>
    private static GameObject Visual(string name, Vector3 position, Vector3 scale, Color colour)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer(Meshes.Box, Material.Lit(name, colour)));
        return go;
    }

    /// <summary>
    /// The unit collider takes its dimensions from the transform's scale, as the box mesh does, so
    /// the two match. With no Rigidbody added, the piece stays put.
    /// </summary>
    private static void Solid(string name, Vector3 position, Vector3 scale, Color colour, Quaternion rotation)
    {
        var go = Visual(name, position, scale, colour);
        go.Transform.Rotation = rotation;
        go.AddComponent(new BoxCollider { Size = Vector3.One });
    }
}
