using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.City.People;

/// <summary>An empty marker under a <see cref="Peshehodes"/> spawner: the spawner takes every child as a point, so the marker only names it.</summary>
public sealed class Peshehod_mark : Behaviour;

/// <summary>
/// A simple spawner of passers-by on a 1.3 s tick: it puts one of its templates at the first of its
/// markers (direct children) that lies between half its radius and its radius from the camera and has no
/// body within 3 m, or, when there is nothing to create, sends away those left beyond the radius.
/// </summary>
public sealed class Peshehodes : Behaviour
{
    public const float FreeRadius = 3f;
    public const float GroundReach = 3f;

    public Template[] chars_prefs = [];
    public int limit = 5;
    public float dist = 50f;
    public Transform[] marks = [];
    public List<GameObject> chars = [];
    public float intr = 1.3f;
    public float t1;

    private readonly List<Transform> scratch = [];

    protected override void Start()
    {
        t1 = intr * PeopleRandom.Of(World).Value;
        SpawnerMarkers.Collect(Transform, scratch, deep: false);
        marks = [.. scratch];
    }

    protected override void Update()
    {
        t1 += Time.DeltaTime;
        if (t1 < intr) return;
        var camera = Camera.Main;
        if (camera is null) return;
        t1 = 0f;
        if (!TrySpawn(camera.Transform.Position)) RemoveFar(camera.Transform.Position);
    }

    private bool TrySpawn(Vector3 eye)
    {
        if (chars.Count >= limit || chars_prefs.Length == 0) return false;
        foreach (var mark in marks)
        {
            if (!mark.IsAlive()) continue;
            float d = Vector3.Distance(mark.Position, eye);
            if (!(d > dist / 2f && d < dist)) continue;
            if (!SpawnView.FreeSpace(mark.Position, FreeRadius)) continue;
            if (!Physics.Current.Raycast(mark.Position, -Vector3.UnitY, out var hit, GroundReach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) continue;
            var template = chars_prefs[PeopleRandom.Of(World).Range(0, chars_prefs.Length)];
            chars.Add(PeoplePool.Of(World).Take(template, hit.Point, mark.Rotation));
            return true;
        }
        return false;
    }

    private void RemoveFar(Vector3 eye)
    {
        var pool = PeoplePool.Of(World);
        for (int i = 0; i < chars.Count; i++)
        {
            var go = chars[i];
            bool gone = !go.IsAlive() || !go.ActiveSelf;
            if (!gone && Vector3.Distance(go.Transform.Position, eye) > dist)
            {
                pool.Release(go);
                gone = true;
            }
            if (!gone) continue;
            chars.RemoveAt(i);
            i--;
        }
    }
}
