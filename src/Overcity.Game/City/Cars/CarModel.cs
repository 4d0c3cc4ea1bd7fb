using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Engine.Vehicles;

namespace Overcity.Game.City.Cars;

/// <summary>
/// The low-poly look of a car kind, built once per kind and shared: a painted shell (lower body and roof),
/// a trim mesh in its own colours (glass cabin, bumpers, grille, tyres' arches), head- and tail-light
/// quads, and four wheels that steer and spin. A car's colour is its paint material.
/// </summary>
public static class CarModel
{
    public static readonly Material Trim = Material.Lit("Car Trim", Color.White);
    public static readonly Material HeadLights = Material.Glow("Car Head Lights", Color.Hex("#FFF4D0"));
    public static readonly Material TailLightsDim = new("Car Tail Lights", Color.Hex("#8E1E1A")) { Emissive = new Color(0.35f, 0.04f, 0.03f) };
    public static readonly Material BrakeLightsOn = Material.Glow("Car Brake Lights", Color.Hex("#FF3B30"));
    public static readonly Material Tyre = Material.Lit("Car Tyre", Color.Hex("#1E1F22"));
    public static readonly Material Hub = Material.Lit("Car Hub", Color.Hex("#B8BCC2"));
    public static readonly Material PoliceRed = Material.Glow("Police Red", Color.Hex("#FF3030"));
    public static readonly Material PoliceBlue = Material.Glow("Police Blue", Color.Hex("#3070FF"));
    public static readonly Material TaxiSign = Material.Glow("Taxi Sign", Color.Hex("#FFF1B0"));

    private static readonly Color Glass = Color.Hex("#A9D6F0");
    private static readonly Color Rubber = Color.Hex("#2A2C30");
    private static readonly Color Chrome = Color.Hex("#9AA0A8");
    private static readonly Color Police = Color.Hex("#1F2A44");

    private static readonly Dictionary<string, Parts> ByKind = new(StringComparer.Ordinal);
    private static readonly Dictionary<Color, Material> Paints = [];

    private sealed record Parts(Mesh Shell, Mesh Trim, Mesh Heads, Mesh Tails, Mesh Wheel, Mesh HubCap, Mesh? Sign);

    /// <summary>The shared paint material of a colour.</summary>
    public static Material Paint(Color color)
    {
        if (!Paints.TryGetValue(color, out var m)) Paints[color] = m = Material.Lit("Car Paint", color);
        return m;
    }

    /// <summary>Builds the car's look under <paramref name="car"/> (whose origin is the centre of mass) and hangs its wheels on the controller.</summary>
    public static CarLights Build(GameObject car, CarKind kind, Color paint)
    {
        var parts = PartsOf(kind);
        float ride = CarBody.RideHeight(kind.Tuning);
        var look = Child(car.Transform, "Body", new Vector3(0f, -ride, 0f));
        look.AddComponent(new MeshRenderer(parts.Shell, Paint(paint)));
        Child(look.Transform, "Trim", Vector3.Zero).AddComponent(new MeshRenderer(parts.Trim, Trim));
        Child(look.Transform, "Head Lights", Vector3.Zero).AddComponent(new MeshRenderer(parts.Heads, HeadLights));
        var tails = Child(look.Transform, "Tail Lights", Vector3.Zero).AddComponent(new MeshRenderer(parts.Tails, TailLightsDim));
        MeshRenderer? beaconA = null, beaconB = null;
        if (parts.Sign is { } sign)
        {
            var s = kind.Shape;
            if (s.Extra == CarExtra.TaxiSign)
                Child(look.Transform, "Taxi Sign", Vector3.Zero).AddComponent(new MeshRenderer(sign, TaxiSign));
            else
            {
                var left = Child(look.Transform, "Beacon Red", new Vector3(-0.3f, s.RoofHeight + 0.08f, 0f));
                left.Transform.LocalScale = new Vector3(0.55f, 0.14f, 0.28f);
                beaconA = left.AddComponent(new MeshRenderer(Meshes.Box, PoliceRed));
                var right = Child(look.Transform, "Beacon Blue", new Vector3(0.3f, s.RoofHeight + 0.08f, 0f));
                right.Transform.LocalScale = new Vector3(0.55f, 0.14f, 0.28f);
                beaconB = right.AddComponent(new MeshRenderer(Meshes.Box, PoliceBlue));
            }
        }

        var controller = car.GetComponent<CarController>();
        for (int i = 0; i < 4; i++)
        {
            var wheel = Child(car.Transform, i switch { 0 => "Wheel FL", 1 => "Wheel FR", 2 => "Wheel RL", _ => "Wheel RR" },
                controller?.WheelLocalMount(i) ?? Vector3.Zero);
            bool left = i is CarController.FrontLeft or CarController.RearLeft;
            // The tyre's axis is the wheel's X; the hub sits on its outer face, with a bar that shows the spin.
            var tyre = Child(wheel.Transform, "Tyre", Vector3.Zero);
            tyre.AddComponent(new MeshRenderer(parts.Wheel, Tyre));
            var hub = Child(wheel.Transform, "Hub", new Vector3(left ? -0.115f : 0.115f, 0f, 0f));
            hub.AddComponent(new MeshRenderer(parts.HubCap, Hub));
            if (controller is not null) controller.wheelVisuals[i] = wheel.Transform;
        }
        var lights = car.AddComponent(new CarLights { tailLights = tails, beaconA = beaconA, beaconB = beaconB });
        return lights;
    }

