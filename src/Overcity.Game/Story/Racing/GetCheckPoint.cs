using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Game.City;

namespace Overcity.Game.Story.Racing;

/// <summary>
/// A checkpoint of a race: a glowing ring and beam with a sphere trigger and a minimap mark. Whatever
/// drives into it is announced on <see cref="OnEvenetTriggerEnter"/> with its root object; the race
/// decides what that means. The last checkpoint of its course is the finish.
/// </summary>
public sealed class GetCheckPoint : Behaviour, ITriggerHandler
{
    public delegate void EvenTriggerEnter(GetCheckPoint checkPoint, GameObject car, MeshRenderer? meshRenderer);

    public static event EvenTriggerEnter? OnEvenetTriggerEnter;

    public bool isFinishPoint;
    public MeshRenderer? m_meshRenderer;

    static GetCheckPoint() => RunReset.Register<GetCheckPoint>(() => OnEvenetTriggerEnter = null);

    protected override void Awake() => m_meshRenderer ??= GetComponentInChildren<MeshRenderer>(includeInactive: true);

    protected override void OnEnable()
    {
        var parent = Transform.Parent;
        isFinishPoint = parent is not null && parent.GetChild(parent.ChildCount - 1) == Transform;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive()) return;
        OnEvenetTriggerEnter?.Invoke(this, other.GameObject.Transform.Root.GameObject, m_meshRenderer);
    }

    /// <summary>Shows or hides the ring and its minimap mark together.</summary>
    public void Reveal(bool shown)
    {
        // Also while its quest is still being built, before Awake has found the ring.
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = shown;
        if (GetComponent<IndicateObjOnMap>() is { } mark) mark.Enabled = shown;
    }

    /// <summary>Turns the sphere trigger on or off.</summary>
    public void Arm(bool armed)
    {
        if (GetComponent<SphereCollider>() is { } trigger) trigger.Enabled = armed;
    }
}
