/*
 * Checks the sounds and dust that HeroFeedback adds to the hero's movement: footsteps, wind in
 * flight, landings and limp falls. The constructor adds the audio system, then spawns the hero,
 * hangs the listener on him and lets him settle for half a second. Each test then commands the
 * character directly, steps the world, and compares the counters in HeroFeedback with the voices
 * the NullAudioDevice holds. Run is needed instead of yard.Seconds where footstep levels matter,
 * because only Run records them.
 */
using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Feedback;
using Xunit;
using Overcity.Game.Sounds;

namespace Overcity.Game.Tests.Hero.Feedback;

/// <summary>
/// The hero in the yard with a silent sound card that records what it was asked to play, and ears
/// riding behind him like the camera, so levels compare at a constant distance.
/// </summary>
public sealed class HeroFeedbackTests : IDisposable
{
    private readonly HeroYard yard = new();
    private readonly NullAudioDevice device = new();
    private readonly AudioSystem audio;
    private readonly GameObject hero;
    private readonly ThirdPersonCharacter tpc;
    private readonly HeroFeedback feedback;
    /// <summary>
    /// Starting volume of each footstep voice in the order heard, filled by Run. seenVoices holds
    /// the ids already noted, so a voice that lasts several steps is counted once.
    /// </summary>
    private readonly List<float> stepLevels = [];
    private readonly HashSet<int> seenVoices = [];

    public HeroFeedbackTests()
    {
        // The audio system joins the world before the hero, so it is there from his first step on.
        audio = yard.World.AddSystem(new AudioSystem(device));
        (hero, tpc) = yard.SpawnHero(Vector3.Zero, driveDirectly: true);
        feedback = hero.GetComponent<HeroFeedback>()!;
        var ears = new GameObject(yard.World, "Ears");
        ears.Transform.SetParent(hero.Transform, worldPositionStays: false);
        // As a child of the hero at a fixed offset, the listener keeps its distance at any speed.
        // Otherwise a running step could sound quieter only because he had moved away.
        ears.Transform.LocalPosition = new Vector3(0f, 1.6f, -3f);
        ears.AddComponent<AudioListener>();
        yard.Seconds(0.5f);
    }

    public void Dispose() => yard.Dispose();

    /// <summary>Steps the world, noting the level each new footstep voice started at.</summary>
    private void Run(float seconds)
    {
        // Rounding matters because the division may land just under a whole number, and a plain
        // cast would then drop a step.
        int n = (int)MathF.Round(seconds / (float)HeroYard.Step);
        for (int i = 0; i < n; i++)
        {
            // The voices are checked after each single step, since a short footstep could start
            // and end unseen within a longer run.
            yard.Steps(1);
            foreach (var v in device.Voices)
                if (v.Clip.Name == GameSounds.Footstep && seenVoices.Add(v.Id)) stepLevels.Add(v.Mix.Volume);
        }
    }

    /// <summary>
    /// Voices at zero volume do not count, so a clip that was started but cannot be heard is no
    /// proof of a sound.
    /// </summary>
    private bool Sounding(AudioClip clip) => device.Voices.Any(v => v.Clip == clip && v.Mix.Volume > 0f);

    private NullAudioDevice.Voice? WindVoice => device.Voices.FirstOrDefault(v => v.Clip == HeroSounds.Wind);

    /// <summary>
    /// The limits apply to three seconds. Walking at two steps a second gives 6, inside 4 to 8, and
    /// running at 2 / 0.7 steps a second gives about 8.6, inside 6 to 11. The margin allows for
    /// where in the stride the count begins.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(0.5f, 4, 8)]  // a walking stride is a second: two steps a second
    [InlineData(1f, 6, 11)]   // a running stride is 0.7 s: nearly three a second
    public void Footsteps_follow_the_feet_on_the_ground(float command, int fewest, int most)
    {
        tpc.Move(Vector3.UnitZ * command, false, false);
        // The first second lets him reach a steady pace, and its steps are left out of the count
        // by taking the difference from here.
        Run(1f);
        int before = feedback.StepCount;
        Run(3f);
        int steps = feedback.StepCount - before;
        Assert.InRange(steps, fewest, most);
        Assert.True(stepLevels.Count >= steps, "every step reaches the sound card");
    }

