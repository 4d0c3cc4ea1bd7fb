using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Game.Hero;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Hero;

/// <summary>
/// The people of the game as templates: the hero (the player's controls, flight, his stats from the
/// store) and everyday walkers driven by the same controller. Each kind of person builds from its
/// <see cref="PersonTuning"/>; today every one is the standard person.
/// </summary>
public static class CharacterTemplates
{
    public const string HeroName = "Hero";
    public const string PlayerLayer = "Player";
    public const string PeopleLayer = "People";

    /// <summary>The hero: deep blue and orange, can fly, his parameters loaded as he wakes.</summary>
    public static readonly Template Hero = new(HeroName, BuildHero);

    /// <summary>A passer-by in the seeded everyday outfit, walking where a driver tells it.</summary>
    public static Template Walker(ulong outfitSeed, float maxHealth = 100f) =>
        new($"Walker {outfitSeed}", root => BuildWalker(root, Outfits.Pedestrian(outfitSeed), maxHealth));

    /// <summary>A character of any outfit, controller and life included, without the player's controls.</summary>
    public static Template Person(Outfit outfit, float maxHealth = 100f) =>
        new($"Person {outfit.Name}", root => BuildWalker(root, outfit, maxHealth));

    /// <summary>The looks of the hero the player chose; null wears the hero's own suit.</summary>
    public static Func<Outfit>? HeroLook;

    private static void BuildHero(GameObject root)
    {
        root.Name = HeroName;
        root.Tag = CharLife.PlayerTag;
        root.Layer = Layers.Define(PlayerLayer);
        var tuning = PersonTuning.Standard;
        var parts = HumanoidCharacter.Build(root, HeroLook?.Invoke() ?? Outfits.Hero);
        HumanoidRagdoll.Build(parts.Skeleton, tuning.Mass);
        // The camera follows the hero: his root is drawn between physics steps so the view never judders
        // (the limbs ride on its bones; interpolating them too would pull the bones apart).
        root.AddComponent(new Rigidbody { Mass = tuning.Mass, Drag = tuning.Drag, AngularDrag = tuning.AngularDrag, Interpolate = true });
        root.AddComponent<ThirdPersonUserControl>();
        root.AddComponent(new ThirdPersonCharacter(tuning) { canFly = true });
        root.AddComponent<Hero.Feedback.HeroFeedback>();
        root.AddComponent<Overcity.Game.Hero.Weapons.HeroWeaponControls>();
        AddFlightStreaks(parts.Skeleton);
    }

    private static void BuildWalker(GameObject root, Outfit outfit, float maxHealth)
    {
        root.Layer = Layers.Define(PeopleLayer);
        var tuning = PersonTuning.Standard;
        var parts = HumanoidCharacter.Build(root, outfit);
        HumanoidRagdoll.Build(parts.Skeleton, tuning.Mass);
        root.AddComponent(new CharLife { maxHealth = maxHealth });
        root.AddComponent(new ThirdPersonCharacter(tuning));
    }

    private static readonly Material StreakMaterial = new("Flight streak", new Color(0.75f, 0.9f, 1f, 0.35f)) { Unlit = true, Alpha = 0.35f };

    /// <summary>Two faint streaks trailing the hero in flight, posed along the motion while he flies.</summary>
    private static void AddFlightStreaks(Skeleton skeleton)
    {
        var hips = skeleton.GetBone(HumanBone.Hips);
        if (hips is null) return;
        var pose = new GameObject("Flight Streaks") { Layer = hips.GameObject.Layer };
        pose.Transform.SetParent(hips, worldPositionStays: false);
        var turner = pose.AddComponent(new TurnHipsInFlyMode());
        // The pose faces against the motion and then tilts by the flying angles: the streaks are laid
        // out in the pose's own frame so that they end up trailing straight behind.
        var trailing = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(Rotation.Euler(turner.flyX, 0f, turner.flyY)));
        var along = Rotation.FromTo(Vector3.UnitZ, trailing);
        for (int side = -1; side <= 1; side += 2)
        {
            var streak = new GameObject("Streak") { Layer = pose.Layer };
            streak.Transform.SetParent(pose.Transform, worldPositionStays: false);
            streak.Transform.LocalRotation = along;
            streak.Transform.LocalPosition = Vector3.Transform(new Vector3(side * 0.28f, 0.1f, 0.9f), along);
            streak.Transform.LocalScale = new Vector3(0.025f, 0.025f, 1.6f);
            streak.AddComponent(new MeshRenderer(Meshes.Box, StreakMaterial));
        }
        pose.AddComponent<FlightStreaksVisibility>();
    }
}

/// <summary>Shows the flight streaks only while the character flies.</summary>
internal sealed class FlightStreaksVisibility : Behaviour
{
    private readonly List<MeshRenderer> renderers = [];
    private ThirdPersonCharacter? character;
    private bool shown = true;

    protected override void Start()
    {
        character = GetComponentInParent<ThirdPersonCharacter>();
        GameObject.GetComponentsInChildren(renderers);
        Show(false);
    }

    protected override void LateUpdate()
    {
        bool fly = character is not null && character.IsFlying && character.velocity.Length() > 4f;
        if (fly != shown) Show(fly);
    }

    private void Show(bool value)
    {
        shown = value;
        foreach (var r in renderers) r.Enabled = value;
    }
}
