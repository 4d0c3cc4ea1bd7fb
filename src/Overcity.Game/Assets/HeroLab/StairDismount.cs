using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Physics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Game.Hero;
using Overcity.Game.City.People;

namespace Overcity.Game.Assets.HeroLab;

/// <summary>
/// Test harness for limp bodies: a click on one of the character's body parts (under the pointer, or under
/// the middle of the screen while the mouse looks around) knocks it limp and shoves that part along the
/// click's ray for a quarter of a second; Space stands it up again (unless it died of its falls). Scenery in front stops the click, the
/// hero never does. Every part scores the hard knocks it takes (see <see cref="RagdollPartScript"/>).
/// </summary>
public sealed class StairDismount : Behaviour
{
    /// <summary>How long a click keeps pushing the part it hit, and how hard (velocity change per frame).</summary>
    public const float ImpactDuration = 0.25f;
    public const float ImpactStrength = 2f;
    public const float ClickReach = 200f;
    /// <summary>How far off the ray a part may be and still take a click that went through the figure.</summary>
    public const float NearMiss = 0.35f;

    public float impactEndTime;
    public Rigidbody? impactTarget;
    public Vector3 impact;
    public int score;
    public Template? scoreTextTemplate = FloatingScore.Template;

    private readonly List<Rigidbody> bodies = [];
    private readonly RaycastHit[] hits = new RaycastHit[16];
    private RagdollHelper? ragdoll;

    protected override void Start()
    {
        ragdoll = GetComponent<RagdollHelper>();
        GameObject.GetComponentsInChildren(bodies);
        foreach (var body in bodies)
        {
            if (body.GameObject == GameObject || body.GetComponent<RagdollPartScript>() is not null) continue;
            body.GameObject.AddComponent(new RagdollPartScript { mainScript = this });
        }
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(MouseButton.Left) && !Input.ConsumedByInterface) TryKnock(PointerOnScreen());
        // The dead stay where they fell.
        if (Input.GetKeyDown(Key.Space) && ragdoll is not null && GetComponent<CharLife>() is not { IsDead: true }) ragdoll.ragdolled = false;
        if (impactTarget is not null && impactTarget.IsAlive() && Time.GameTime < impactEndTime)
            impactTarget.AddForce(impact, ForceMode.VelocityChange);
    }

    /// <summary>Where a click aims: the pointer, or the middle of the screen while the mouse looks around.</summary>
    public static Vector2 PointerOnScreen() =>
        Input.CursorCaptured ? new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f) : Input.MousePosition;

    /// <summary>
    /// Casts the pointer's ray; when the nearest thing it meets is one of this character's parts, the
    /// character goes limp and that part is pushed. True when it did.
    /// </summary>
    public bool TryKnock(Vector2 screenPoint)
    {
        var camera = Camera.Main;
        if (camera is null) return false;
        var (origin, direction) = camera.ScreenPointToRay(screenPoint, Screen.Width, Screen.Height);
        // The limbs ride the animation as triggers, so the ray must see triggers to find them; the hero
        // never blocks it (with the mouse looking around he stands in the middle of the view).
        int mask = Physics.DefaultRaycastLayers & ~Layers.Mask(CharacterTemplates.PlayerLayer);
        int n = Physics.RaycastNonAlloc(origin, direction, hits, ClickReach, mask, QueryTriggerInteraction.Collide);
        bool throughOwnCapsule = false;
        for (int i = 0; i < n; i++)
        {
            var body = hits[i].Rigidbody;
            if (body is not null && body.GameObject == GameObject)
            {
                // The invisible carrying capsule is looked through, but it tells the click was on the figure.
                throughOwnCapsule = true;
                continue;
            }
            if (body is not null && body.GetComponent<RagdollPartScript>() is { } part && part.mainScript == this)
            {
                Knock(body, direction);
                return true;
            }
            break; // anything else in front stops the click
        }
        // A click between the parts (the gap at the waist, beside an arm) still takes the nearest part.
        if (throughOwnCapsule && NearestPart(origin, direction) is { } nearest)
        {
            Knock(nearest, direction);
            return true;
        }
        return false;
    }

    /// <summary>The body part passing closest to the ray, within <see cref="NearMiss"/> of it.</summary>
    private Rigidbody? NearestPart(Vector3 origin, Vector3 direction)
    {
        Rigidbody? best = null;
        float bestDistance = NearMiss;
        foreach (var body in bodies)
        {
            if (!body.IsAlive() || body.GameObject == GameObject) continue;
            var offset = body.Position - origin;
            float along = Vector3.Dot(offset, direction);
            if (along <= 0f) continue;
            float distance = (offset - direction * along).Length();
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = body;
            }
        }
        return best;
    }

    private void Knock(Rigidbody body, Vector3 direction)
    {
        if (ragdoll is not null) ragdoll.ragdolled = true;
        impactTarget = body;
        impact = direction * ImpactStrength;
        impactEndTime = Time.GameTime + ImpactDuration;
    }

    /// <summary>Adds a part's points to the score and shows them over the part.</summary>
    internal void Score(int points, Vector3 partPosition)
    {
        score += points;
        if (scoreTextTemplate is null) return;
        var text = World.Instantiate(scoreTextTemplate, partPosition + Vector3.UnitY, Quaternion.Identity);
        text.GetComponent<FloatingScore>()?.Show(points);
    }
}
