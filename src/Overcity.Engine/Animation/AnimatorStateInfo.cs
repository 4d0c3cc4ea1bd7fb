namespace Overcity.Engine.Animation;

/// <summary>What a layer is playing: the state, how far through it (1 per play-through), and how long one lasts.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, float speed)
    {
        State = state;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
    }

    public AnimatorState? State { get; }
    public string Name => State?.Name ?? "";
    /// <summary>Grows by 1 per play-through; its fractional part is the position within a loop.</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds of one play-through at speed 1 (blends take the weighted length of their clips).</summary>
    public float Length { get; }
    public float Speed { get; }
    public bool Loop => State?.Motion is null || State.Loops;
    public bool IsName(string name) => State is not null && string.Equals(State.Name, name, StringComparison.Ordinal);
    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}

public enum AnimatorUpdateMode
{
    /// <summary>Once per frame with the frame's game time.</summary>
    Normal,
    /// <summary>
    /// In every fixed step, in step with the physics (characters moved by bodies). The pose is written
    /// once per step, so code that adjusts bones after animation does it once per step too: frames
    /// without a step keep the adjusted pose.
    /// </summary>
    AnimatePhysics,
}

/// <summary>Hands and feet that two-bone inverse kinematics can place.</summary>
public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }
