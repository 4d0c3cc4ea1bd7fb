using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;
using Overcity.Game.Hero;
using Overcity.Game.Quests;

namespace Overcity.Game.Story.Objectives;

/// <summary>
/// "Hold the position": a volume the hero must stay in for <see cref="time"/> seconds; leaving it starts
/// the count over. The seconds left float over the zone, turned to read from the camera.
/// </summary>
public sealed class HoldThePos : Behaviour, ITriggerHandler
{
    public float time = 20f;
    public Text? tm;
    public float maxTime;
    public bool stay;

    private int shown = int.MinValue;
    // The hero's capsule and limbs come and go one by one: he is inside while any of them is.
    private readonly HashSet<Collider> inside = [];

    protected override void Start()
    {
        maxTime = time;
        var parent = Transform.Parent;
        tm ??= parent?.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        Show(null);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!IsHero(other)) return;
        inside.Add(other);
        stay = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!inside.Remove(other) || inside.Count > 0) return;
        stay = false;
        time = maxTime;
        Show(null);
    }

    private static bool IsHero(Collider other) =>
        other.IsAlive() && other.GameObject.GetComponentInParent<CharParameters>() is not null;

    protected override void Update()
    {
        if (!stay) return;
        // A collider that went away inside (a limb turned off) no longer holds the zone.
        inside.RemoveWhere(c => !c.IsAlive() || !c.IsActiveAndEnabled);
        if (inside.Count == 0)
        {
            stay = false;
            time = maxTime;
            Show(null);
            return;
        }
        time -= Time.DeltaTime;
        if (time < 0f)
        {
            GetComponentInParent<IQuestGoal>()?.Completed(true);
            return;
        }
        Show((int)time);
        if (tm is null || Camera.Main is not { } camera) return;
        // Facing the camera, then half a turn about the zone's up, so the digits read the right way round.
        var look = camera.Transform.Position - tm.Transform.Position;
        look.Y = 0f;
        if (look.LengthSquared() > 1e-4f) tm.Transform.Rotation = Rotation.LookRotation(look) * Rotation.Euler(0f, 180f, 0f);
    }

    private void Show(int? seconds)
    {
        if (tm is null) return;
        int value = seconds ?? int.MinValue;
        if (value == shown) return;
        shown = value;
        tm.Value = seconds is { } s ? s.ToString(CultureInfo.InvariantCulture) : "";
    }
}
