using System.Collections;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Game.Hero;

namespace Overcity.Game.City.People;

/// <summary>
/// Keeps passers-by around the camera: every half second it removes those left behind beyond its radius
/// and, one every 0.1 s, creates the missing ones from the catalogue at its markers (its descendants)
/// that are near but out of plain sight and clear of bodies, announcing each one on the event hub.
/// </summary>
public class FootPassangersGenerator : Behaviour
{
    public const float SpawnPause = 0.1f;
    public const float FreeRadius = 5f;
    public const float GroundReach = 3f;

    public List<Transform> spawnPoints = [];
    public List<GameObject> spawnedObjects = [];
    public int limit = 7;
    public float spawnDistance = 80f;
    public float spawnInterval = 0.5f;
    public bool enableOnStart;

    private Routine? routine;
    private readonly List<Transform> candidates = [];
    private WaitForSeconds? pause, cycle;

    protected override void Start()
    {
        SpawnerMarkers.Collect(Transform, spawnPoints, deep: true);
        if (enableOnStart) StartGenerate();
    }

    public virtual void StartGenerate()
    {
        if (spawnPoints.Count == 0) return;
        StopRoutine(routine);
        routine = StartRoutine(SpawnObjects());
    }

    public virtual void StopGenerate()
    {
        StopRoutine(routine);
        routine = null;
    }

    public virtual IEnumerator SpawnObjects()
    {
        pause ??= new WaitForSeconds(SpawnPause);
        cycle ??= new WaitForSeconds(spawnInterval);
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
                if (camera is not null && FindSpawnPoint(camera) is { } point)
                {
                    var go = SpawnNewObject(point);
                    if (go is not null)
                    {
                        Announce(go);
                        Ground(go);
                    }
                    counted = true;
                }
                yield return pause;
                if (counted) i++;
            }
            yield return cycle;
        }
    }

    /// <summary>A passer-by of the catalogue at the marker, registered; null when the catalogue has none.</summary>
    public virtual GameObject? SpawnNewObject(Transform point) => SpawnNewObject(point.Position, point.Rotation);

    public virtual GameObject? SpawnNewObject(Vector3 position, Quaternion rotation)
    {
        var template = NpcAsset.Instance.GetRandomNpc(NpcTypes.NpcType.footPassangers);
        var go = PeoplePool.Of(World).Take(template, StandingSpot.Near(Physics.Current, position), rotation);
        spawnedObjects.Add(go);
        return go;
    }

    private static void Announce(GameObject go)
    {
        var hub = NPCEventMaster.Instance;
        if (hub is not null && go.GetComponent<CharLife>() is { } life) hub.RaiseSpawned(life);
    }

    private static void Ground(GameObject go)
    {
        var from = go.Transform.Position;
        var self = go.GetComponent<Rigidbody>();
        if (Physics.Current.Raycast(from, -Vector3.UnitY, out var hit, GroundReach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, self))
            go.Transform.Position = hit.Point;
    }

    private Transform? FindSpawnPoint(Camera camera)
    {
        var eye = camera.Transform.Position;
        candidates.Clear();
        foreach (var p in spawnPoints)
        {
            if (!p.IsAlive()) continue;
            var at = p.Position;
            if (Vector3.Distance(at, eye) < spawnDistance && SpawnView.HiddenFrom(at, camera, spawnDistance)) candidates.Add(p);
        }
        if (candidates.Count == 0) return null;
        var pick = candidates[PeopleRandom.Of(World).Range(0, candidates.Count)];
        return SpawnView.FreeSpace(pick.Position, FreeRadius) ? pick : null;
    }

    /// <summary>Drops those that are gone and sends away those left beyond the radius (exactly on it stays).</summary>
    public void RemoveFarObjects()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var eye = camera.Transform.Position;
        var pool = PeoplePool.Of(World);
        for (int i = 0; i < spawnedObjects.Count; i++)
        {
            var go = spawnedObjects[i];
            bool gone = !go.IsAlive() || !go.ActiveSelf;
            if (!gone && Vector3.Distance(go.Transform.Position, eye) > spawnDistance)
            {
                pool.Release(go);
                gone = true;
            }
            if (!gone) continue;
            spawnedObjects.RemoveAt(i);
            i--;
        }
    }
}

/// <summary>Spawner markers: collected at start, drawn only while the scene is edited.</summary>
internal static class SpawnerMarkers
{
    public static void Collect(Transform spawner, List<Transform> into, bool deep)
    {
        DropRenderer(spawner.GameObject);
        into.Clear();
        if (deep) CollectDeep(spawner, into);
        else
            for (int i = 0; i < spawner.ChildCount; i++) Add(spawner.GetChild(i), into);
    }

    private static void CollectDeep(Transform t, List<Transform> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Add(child, into);
            CollectDeep(child, into);
        }
    }

    private static void Add(Transform t, List<Transform> into)
    {
        DropRenderer(t.GameObject);
        into.Add(t);
    }

    private static void DropRenderer(GameObject go)
    {
        if (go.GetComponent<MeshRenderer>() is { } r) SceneEntity.Destroy(r);
    }
}
