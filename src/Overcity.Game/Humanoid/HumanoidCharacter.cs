using Overcity.Engine.Animation;
using Overcity.Engine.Core;

namespace Overcity.Game.Humanoid;

/// <summary>The pieces of a humanoid made by <see cref="HumanoidCharacter.Build"/>.</summary>
public sealed record HumanoidParts(Skeleton Skeleton, Animator Animator);

/// <summary>
/// Dresses an object as a humanoid: the skeleton, an animator playing the shared humanoid controller and
/// the segmented body of the given outfit. Templates of the hero, pedestrians, gangs and police call it.
/// </summary>
public static class HumanoidCharacter
{
    public static HumanoidParts Build(GameObject root, Outfit outfit, AnimatorUpdateMode updateMode = AnimatorUpdateMode.AnimatePhysics)
    {
        var skeleton = HumanoidRig.Build(root);
        var animator = root.AddComponent<Animator>();
        animator.UpdateMode = updateMode;
        animator.Controller = HumanoidAnimation.Controller;
        animator.Skeleton = skeleton;
        BodyLook.Dress(skeleton, outfit);
        return new HumanoidParts(skeleton, animator);
    }
}
