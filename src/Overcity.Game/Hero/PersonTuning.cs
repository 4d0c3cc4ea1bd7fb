using Overcity.Game.Humanoid;

namespace Overcity.Game.Hero;

/// <summary>
/// The values a designer tunes for a kind of person, in one place: body, gait, jump, stamina and flight.
/// The character templates build with it and hand it to the controller, which reads it for the rest of
/// the character's life. Other kinds (NPCs, cars, weapons) keep their own record the same way.
/// </summary>
public sealed record PersonTuning
{
    /// <summary>The everyday person of the city; the hero is one too.</summary>
    public static PersonTuning Standard { get; } = new();

    // --- body ---------------------------------------------------------------------------------------
    /// <summary>Kilograms, shared between the root body and, when limp, the limbs.</summary>
    public float Mass { get; init; } = 80f;
    /// <summary>Metres from the feet to the top of the head; the capsule's height before it rides above the feet.</summary>
    public float Height { get; init; } = 1.8f;
    public float CapsuleRadius { get; init; } = 0.3f;
    public float Drag { get; init; } = 0f;
    public float AngularDrag { get; init; } = 0.05f;

    // --- gait ---------------------------------------------------------------------------------------
    /// <summary>
    /// How fast this kind walks and runs over the ground (m/s, before the hero's speed stat): the people's
    /// brains walk and run at them and the hero's walk key walks at the first. The shared clips reach
    /// <see cref="HumanoidClips.RunClipSpeed"/> at most.
    /// </summary>
    public float WalkMetresPerSecond { get; init; } = HumanoidClips.WalkClipSpeed;
    public float RunMetresPerSecond { get; init; } = HumanoidClips.RunClipSpeed;
    /// <summary>The movement commands (command lengths) that walk and run at those paces.</summary>
    public float WalkCommand => HumanoidClips.ForwardFor(WalkMetresPerSecond);
    public float RunCommand => HumanoidClips.ForwardFor(RunMetresPerSecond);
    /// <summary>Degrees per second at full forward speed and standing.</summary>
    public float MovingTurnSpeed { get; init; } = 360f;
    public float StationaryTurnSpeed { get; init; } = 180f;
    public float RunCycleLegOffset { get; init; } = 0.2f;

    // --- jump and fall ------------------------------------------------------------------------------
    /// <summary>Vertical take-off speed (m/s) before the strength factor.</summary>
    public float JumpPower { get; init; } = 12f;
    /// <summary>
    /// Fastest fall (m/s): a person's terminal speed, belly down. Without it a long drop kept gaining
    /// speed for ever (the flight's own cap holds only while flying).
    /// </summary>
    public float TerminalFallSpeed { get; init; } = 55f;
    /// <summary>The character falls with gravity times this.</summary>
    public float GravityMultiplier { get; init; } = 2f;

    // --- stamina ------------------------------------------------------------------------------------
    /// <summary>Regained each second, times the maximum stamina.</summary>
    public float StaminaRegenPerSecond { get; init; } = 0.01f;
    /// <summary>Spent each second of a full-length command.</summary>
    public float StaminaDrainPerSecond { get; init; } = 0.01f;
    public float CollapseStaminaCost { get; init; } = 0.1f;
    public float BlowStaminaCost { get; init; } = 0.025f;
    public float StrongBlowStaminaCost { get; init; } = 0.075f;
    /// <summary>A sprint runs this much faster than a run, on the ground.</summary>
    public float SprintSpeedFactor { get; init; } = 1.4f;
    /// <summary>Spent each second of sprinting, on top of the run's own cost.</summary>
    public float SprintStaminaPerSecond { get; init; } = 0.05f;
    /// <summary>Below this a sprint slows to a run by itself, so it never drops the hero from exhaustion.</summary>
    public float SprintMinStamina { get; init; } = 0.15f;
    /// <summary>Stamina the player's jump needs.</summary>
    public float JumpMinStamina { get; init; } = 0.05f;
    /// <summary>Seconds after a collapse before the character may stand up.</summary>
    public float StandUpDelay { get; init; } = 2f;
    /// <summary>A limp body whose limbs move faster than this (m/s) is still tumbling and stays down.</summary>
    public float StillTumblingSpeed { get; init; } = 0.3f;

    // --- flight -------------------------------------------------------------------------------------
    /// <summary>Stamina needed to take off and to keep flying.</summary>
    public float FlightMinStamina { get; init; } = 0.1f;
    /// <summary>Upward speed (m/s) added in the step that leaves the ground.</summary>
    public float TakeOffSpeed { get; init; } = 5f;
    /// <summary>Upward push each step on top of the forward one.</summary>
    public float FlightLift { get; init; } = 0.3f;
    public float MaxFlightSpeed { get; init; } = 20f;
    public float FlightStaminaPerSecond { get; init; } = 0.05f;
    /// <summary>Above this speed a flying character banks round a point ahead instead of turning on the spot.</summary>
    public float FlightBankSpeed { get; init; } = 3f;
    /// <summary>How far a flying body rolls into a full turn (degrees), and how quickly it gets there (per second).</summary>
    public float FlightBankDegrees { get; init; } = 40f;
    public float FlightBankRate { get; init; } = 5f;
}
