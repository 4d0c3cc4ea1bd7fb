using System.Numerics;

namespace Overcity.Engine.Animation;

/// <summary>
/// The running state machine of one layer on one animator: the state playing, a cross-fade into the
/// next one, and the pose the layer sampled this update (a weighted sum per bone plus how much of the
/// bone the layer covers, 0..1).
/// </summary>
internal sealed class LayerPlayback
{
    public readonly AnimatorLayer Layer;
    public float Weight;

    public AnimatorState Current;
    public double Time, PreviousTime;
    public float CurrentLength = 1f, CurrentSpeed = 1f;
    public readonly float[] CurrentWeights;

    public AnimatorState? Next;
    public double NextTime, NextPreviousTime;
    public float NextLength = 1f, NextSpeed = 1f;
    public readonly float[] NextWeights;
    public float FadeElapsed, FadeDuration;

    public readonly Vector4[] RotationSum = new Vector4[HumanBones.Count];
    public readonly float[] Coverage = new float[HumanBones.Count];
    public Vector3 HipsSum;
    public float HipsCoverage;

    /// <summary>
    /// While true, the fade starts from <see cref="frozen"/>, the pose the layer showed when a fade was
    /// interrupted, instead of from <see cref="Current"/>'s clips (which still run for time, events and
    /// root motion): an interruption then carries on from what is on screen rather than popping.
    /// </summary>
    public bool FadesFromFrozen;
    private readonly Quaternion[] frozen = new Quaternion[HumanBones.Count];
    private readonly float[] frozenCoverage = new float[HumanBones.Count];
    private Vector3 frozenHips;
    private float frozenHipsCoverage;

    public LayerPlayback(AnimatorLayer layer, int maxClips)
    {
        Layer = layer;
        Weight = layer.Index == 0 ? 1f : layer.DefaultWeight;
        Current = layer.DefaultState!;
        CurrentWeights = new float[maxClips];
        NextWeights = new float[maxClips];
    }

    public bool InTransition => Next is not null;

    /// <summary>0 at the start of a cross-fade, 1 at its end.</summary>
    public float FadeWeight => Next is null ? 0f : FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);

    public void ClearPose()
    {
        Array.Clear(RotationSum);
        Array.Clear(Coverage);
        HipsSum = Vector3.Zero;
        HipsCoverage = 0f;
    }

    /// <summary>Adds a motion's pose at a normalised time, scaled by <paramref name="weight"/>.</summary>
    public void Accumulate(Motion? motion, float[] clipWeights, double normalizedTime, float weight)
    {
        if (motion is null || weight <= 0f) return;
        int n = motion.ClipCount;
        for (int c = 0; c < n; c++)
        {
            float w = clipWeights[c] * weight;
            if (w <= 1e-5f) continue;
            var clip = motion.ClipAt(c);
            float phase = clip.Phase((float)(clip.Loop ? normalizedTime - Math.Floor(normalizedTime) : normalizedTime));
            for (int b = 0; b < HumanBones.Count; b++)
            {
                if (!clip.TrySampleBone(b, phase, out var q)) continue;
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                var sum = RotationSum[b];
                if (Coverage[b] > 0f && Vector4.Dot(sum, v) < 0f) v = -v;
                RotationSum[b] = sum + v * w;
                Coverage[b] += w;
            }
            if (clip.AnimatesHips)
            {
                HipsSum += clip.SampleHips(phase) * w;
                HipsCoverage += w;
            }
        }
    }

    /// <summary>Keeps the pose the layer sampled in its last update as the start of the next fade.</summary>
    public void FreezeLastPose()
    {
        for (int b = 0; b < HumanBones.Count; b++)
        {
            frozenCoverage[b] = MathF.Min(Coverage[b], 1f);
            frozen[b] = SampledRotation(b);
        }
        frozenHipsCoverage = MathF.Min(HipsCoverage, 1f);
        frozenHips = HipsCoverage > 0f ? HipsSum / HipsCoverage : Vector3.Zero;
        FadesFromFrozen = true;
    }

    /// <summary>Adds the frozen pose, scaled by <paramref name="weight"/>.</summary>
    public void AccumulateFrozen(float weight)
    {
        if (weight <= 0f) return;
        for (int b = 0; b < HumanBones.Count; b++)
        {
            float w = frozenCoverage[b] * weight;
            if (w <= 1e-5f) continue;
            var q = frozen[b];
            var v = new Vector4(q.X, q.Y, q.Z, q.W);
            var sum = RotationSum[b];
            if (Coverage[b] > 0f && Vector4.Dot(sum, v) < 0f) v = -v;
            RotationSum[b] = sum + v * w;
            Coverage[b] += w;
        }
        if (frozenHipsCoverage > 0f)
        {
            HipsSum += frozenHips * (frozenHipsCoverage * weight);
            HipsCoverage += frozenHipsCoverage * weight;
        }
    }

    public Quaternion SampledRotation(int bone)
    {
        var s = RotationSum[bone];
        float len = s.Length();
        return len < 1e-8f ? Quaternion.Identity : new Quaternion(s.X / len, s.Y / len, s.Z / len, s.W / len);
    }
}
