using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;

namespace Overcity.Game.City.People;

/// <summary>What the camera sees, as the spawners of people ask it: is a point on screen, is it in plain sight.</summary>
public static class SpawnView
{
    /// <summary>True when the point projects in front of the camera and strictly inside the screen.</summary>
    public static bool InViewport(Vector3 point, Camera camera)
    {
        float w = Screen.Width, h = Screen.Height;
        var vp = camera.ViewProjection(w / MathF.Max(1f, h));
        if (!Projection.WorldToScreen(vp, point, w, h, out var screen, out float depth) || depth <= 0f) return false;
        return screen.X > 0f && screen.X < w && screen.Y > 0f && screen.Y < h;
    }

    /// <summary>
    /// A new person may appear at the point when the camera does not see it: off screen, far (beyond half
    /// the spawn radius), or behind something.
    /// </summary>
    public static bool HiddenFrom(Vector3 point, Camera camera, float spawnDistance)
    {
        if (!InViewport(point, camera)) return true;
        var eye = camera.Transform.Position;
        if (Vector3.Distance(eye, point) > spawnDistance / 2f) return true;
        return Physics.Current.Linecast(eye, point, out _, Layers.AllLayers, QueryTriggerInteraction.Ignore);
    }

    /// <summary>No body (a character, a car, anything that moves) has a collider within <paramref name="radius"/>.</summary>
    public static bool FreeSpace(Vector3 point, float radius)
    {
        var found = Buffer;
        int n = Physics.Current.OverlapSphereNonAlloc(point, radius, found, Layers.AllLayers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n; i++)
        {
            var c = found[i];
            if (c.AttachedRigidbody is not null || c.GetComponent<Rigidbody>() is not null) return false;
            if (c.Transform.Root.GameObject.GetComponent<Rigidbody>() is not null) return false;
        }
        return true;
    }

    private static readonly Collider[] Buffer = ScratchBuffers.Of(new Collider[256]);
}
