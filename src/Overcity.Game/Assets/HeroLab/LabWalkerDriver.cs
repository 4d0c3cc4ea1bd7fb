using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Game.Hero;

namespace Overcity.Game.Assets.HeroLab;

/// <summary>
/// Walks a character round a loop of way points through the same controller the hero uses, with a
/// seeded pace and a short pause now and then at a corner. A knocked-down walker gets up by itself,
/// since the controller stands a body up on the next movement command; a dead one is left alone.
/// </summary>
internal sealed class LabWalkerDriver : Behaviour
{
    /// <summary>Within this distance of a way point the walker heads for the next one.</summary>
    public const float ArriveDistance = 0.8f;

    public Vector3[] WayPoints = [];
    /// <summary>Length of the movement command: about 0.5 walks, 1 runs.</summary>
    public float Pace = 0.5f;
    public float PauseChance = 0.25f;

    private ThirdPersonCharacter? character;
    private CharLife? life;
    private int target;
    private float pause;

    public int Target => target;

    protected override void Start()
    {
        character = GetComponent<ThirdPersonCharacter>();
        life = GetComponent<CharLife>();
        if (WayPoints.Length == 0) return;
        // Start towards the nearest way point, so a walker placed anywhere on its loop joins it at once.
        float best = float.MaxValue;
        for (int i = 0; i < WayPoints.Length; i++)
        {
            float d = FlatDistance(Transform.Position, WayPoints[i]);
            if (d < best) { best = d; target = i; }
        }
    }

    protected override void FixedUpdate()
    {
        var c = character;
        if (c is null || !c.IsAlive() || WayPoints.Length == 0) return;
        if (life is not null && life.IsDead)
        {
            c.Move(Vector3.Zero, false, false);
            return;
        }
        if (pause > 0f)
        {
            pause -= Time.FixedDeltaTime;
            c.Move(Vector3.Zero, false, false);
            return;
        }
        var here = Transform.Position;
        if (FlatDistance(here, WayPoints[target]) < ArriveDistance)
        {
            target = (target + 1) % WayPoints.Length;
            var rng = World.Random.Simulation;
            if (rng.Chance(PauseChance)) pause = rng.Range(0.6f, 2.2f);
        }
        var to = WayPoints[target] - here;
        var direction = MathX.SafeNormalize(to with { Y = 0f });
        c.Move(direction * Pace, false, false);
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
