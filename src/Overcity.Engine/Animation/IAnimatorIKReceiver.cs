namespace Overcity.Engine.Animation;

/// <summary>Sets inverse-kinematics goals after the pose is sampled and before they are solved.</summary>
public interface IAnimatorIKReceiver
{
    void OnAnimatorIK(Animator animator);
}