    private static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(parent.World, name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    private static Parts PartsOf(CarKind kind)
    {
        if (ByKind.TryGetValue(kind.Name, out var parts)) return parts;
        var s = kind.Shape;
        float hw = s.Width * 0.5f, hl = s.Length * 0.5f;

        var shell = new MeshBuilder();
        // Lower body from the sills to the belt line, a little narrower at the sills.
        Prism(shell, s.SillHeight + 0.08f, s.BeltHeight, -hl, hl, -hl, hl, hw, hw, null);
        Prism(shell, s.SillHeight, s.SillHeight + 0.08f, -hl + 0.12f, hl - 0.12f, -hl, hl, hw - 0.06f, hw, null);
        // Roof slab over the cabin.
        float cabinFront = hl - s.HoodLength, cabinBack = -hl + s.TrunkLength;
        float roofFront = cabinFront - s.WindscreenRake, roofBack = cabinBack + s.RearRake;
        shell.Box(new Vector3(0f, s.RoofHeight + 0.03f, (roofFront + roofBack) * 0.5f), new Vector3(s.Width * 0.84f, 0.06f, roofFront - roofBack + 0.06f));

        var trim = new MeshBuilder();
        // The glass cabin between belt and roof.
        Prism(trim, s.BeltHeight, s.RoofHeight, cabinBack, cabinFront, roofBack, roofFront, hw * 0.94f, hw * 0.84f, Glass);
        // Bumpers, grille and the dark band along the sills.
        float bumperY = s.SillHeight + 0.14f;
        trim.Box(new Vector3(0f, bumperY, hl + 0.04f), new Vector3(s.Width + 0.04f, 0.2f, 0.14f), Rubber);
        trim.Box(new Vector3(0f, bumperY, -hl - 0.04f), new Vector3(s.Width + 0.04f, 0.2f, 0.14f), Rubber);
        trim.Box(new Vector3(0f, (bumperY + s.BeltHeight) * 0.5f + 0.04f, hl + 0.005f), new Vector3(s.Width * 0.42f, 0.16f, 0.02f), Chrome);
        trim.Box(new Vector3(hw + 0.005f, s.SillHeight + 0.05f, 0f), new Vector3(0.02f, 0.1f, s.Length * 0.7f), Rubber);
        trim.Box(new Vector3(-hw - 0.005f, s.SillHeight + 0.05f, 0f), new Vector3(0.02f, 0.1f, s.Length * 0.7f), Rubber);
        if (s.Extra == CarExtra.PoliceLights)
        {
            // Dark doors on the white car, and the bar that carries the beacons.
            trim.Box(new Vector3(hw + 0.006f, (s.SillHeight + s.BeltHeight) * 0.5f, (cabinFront + cabinBack) * 0.5f), new Vector3(0.02f, s.BeltHeight - s.SillHeight - 0.2f, cabinFront - cabinBack), Police);
            trim.Box(new Vector3(-hw - 0.006f, (s.SillHeight + s.BeltHeight) * 0.5f, (cabinFront + cabinBack) * 0.5f), new Vector3(0.02f, s.BeltHeight - s.SillHeight - 0.2f, cabinFront - cabinBack), Police);
            trim.Box(new Vector3(0f, s.RoofHeight + 0.07f, 0f), new Vector3(1.25f, 0.04f, 0.3f), Rubber);
        }

        // Lights: quads a hair in front of the nose and behind the tail.
        float lightY = s.BeltHeight - 0.16f;
        var heads = new MeshBuilder();
        foreach (float x in (ReadOnlySpan<float>)[-hw + 0.28f, hw - 0.28f])
            FacingQuad(heads, new Vector3(x, lightY, hl + 0.012f), 0.34f, 0.13f, front: true);
        var tails = new MeshBuilder();
        foreach (float x in (ReadOnlySpan<float>)[-hw + 0.22f, hw - 0.22f])
            FacingQuad(tails, new Vector3(x, lightY + 0.02f, -hl - 0.012f), 0.3f, 0.15f, front: false);

        // A wheel: a short cylinder lying along X, and a hub with a bar across it.
        var wheel = Cylinder(s.WheelRadius, 0.22f, 12);
        var hubCap = new MeshBuilder()
            .Box(Vector3.Zero, new Vector3(0.02f, s.WheelRadius * 1.1f, s.WheelRadius * 1.1f))
            .Box(new Vector3(0.015f, 0f, 0f), new Vector3(0.02f, s.WheelRadius * 1.2f, 0.08f)).Build("Car Hub");

        Mesh? sign = null;
        if (s.Extra == CarExtra.TaxiSign)
            sign = new MeshBuilder().Box(new Vector3(0f, s.RoofHeight + 0.16f, (roofFront + roofBack) * 0.5f), new Vector3(0.7f, 0.2f, 0.26f)).Build("Taxi Sign");
        else if (s.Extra == CarExtra.PoliceLights) sign = Meshes.Box;

        parts = new Parts(shell.Build(kind.Name + " Shell"), trim.Build(kind.Name + " Trim"), heads.Build(kind.Name + " Head Lights"),
            tails.Build(kind.Name + " Tail Lights"), wheel, hubCap, sign);
        ByKind[kind.Name] = parts;
        return parts;
    }

    /// <summary>
    /// A closed solid between two heights: its bottom spans z0..z1 at half width w0, its top z2..z3 at w1
    /// (a cabin whose windscreen leans back when z3 &lt; z1).
    /// </summary>
    private static void Prism(MeshBuilder b, float y0, float y1, float z0, float z1, float z2, float z3, float w0, float w1, Color? color)
    {
        var p0 = new Vector3(-w0, y0, z0); var p1 = new Vector3(w0, y0, z0); var p2 = new Vector3(w0, y0, z1); var p3 = new Vector3(-w0, y0, z1);
        var q0 = new Vector3(-w1, y1, z2); var q1 = new Vector3(w1, y1, z2); var q2 = new Vector3(w1, y1, z3); var q3 = new Vector3(-w1, y1, z3);
        b.Quad(q0, q3, q2, q1, color); // top
        b.Quad(p0, p1, p2, p3, color); // bottom
        b.Quad(p3, p2, q2, q3, color); // front (+Z)
        b.Quad(p1, p0, q0, q1, color); // back (-Z)
        b.Quad(p2, p1, q1, q2, color); // right (+X)
        b.Quad(p0, p3, q3, q0, color); // left (-X)
    }

    private static void FacingQuad(MeshBuilder b, Vector3 c, float w, float h, bool front)
    {
        float x = w * 0.5f, y = h * 0.5f;
        if (front) b.Quad(c + new Vector3(x, -y, 0), c + new Vector3(x, y, 0), c + new Vector3(-x, y, 0), c + new Vector3(-x, -y, 0));
        else b.Quad(c + new Vector3(-x, -y, 0), c + new Vector3(-x, y, 0), c + new Vector3(x, y, 0), c + new Vector3(x, -y, 0));
    }

    private static Mesh Cylinder(float radius, float width, int segments)
    {
        var b = new MeshBuilder();
        float hx = width * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var r0 = new Vector3(0f, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius);
            var r1 = new Vector3(0f, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            var l = new Vector3(-hx, 0, 0); var r = new Vector3(hx, 0, 0);
            b.Quad(l + r0, l + r1, r + r1, r + r0);
            b.Triangle(r, r + r0, r + r1);
            b.Triangle(l, l + r1, l + r0);
        }
        return b.Build("Car Wheel");
    }
}
