using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Rendering;

namespace Overcity.Game.Quests.Jobs;

/// <summary>
/// Leave an area: a round volume (centred on the camera at the start when asked) that ends its quest
/// with success once the hero, on foot or in the car he drives, has left it. The test runs once a frame
/// on the player's one position, so a car's several colliders cannot end it twice.
/// </summary>
public sealed class LiveAreaJob : Behaviour
{
    public bool startCenterInPlayerPos;
    public float radius = 60f;

    private bool inside;

    public bool HeroInside => inside;

    protected override void Start()
    {
        if (startCenterInPlayerPos && Camera.Main is { } cam) Transform.Position = cam.Transform.Position with { Y = 0f };
        inside = HeroWhereabouts.TryPosition(World, out var p) && Flat(p) <= radius;
    }

    protected override void Update()
    {
        if (!HeroWhereabouts.TryPosition(World, out var p)) return;
        bool nowInside = Flat(p) <= radius;
        if (inside && !nowInside) QuestLookup.Nearest(this)?.Completed(true);
        inside = nowInside;
    }

    private float Flat(Vector3 p)
    {
        var d = p - Transform.Position;
        d.Y = 0f;
        return d.Length();
    }
}