    [Fact]
    public void Walking_steps_are_quieter_than_running_ones_and_vary()
    {
        tpc.Move(Vector3.UnitZ * 0.5f, false, false);
        Run(3f);
        var walk = stepLevels.ToArray();
        stepLevels.Clear();
        tpc.Move(Vector3.UnitZ, false, false);
        Run(1f);
        // The steps of the first second are thrown away because he is still speeding up from a
        // walk, and they would pull the running average down.
        stepLevels.Clear();
        Run(3f);
        var run = stepLevels.ToArray();

        Assert.NotEmpty(walk);
        Assert.NotEmpty(run);
        Assert.True(walk.Average() < run.Average() * 0.6f, $"walk {walk.Average():0.000} against run {run.Average():0.000}");
        Assert.True(run.Max() - run.Min() > 0.01f, "steps are not all the same");
    }

    [Fact]
    public void Flying_makes_wind_that_follows_speed_and_no_steps_then_a_hard_landing_thuds_and_raises_dust()
    {
        tpc.Move(Vector3.UnitZ, false, true);
        yard.Seconds(0.3f);
        int stepsAtTakeOff = feedback.StepCount;
        // Wind shortly after take-off, kept as the baseline for the comparison at full speed.
        float slowVolume = feedback.WindSource!.Volume, slowPitch = feedback.WindSource.Pitch;
        Assert.True(tpc.IsFlying);
        yard.Seconds(2.5f);

        Assert.Equal(stepsAtTakeOff, feedback.StepCount);
        Assert.True(tpc.velocity.Length() > 15f, $"flying at {tpc.velocity.Length():0.0} m/s");
        Assert.True(feedback.WindSource.Volume > slowVolume + 0.1f, $"wind {slowVolume:0.00} -> {feedback.WindSource.Volume:0.00}");
        Assert.True(feedback.WindSource.Pitch > slowPitch + 0.1f);
        var voice = WindVoice;
        Assert.NotNull(voice);
        Assert.True(voice.Loop);
        // The pitch is compared on the voice as well, which shows that changes to the source reach
        // a loop that is already playing.
        Assert.Equal(feedback.WindSource.Pitch, voice.Mix.Pitch, 3);

        // Let go: the hero falls with double gravity onto the yard (hard enough to knock him down).
        tpc.Move(Vector3.Zero, false, false);
        int landings = feedback.LandingCount;
        // Either state ends the fall, because a landing this hard may turn him limp before he
        // counts as grounded.
        Assert.True(yard.Until(() => tpc.m_IsGrounded || tpc.m_ragdolThis!.ragdolled, 10f), "he comes down");
        // One more step lets the feedback notice the landing before its counter is read.
        yard.Steps(1);
        Assert.Equal(landings + 1, feedback.LandingCount);
        Assert.True(feedback.LastLandingVolume > 0.6f, $"a fall from the sky lands hard ({feedback.LastLandingVolume:0.00})");
        Assert.True(Sounding(HeroSounds.Landing));
        Assert.Equal(1, feedback.Dust!.PuffCount);
        Assert.InRange(feedback.Dust.ActiveCount, 4, DustPuffs.PoolSize);

        // The wind fades out rather than cutting off, then lets go of its voice; the dust settles once the body lies still.
        Assert.True(feedback.WindSource.IsPlaying, $"wind {feedback.WindLevel:0.00} at {tpc.velocity.Length():0.0} m/s");
        yard.Seconds(0.5f);
        Assert.False(feedback.WindSource.IsPlaying);
        Assert.Null(WindVoice);
        yard.Seconds(1.5f);
        Assert.Equal(0, feedback.Dust.ActiveCount);
    }

    [Fact]
    public void Wind_fades_in_over_several_frames_instead_of_starting_at_full()
    {
        tpc.Move(Vector3.UnitZ, false, true);
        var levels = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            yard.Steps(1);
            levels.Add(feedback.WindSource!.Volume);
        }
        // Takes the largest change between neighbouring frames: levels of 0, 0.04 and 0.07 would
        // give 0.04, under the limit of 0.06. The check on the last level keeps a silent wind from
        // passing.
        float biggestJump = levels.Zip(levels.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(levels[^1] > 0.05f);
        Assert.True(biggestJump < 0.06f, $"largest change in one frame {biggestJump:0.000}");
    }

