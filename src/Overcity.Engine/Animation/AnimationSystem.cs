using Overcity.Engine.Core;

namespace Overcity.Engine.Animation;

/// <summary>
/// Updates every enabled animator: those in step with physics inside each fixed step (before the
/// physics step, so root motion set on a body moves it in that same step), the others once per frame
/// after the updates and routines. Either way the bones are posed before the after-animation pass.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> animators = new(64);
    private int holes;

    /// <summary>Before the physics step within a fixed step.</summary>
    public override int Order => -100;

    public int Count => animators.Count - holes;

    internal void Add(Animator animator)
    {
        if (animator.systemSlot >= 0) return;
        animator.systemSlot = animators.Count;
        animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        int i = animator.systemSlot;
        if (i < 0) return;
        animators[i] = null;
        animator.systemSlot = -1;
        holes++;
    }

    public override void FixedStep(float dt) => Run(AnimatorUpdateMode.AnimatePhysics, dt);

    public override void Animate(float dt) => Run(AnimatorUpdateMode.Normal, dt);

    private void Run(AnimatorUpdateMode mode, float dt)
    {
        int count = animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = animators[i];
            if (a is null || a.UpdateMode != mode || a.IsDestroyed) continue;
            try { a.Step(dt); }
            catch (Exception e) when (!Diagnostics.StrictMode.On) { Diagnostics.Log.Exception(e, $"[Animator] Update of \"{a.Name}\" failed"); }
        }
        Compact();
    }

    private void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            a.systemSlot = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = 0;
    }
}
