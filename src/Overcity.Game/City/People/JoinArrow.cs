/*
 * Creates arrows that hover over people and animates them. TargetArrowNPC instantiates a template
 * and hands the person's hips to ArrowAnimation, whose Update then follows that target each frame.
 * The root object carries the position, while its first child, the visual, does the bobbing and
 * turning, so the two movements do not disturb each other. A target must be set before the first
 * Update, because an arrow without a living one destroys itself.
 */
using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.City.People;

/// <summary>Marks a person with a floating arrow: green for one to rescue, red for one to beat.</summary>
public static class JoinArrow
{
    public enum ColorArrow
    {
        RED = 0,
        GREEN = 1,
    }

    public const string RedArrowName = "Arrow_npc_red";
    public const string GreenArrowName = "Arrow_npc_green";
    public const float HeightAboveHips = 1.8f;

    /// <summary>Creates the arrow over the person's hips and returns it.</summary>
    public static GameObject TargetArrowNPC(GameObject npc, ColorArrow color)
    {
        var name = color == ColorArrow.GREEN ? GreenArrowName : RedArrowName;
        // A registered template of that name wins over the built-in one, so game data can replace
        // the look. A replacement needs its own ArrowAnimation to follow the person.
        var template = (Templates.Contains(name) ? Templates.Get(name) : null) ?? (color == ColorArrow.GREEN ? Green : Red);
        var arrow = npc.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Without an animator or a hips bone the person's root is followed, and the arrow hangs
        // 1.8 m above that instead.
        var hips = npc.GetComponent<Animator>()?.GetBoneTransform(HumanBone.Hips) ?? npc.Transform;
        arrow.GetComponent<ArrowAnimation>()?.UpdateNewArrowPosition(hips, HeightAboveHips);
        return arrow;
    }

    private static readonly Template Green = Build(GreenArrowName, Color.Hex("#5CE65C"));
    private static readonly Template Red = Build(RedArrowName, Color.Hex("#FF4D4D"));

    /// <summary>A bright arrow pointing down, spinning about its upright axis.</summary>
    private static Template Build(string name, Color colour) => new(name, root =>
    {
        var material = new Material(name, colour) { Unlit = true };
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(root.Transform, worldPositionStays: false);
        var shaft = new GameObject("Shaft");
        shaft.Transform.SetParent(visual.Transform, worldPositionStays: false);
        shaft.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        shaft.Transform.LocalScale = new Vector3(0.12f, 0.4f, 0.12f);
        shaft.AddComponent(new MeshRenderer(Meshes.Box, material));
        var head = new GameObject("Head");
        head.Transform.SetParent(visual.Transform, worldPositionStays: false);
        // Turned by 45 degrees, the square stands on a corner, which forms the arrow's tip.
        head.Transform.LocalRotation = Rotation.Euler(0, 0, 45);
        head.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.12f);
        head.AddComponent(new MeshRenderer(Meshes.Box, material));
        // A quick bob of 10 cm either way and a steady spin.
        root.AddComponent(new ArrowAnimation { deltaRotate = new Vector3(0, 120f, 0), speedVertical = 25f });
    });
}

/// <summary>Keeps an arrow bobbing and spinning above its target; it goes when the target goes.</summary>
public sealed class ArrowAnimation : Behaviour
{
    /// <summary>
    /// Counted in BobUnit per second: 25 gives 0.25 m/s.
    /// </summary>
    public float speedVertical = 1f;
    /// <summary>How far the visual bobs either way, in the arrow's local units.</summary>
    public float distanceVertical = 10f;
    public float height = 2.4f;
    public Transform? targetGoal;
    public bool verticalDirection = true;
    public float upperLimit, lowerLimit;
    public Transform? visual;
    public Vector3 deltaRotate;
    public Transform? tform;
    public List<MeshRenderer> renderers = [];

    /// <summary>
    /// Remembers the last visibility applied, so the renderers are touched only when it changes.
    /// </summary>
    private bool shown = true;

    protected override void Awake()
    {
        tform = Transform;
        visual = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        GameObject.GetComponentsInChildren(renderers);
    }

    public void UpdateNewArrowPosition(Transform? target, float newHeight)
    {
        targetGoal = target;
        height = newHeight;
        // The bob is centred on the visual's present height: from 0, with a distance of 10, the
        // limits are 0.1 and -0.1. A call in mid-bob therefore moves the centre.
        float y = visual?.LocalPosition.Y ?? 0f;
        upperLimit = y + distanceVertical * BobUnit;
        lowerLimit = y - distanceVertical * BobUnit;
    }

    /// <summary>One local unit of the bob in metres.</summary>
    public const float BobUnit = 0.01f;

    protected override void Update()
    {
        if (!targetGoal.IsAlive())
        {
            Destroy(GameObject);
            return;
        }
        // Only the renderers are switched off for an inactive target. The arrow's own object stays
        // active, so Update keeps running and can show it again or destroy it.
        bool show = targetGoal.GameObject.ActiveInHierarchy;
        if (show != shown)
        {
            shown = show;
            foreach (var r in renderers) r.Enabled = show;
        }
        if (!show) return;
        Transform.Position = targetGoal.Position + Vector3.UnitY * height;
        if (visual is null) return;
        float dt = Time.DeltaTime;
        var p = visual.LocalPosition;
        float step = dt * speedVertical * BobUnit;
        // Clamping makes y land exactly on the limit, which the direction test below relies on. At
        // 0.25 m/s the 0.2 m between the limits takes about 0.8 s.
        float y = verticalDirection ? MathF.Min(p.Y + step, upperLimit) : MathF.Max(p.Y - step, lowerLimit);
        visual.LocalPosition = p with { Y = y };
        var turn = Rotation.Euler(deltaRotate.X * dt, deltaRotate.Y * dt, deltaRotate.Z * dt);
        // The turn reverses with the bob: at 120 degrees per second the visual swings about 96
        // degrees while rising and back again while falling. Normalizing keeps rounding errors
        // from building up over many frames.
        visual.LocalRotation = Quaternion.Normalize(verticalDirection ? visual.LocalRotation * turn : visual.LocalRotation * Quaternion.Inverse(turn));
        if (verticalDirection && y >= upperLimit || !verticalDirection && y <= lowerLimit) verticalDirection = !verticalDirection;
    }
}
