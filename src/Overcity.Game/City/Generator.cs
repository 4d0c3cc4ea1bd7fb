using System.Collections;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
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
public class Generator : Behaviour
{
    public const float FreeSpaceRadius = 5f;
    public const float GroundRayLength = 3f;
    public const float AttemptPause = 0.1f;

    public Template[] templates = [];
    public List<Transform> spawnPoints = [];
    public List<GameObject> spawnedObjects = [];
    public int limit = 7;
    public float spawnDistance = 80f;
    public float spawnInterval = 0.5f;
    public bool enableOnStart;

    private Routine? routine;
    private readonly List<Transform> candidates = [];
    private readonly Collider[] nearby = new Collider[64];
    private readonly RaycastHit[] groundHits = new RaycastHit[8];
    private WaitForSeconds? pause, interval;
    private float intervalSeconds = float.NaN;

    public bool IsGenerating => routine is { IsRunning: true };

    protected override void Start()
    {
        // Markers are not drawn in the game.
        if (GetComponent<MeshRenderer>() is { } own) Destroy(own);
        spawnPoints.Clear();
        CollectDescendants(Transform);
        if (enableOnStart) StartGenerate();
    }

    private void CollectDescendants(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.GetComponent<MeshRenderer>() is { } r) Destroy(r);
            spawnPoints.Add(child);
            CollectDescendants(child);
        }
    }

    /// <summary>The spawning routine: remove far objects, then fill up to the limit, one attempt every 0.1 s.</summary>
    public virtual IEnumerator SpawnObjects()
    {
        pause ??= new WaitForSeconds(AttemptPause);
        while (true)
        {
            RemoveFarObjects();
            if (spawnedObjects.Count < limit) yield return null;
            int spawnCount = limit - spawnedObjects.Count;
            int i = 0;
            while (i < spawnCount)
            {
                bool counted = false;
                var camera = Camera.Main;
                var point = camera is null ? null : FindSpawnPoint(camera);
                if (point is not null)
                {
                    counted = true;
                    // A broken template or catalogue costs this attempt, not the spawner.
                    try
                    {
                        var made = SpawnNewObject(point);
                        if (made is not null) Ground(made);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, $"[Generator] \"{Name}\" could not make an object; it tries again");
                    }
                }
                yield return pause;
                if (counted) i++;
            }
            if (intervalSeconds != spawnInterval)
            {
                interval = new WaitForSeconds(spawnInterval);
                intervalSeconds = spawnInterval;
            }
            yield return interval;
        }
    }

    /// <summary>Makes a uniformly drawn template at a place and registers it; null with no templates.</summary>
    public virtual GameObject? SpawnNewObject(Vector3 position, Quaternion rotation)
    {
        if (templates is null || templates.Length == 0) return null;
        var template = templates[World.Random.Simulation.Range(0, templates.Length)];
        if (template is null) throw new InvalidOperationException("the spawner has an empty template slot");
        var made = World.Instantiate(template, position, rotation);
        spawnedObjects.Add(made);
        return made;
    }

    public virtual GameObject? SpawnNewObject(Transform point) => SpawnNewObject(point.Position, point.Rotation);

    /// <summary>Starts the routine anew (one runs at a time); does nothing without spawn points.</summary>
    public virtual void StartGenerate()
    {
        if (spawnPoints.Count == 0) return;
        StopRoutine(routine);
        routine = StartRoutine(SpawnObjects());
    }

    /// <summary>Stops the routine; what it made stays.</summary>
    public virtual void StopGenerate()
    {
        StopRoutine(routine);
        routine = null;
    }

    /// <summary>A spawn point near the camera where a new object would not pop up in plain sight, or null.</summary>
    public Transform? FindSpawnPoint(Camera camera)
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

    /// <summary>Drops entries whose object is gone and destroys those beyond the radius (an object right on it stays).</summary>
    public void RemoveFarObjects()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var eye = camera.Transform.Position;
        for (int i = 0; i < spawnedObjects.Count; i++)
        {
            var o = spawnedObjects[i];
            if (!o.IsAlive()) { spawnedObjects.RemoveAt(i--); continue; }
            if (Vector3.Distance(o.Transform.Position, eye) > spawnDistance)
            {
                Destroy(o);
                spawnedObjects.RemoveAt(i--);
            }
        }
    }
}
