using System.Numerics;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are cached and
/// recomputed only after something above changes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = [];
    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    /// <summary>Bumped on every change; renderers and physics use it to skip unchanged objects.</summary>
    public int Version { get; private set; }

    /// <summary>Static colliders on this object: told when it moves, so the physics never has to look every step.</summary>
    internal List<Physics.Collider>? staticWatchers;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = SafeRotation(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(localRotation);
        set => LocalRotation = Mathematics.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    /// <summary>Scale as seen in the world (exact without skew).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathematics.Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = Mathematics.Rotation.Euler(eulerDegrees);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = Mathematics.Rotation.LookRotation(dir, up);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        // A torn-down object is in no list that would ever clean it up again.
        if (destroyed || (newParent is not null && newParent.destroyed))
        {
            var gone = destroyed ? GameObject.Name : newParent!.GameObject.Name;
            Log.Warning($"[Transform] \"{GameObject.Name}\" was not moved under \"{newParent?.GameObject.Name ?? "the scene"}\": \"{gone}\" has been destroyed.");
            return;
        }

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var oldParent = parent;
        oldParent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            localPosition = newParent is null ? pos : newParent.InverseTransformPoint(pos);
            localRotation = newParent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        // Last: the enable and disable hooks this may run see the final pose and may change it.
        GameObject.World.OnParentChanged(GameObject, oldParent);
    }

    /// <summary>Finds a child by name; a path "a/b" descends through children.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.GameObject.Name == part && !c.GameObject.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search below this transform for a descendant with the given name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.IsDestroyed) continue;
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public int SiblingIndex
    {
        get => parent?.children.IndexOf(this) ?? GameObject.Scene.IndexOfRoot(GameObject);
        set
        {
            if (parent is null) return;
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
            Version++;
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>Detaches from the parent without hooks (the object is being torn down).</summary>
    internal void SetParentRawForDestroy()
    {
        // Children are torn down last first, so the search from the end finds them at once.
        if (parent is not null) World.RemoveFromEnd(parent.children, this);
        parent = null;
    }

    /// <summary>A unit quaternion; a zero or non-finite one (an unset field, a division by zero) is no rotation.</summary>
    private static Quaternion SafeRotation(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        return lengthSquared > 1e-12f && float.IsFinite(lengthSquared) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    private void MarkDirty()
    {
        Version++;
        if (staticWatchers is not null) NotifyStatics();
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        if (staticWatchers is not null) NotifyStatics();
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    private void NotifyStatics()
    {
        var w = staticWatchers!;
        for (int i = 0; i < w.Count; i++) w[i].StaticMoved();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