    [Theory]
    [InlineData(0.15f, 0, 0)]  // stepping off a kerb is no landing
    [InlineData(1.5f, 1, 0)]   // a drop off a wall thuds, but too softly to raise dust
    [InlineData(5f, 1, 1)]     // a fall from a first floor lands hard
    public void Drops_thud_and_raise_dust_by_how_fast_he_comes_down(float height, int landings, int puffs)
    {
        // He is placed in the air at rest, so the landing speed depends on the height alone. It
        // grows with the square root of the height: a fall from 5 m lands about 1.8 times as fast
        // as one from 1.5 m.
        var body = hero.GetComponent<Overcity.Engine.Physics.Rigidbody>()!;
        body.Position = new Vector3(0f, height, 0f);
        body.Velocity = Vector3.Zero;
        bool thudHeard = false;
        for (int i = 0; i < 100; i++)
        {
            yard.Steps(1);
            // The result is gathered over the whole loop because the thud may have ended long
            // before the last step.
            thudHeard |= Sounding(HeroSounds.Landing);
        }
        Assert.Equal(landings, feedback.LandingCount);
        Assert.Equal(landings > 0, thudHeard);
        Assert.Equal(puffs, feedback.Dust!.PuffCount);
    }

    [Fact]
    public void Collapsing_limp_thumps_once_and_puffs_dust_where_the_body_lies()
    {
        tpc.SetIsStandable(false);
        yard.Seconds(2f);
        // The limp body may strike the ground more than once, so a few thumps are accepted, but
        // not one for each contact.
        Assert.InRange(feedback.LimpThumpCount, 1, 3);
        Assert.True(feedback.Dust!.PuffCount >= 1);
        // A collapse is counted as a limp thump and must not be counted as a landing too.
        Assert.Equal(0, feedback.LandingCount);

        // Getting up again is not a landing either.
        tpc.Move(Vector3.UnitZ * 0.5f, false, false);
        Assert.True(yard.Until(() => !tpc.m_ragdolThis!.ragdolled, 5f), "he stands up");
        yard.Seconds(2f);
        Assert.Equal(0, feedback.LandingCount);
    }

    [Fact]
    public void Once_warm_the_feedback_allocates_nothing()
    {
        var dust = feedback.Dust!;
        // The same round twice: run, fly, fall and land. The first fills the pools; the second is measured.
        long allocated = 0;
        for (int round = 0; round < 2; round++)
        {
            bool measure = round == 1;
            // In the measured round the components are switched off and called by hand below. Each
            // still advances once a step, but now between two readings of the allocation counter,
            // so what physics and animation allocate is left out.
            feedback.Enabled = !measure;
            dust.Enabled = !measure;
            int stepsBefore = feedback.StepCount, landingsBefore = feedback.LandingCount;
            void Frames(float seconds)
            {
                int n = (int)MathF.Round(seconds / (float)HeroYard.Step);
                for (int i = 0; i < n; i++)
                {
                    yard.Steps(1);
                    if (!measure) continue;
                    // The counter covers the current thread only, which suits these calls because
                    // they are made directly from the test.
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    feedback.Sense((float)HeroYard.Step);
                    dust.Advance((float)HeroYard.Step);
                    // Mixing for zero seconds includes the audio system's own work in the
                    // measurement without moving its time forward.
                    audio.Mix(0f);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }
            tpc.Move(Vector3.UnitZ, false, false);
            Frames(2f);
            tpc.Move(Vector3.UnitZ, false, true);
            Frames(2f);
            tpc.Move(Vector3.Zero, false, false);
            Frames(3f);
            // Without steps and a landing in the round, a total of zero would prove nothing about
            // the code that plays them.
            Assert.True(feedback.StepCount > stepsBefore && feedback.LandingCount > landingsBefore, $"round {round} covered steps and a landing");
        }
        Assert.Equal(0, allocated);
    }
}
