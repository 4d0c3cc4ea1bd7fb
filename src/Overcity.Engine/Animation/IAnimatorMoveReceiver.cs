namespace Overcity.Engine.Animation;

/// <summary>Takes the root motion of an animator instead of letting it move the object.</summary>
public interface IAnimatorMoveReceiver
{
    void OnAnimatorMove(Animator animator);
}
