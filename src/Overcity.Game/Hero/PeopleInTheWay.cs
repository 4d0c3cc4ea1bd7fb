using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.Hero;

/// <summary>
/// Keeps the chase camera's view of the hero clear of people: anybody standing between the camera and
/// the hero's head is not drawn until he is out of the way again (a bodyguard right behind the hero no
/// longer fills the screen). Only the drawing changes; the people stay where they are.
/// </summary>
public sealed class PeopleInTheWay
{
    /// <summary>How close to the line from the head to the camera a body must come to be in the way.</summary>
    public const float Reach = 0.35f;
    public const float SampleStep = 0.5f;

    private readonly Collider[] found = new Collider[32];
    /// <summary>Each hidden person, with the renderers this hid (what was hidden before stays hidden).</summary>
    private readonly Dictionary<Transform, List<MeshRenderer>> inTheWay = [];
    private readonly HashSet<Transform> seen = [];
    private readonly List<Transform> gone = [];
    /// <summary>The people hidden now.</summary>
    public IReadOnlyCollection<Transform> Hidden => inTheWay.Keys;

    /// <summary>Hides who stands between <paramref name="head"/> and <paramref name="camera"/>, and shows again who has moved away.</summary>
    public void Refresh(World world, Transform hero, Vector3 head, Vector3 camera)
    {
        seen.Clear();
        var physics = PhysicsSystem.Of(world);
        var line = camera - head;
        float length = line.Length();
        int samples = Math.Max(1, (int)MathF.Ceiling(length / SampleStep));
        // From just off the head (his own body is not in the way) to the camera.
        for (int s = 1; s <= samples; s++)
        {
            var at = head + line * (s / (float)samples);
            int n = physics.OverlapSphereNonAlloc(at, Reach, found, Layers.AllLayers, QueryTriggerInteraction.Ignore);
            for (int i = 0; i < n; i++)
            {
                var root = found[i].Transform.Root;
                if (root == hero || root.GameObject.GetComponent<CharLife>() is null) continue;
                seen.Add(root);
            }
            Array.Clear(found, 0, n);
        }
        foreach (var person in seen)
            if (!inTheWay.ContainsKey(person)) inTheWay[person] = Hide(person);
        gone.Clear();
        foreach (var person in inTheWay.Keys)
            if (!seen.Contains(person) || !person.IsAlive()) gone.Add(person);
        foreach (var person in gone)
        {
            foreach (var r in inTheWay[person])
                if (r.IsAlive()) r.Visible = true;
            inTheWay.Remove(person);
        }
    }

    /// <summary>Shows everybody hidden (the camera stops following).</summary>
    public void ShowAll()
    {
        foreach (var hid in inTheWay.Values)
            foreach (var r in hid)
                if (r.IsAlive()) r.Visible = true;
        inTheWay.Clear();
    }

    private static List<MeshRenderer> Hide(Transform person)
    {
        var all = new List<MeshRenderer>();
        person.GameObject.GetComponentsInChildren(all, includeInactive: false);
        all.RemoveAll(r => !r.Visible);
        foreach (var r in all) r.Visible = false;
        return all;
    }
}
