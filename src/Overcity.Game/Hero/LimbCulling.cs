using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Rendering;

namespace Overcity.Game.Hero;

/// <summary>
/// Keeps the limb bodies of people in the simulation only where they matter: while a body is limp or
/// getting up, and within <see cref="NearRadius"/> of the camera. Farther off, an animated person's limbs
/// leave the simulation (its capsule still carries it, meets cars and stops shots), so nobody pays each
/// step for bodies riding on bones nobody looks at closely. Coming nearer or going limp brings them back
/// at once, on the bones.
/// </summary>
public sealed class LimbCulling : EngineSystem
{
    /// <summary>Limbs come back inside this distance from the camera...</summary>
    public float NearRadius { get; set; } = 30f;
    /// <summary>...and leave beyond this one, so a person at the edge does not flicker in and out.</summary>
    public float FarRadius { get; set; } = 36f;

    private readonly List<RagdollHelper> people = new(128);

    /// <summary>After the animator has posed the bones and before the physics step takes the limbs along.</summary>
    public override int Order => 90;

    public static LimbCulling Of(World world) => world.GetOrAddSystem<LimbCulling>();

    public int Count => people.Count;

    internal void Add(RagdollHelper person)
    {
        if (!people.Contains(person)) people.Add(person);
    }

    internal void Remove(RagdollHelper person) => people.Remove(person);

    public override void FixedStep(float dt)
    {
        var camera = Camera.Main;
        bool everyone = camera is null || !camera.IsActiveAndEnabled;
        var eye = everyone ? Vector3.Zero : camera!.Transform.Position;
        float near = NearRadius * NearRadius, far = FarRadius * FarRadius;
        for (int i = 0; i < people.Count; i++)
        {
            var p = people[i];
            if (everyone || p.state != RagdollHelper.RagdollState.animated)
            {
                p.SetLimbsInWorld(true);
                continue;
            }
            float d = Vector3.DistanceSquared(p.Transform.Position, eye);
            if (d < near) p.SetLimbsInWorld(true);
            else if (d > far) p.SetLimbsInWorld(false);
        }
    }
}
