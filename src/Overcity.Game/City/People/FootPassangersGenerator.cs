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
public class FootPassangersGenerator : Spawner
{
    public const float FreeRadius = 5f;
    public const float GroundReach = 3f;

    private readonly List<Transform> candidates = [];

    /// <summary>A passer-by of the catalogue at the marker, registered.</summary>
    public override GameObject? SpawnNewObject(Vector3 position, Quaternion rotation)
    {
        var template = NpcAsset.Instance.GetRandomNpc(NpcTypes.NpcType.footPassangers);
        var go = PeoplePool.Of(World).Take(template, StandingSpot.Near(Physics.Current, position), rotation);
        spawnedObjects.Add(go);
        return go;
    }

    protected override void Placed(GameObject made)
    {
        Announce(made);
        Ground(made);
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
        // Only a surface within GroundReach below the marker is found; with no hit the person
        // stays at the marker's height.
        if (Physics.Current.Raycast(from, -Vector3.UnitY, out var hit, GroundReach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, self))
            go.Transform.Position = hit.Point;
    }

    public override Transform? FindSpawnPoint(Camera camera)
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

    /// <summary>A passer-by taken back to the pool is inactive: it is no longer this spawner's.</summary>
    protected override bool IsGone(GameObject o) => !o.IsAlive() || !o.ActiveSelf;

    protected override void SendAway(GameObject left) => PeoplePool.Of(World).Release(left);
}
