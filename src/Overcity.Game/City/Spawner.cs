using System.Collections;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.City;

/// <summary>
/// What every spawner of the city shares: its markers (all its descendants, collected at start), the
/// objects it keeps alive round the main camera, and the routine that between cycles removes those left
/// behind and fills up to <see cref="limit"/>, one attempt every 0.1 s. A spawner says where a new object
/// may appear, how it is made and set down, and how one left behind goes.
/// </summary>
public abstract class Spawner : Behaviour
{
    public const float AttemptPause = 0.1f;

    public List<Transform> spawnPoints = [];
    public List<GameObject> spawnedObjects = [];
    public int limit = 7;
    public float spawnDistance = 80f;
    public float spawnInterval = 0.5f;
    public bool enableOnStart;

    private Routine? routine;
    private WaitForSeconds? pause, interval;
    private float intervalSeconds = float.NaN;

    public bool IsGenerating => routine is { IsRunning: true };

    protected override void Start()
    {
        SpawnerMarkers.Collect(Transform, spawnPoints, deep: true);
        if (enableOnStart) StartGenerate();
    }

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
                        if (made is not null) Placed(made);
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

    /// <summary>A marker near the camera where a new object would not pop up in plain sight, or null.</summary>
    public abstract Transform? FindSpawnPoint(Camera camera);

    public virtual GameObject? SpawnNewObject(Transform point) => SpawnNewObject(point.Position, point.Rotation);

    /// <summary>Makes a new object at a place and adds it to <see cref="spawnedObjects"/>; null when there is nothing to make.</summary>
    public abstract GameObject? SpawnNewObject(Vector3 position, Quaternion rotation);

    /// <summary>What happens to an object just made: set down on the ground, announced.</summary>
    protected abstract void Placed(GameObject made);

    /// <summary>Drops entries whose object is gone and sends away those beyond the radius (an object right on it stays).</summary>
    public void RemoveFarObjects()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var eye = camera.Transform.Position;
        for (int i = 0; i < spawnedObjects.Count; i++)
        {
            var o = spawnedObjects[i];
            bool gone = IsGone(o);
            if (!gone && Vector3.Distance(o.Transform.Position, eye) > spawnDistance)
            {
                SendAway(o);
                gone = true;
            }
            if (!gone) continue;
            spawnedObjects.RemoveAt(i);
            i--;
        }
    }

    /// <summary>Whether an object of the list is no longer this spawner's (destroyed, by default).</summary>
    protected virtual bool IsGone(GameObject o) => !o.IsAlive();

    /// <summary>Takes away an object left behind beyond the radius.</summary>
    protected abstract void SendAway(GameObject left);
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
