using Overcity.Engine.Core;

namespace Overcity.Game.City;

/// <summary>Shows its object on the minimap: while enabled it holds the first free mark of the scene.</summary>
public sealed class IndicateObjOnMap : Behaviour
{
    public MiniMapMark? mark;

    public MiniMapMark? Mark => mark;

    protected override void OnEnable()
    {
        if (mark is not null) return;
        foreach (var m in World.FindObjectsOfType<MiniMapMark>(includeInactive: true))
        {
            if (m.reserved || (m.target is not null && m.target.GameObject.IsAlive())) continue;
            m.target = Transform;
            mark = m;
            return;
        }
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (mark is null) return;
        if (mark.target == Transform) mark.target = null;
        mark = null;
    }
}
