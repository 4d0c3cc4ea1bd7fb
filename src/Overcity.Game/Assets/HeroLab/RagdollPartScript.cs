using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;

namespace Overcity.Game.Assets.HeroLab;

/// <summary>
/// One body part of a <see cref="StairDismount"/> character: a knock from anything outside the character
/// faster than <see cref="ScoringSpeed"/> scores its rounded speed × 100, logged and shown over the part.
/// </summary>
public sealed class RagdollPartScript : Behaviour, ICollisionHandler
{
    public const float ScoringSpeed = 4f;

    public StairDismount? mainScript;

    public void OnCollisionEnter(Collision collision)
    {
        if (mainScript is null || !mainScript.IsAlive()) return;
        var other = collision.Collider;
        if (other.Transform.Root == Transform.Root) return;
        float speed = collision.RelativeVelocity.Length();
        if (!(speed > ScoringSpeed)) return;
        int points = (int)MathF.Round(speed) * 100;
        Log.Info(GameObject.Name + " collided with " + other.GameObject.Name + ", giving score " + points);
        mainScript.Score(points, Transform.Position);
    }
}
