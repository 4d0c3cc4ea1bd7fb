using System.Collections;
using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Hero;

/// <summary>
/// Poses one object inside a flying character: from 0.1 s into a flight it faces against the motion
/// and tilts towards the flying angle; when the flight ends it goes back to no rotation.
/// </summary>
public sealed class TurnHipsInFlyMode : Behaviour
{
    public Animator? antr;
    public ThirdPersonCharacter? charInst;
    public float currentX = 110f;
    /// <summary>Smoothed alongside <see cref="currentX"/>, but only the latter turns the hips.</summary>
    public float currentY = 180f;
    public float needX;
    public float flyX = 110f;
    public float needY;
    public float flyY = 180f;
    public bool onGround = true;
    public bool onFly = true;
    public bool firstFly;
    public float ratioX = 5f;

    private bool waitingToFly;
    private bool waitingForGround;

    protected override void Start()
    {
        antr = GetComponentInParent<Animator>();
        charInst = GetComponentInParent<ThirdPersonCharacter>();
    }

    protected override void Update()
    {
        float k = Time.DeltaTime * ratioX;
        currentX = MathX.LerpUnclamped(currentX, firstFly ? flyX : needX, MathX.Clamp01(k));
        currentY = MathX.LerpUnclamped(currentY, firstFly ? flyY : needY, MathX.Clamp01(k));
    }

    protected override void AfterAnimation()
    {
        if (antr is null || charInst is null) return;
        if (antr.GetBool(HumanoidParams.FlyMode))
        {
            if (!onFly)
            {
                // The pose begins a moment after the flight does, once the take-off has a direction.
                if (!waitingToFly) StartRoutine(SetOnFlyAfter(0.1f));
                return;
            }
            onGround = false;
            if (!firstFly)
            {
                currentX = Transform.Rotation.X;
                firstFly = true;
            }
            var look = -charInst.velocity;
            if (look.LengthSquared() > 1e-6f) Transform.Rotation = Rotation.LookRotation(look, Vector3.UnitY);
            var q = Transform.Rotation;
            Transform.Rotation = Quaternion.Normalize(q * Rotation.Euler(currentX, q.Y, flyY));
            return;
        }
        Transform.Rotation = Quaternion.Identity;
        onFly = false;
        if (!antr.GetBool(HumanoidParams.OnGround) && !waitingForGround) StartRoutine(SetOffGroundAfter(0.2f));
        if (!onGround && firstFly) firstFly = false;
    }

    private IEnumerator SetOnFlyAfter(float seconds)
    {
        waitingToFly = true;
        yield return new WaitForSeconds(seconds);
        onFly = true;
        waitingToFly = false;
    }

    private IEnumerator SetOffGroundAfter(float seconds)
    {
        waitingForGround = true;
        yield return new WaitForSeconds(seconds);
        onGround = false;
        waitingForGround = false;
    }
}
