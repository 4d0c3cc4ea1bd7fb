using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.City;

/// <summary>
/// A spawner: keeps up to <see cref="limit"/> objects made from <see cref="templates"/> alive round the
/// main camera. Its spawn points are all its descendants; a new object appears at a point nearer than
/// <see cref="spawnDistance"/> that is off screen, far enough, or hidden behind something, with no moving
/// body within 5 m, and is set down on the ground below; objects that fall behind beyond the same
/// radius are removed between cycles. The car spawners build on it.
/// </summary>
public class Generator : Spawner
{
    public const float FreeSpaceRadius = 5f;
    public const float GroundRayLength = 3f;

    public Template[] templates = [];

    private readonly List<Transform> candidates = [];
    private readonly Collider[] nearby = new Collider[64];
    private readonly RaycastHit[] groundHits = new RaycastHit[8];

    /// <summary>Makes a uniformly drawn template at a place and registers it; null with no templates.</summary>
    public override GameObject? SpawnNewObject(Vector3 position, Quaternion rotation)
    {
        if (templates is null || templates.Length == 0) return null;
        var template = templates[World.Random.Simulation.Range(0, templates.Length)];
        if (template is null) throw new InvalidOperationException("the spawner has an empty template slot");
        var made = Make(template, position, rotation);
        spawnedObjects.Add(made);
        return made;
    }

    /// <summary>Builds an object of the template at the place (a spawner with a pool wakes one instead).</summary>
    protected virtual GameObject Make(Template template, Vector3 position, Quaternion rotation) => World.Instantiate(template, position, rotation);

    protected override void Placed(GameObject made) => Ground(made);

    protected override void SendAway(GameObject left) => Destroy(left);

    /// <summary>A spawn point near the camera where a new object would not pop up in plain sight, or null.</summary>
    public override Transform? FindSpawnPoint(Camera camera)
    {
        candidates.Clear();
        var eye = camera.Transform.Position;
        var view = UrbUtility.ScreenViewProjection(camera);
        for (int i = 0; i < spawnPoints.Count; i++)
        {
            var p = spawnPoints[i];
            if (p is null || !p.GameObject.IsAlive()) continue;
            float d = Vector3.Distance(p.Position, eye);
            if (d < spawnDistance && PassesVisibility(p.Position, d, eye, view)) candidates.Add(p);
        }
        if (candidates.Count == 0) return null;
        var pick = candidates[World.Random.Simulation.Range(0, candidates.Count)];
        return IsSpaceFree(pick.Position) ? pick : null;
    }

    /// <summary>Off screen, on screen but beyond half the radius, or nearer but hidden behind any collider.</summary>
    public bool PassesVisibility(Vector3 point, float distance, Vector3 eye, in Matrix4x4 view)
    {
        if (!UrbUtility.PointInViewport(point, view)) return true;
        if (distance > spawnDistance * 0.5f) return true;
        return Physics.Current.Linecast(eye, point, out _, Layers.AllLayers, QueryTriggerInteraction.Ignore);
    }

    /// <summary>Free unless a collider within 5 m, or the topmost parent of one, carries a physics body.</summary>
    public bool IsSpaceFree(Vector3 point)
    {
        int n = Physics.Current.OverlapSphereNonAlloc(point, FreeSpaceRadius, nearby);
        for (int i = 0; i < n; i++)
        {
            var c = nearby[i];
            if (c.AttachedRigidbody is not null) return false;
            var root = c.Transform;
            while (root.Parent is not null) root = root.Parent;
            if (root.GameObject.GetComponent<Rigidbody>() is not null) return false;
        }
        return true;
    }

    /// <summary>Sets a new object on whatever lies up to 3 m under it (not on itself).</summary>
    protected virtual void Ground(GameObject made)
    {
        var t = made.Transform;
        int n = Physics.Current.RaycastNonAlloc(t.Position, -Vector3.UnitY, groundHits, GroundRayLength, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            if (groundHits[i].Collider.Transform.IsChildOf(t)) continue;
            t.Position = groundHits[i].Point;
            return;
        }
    }
}
