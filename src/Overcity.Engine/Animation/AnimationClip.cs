using System.Numerics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Animation;

/// <summary>A named moment of a clip that calls a handler of that name on the animated object.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Function);

/// <summary>
/// Keyframed motion of humanoid bones authored in code: local bone rotations (Euler degrees per key),
/// an optional hips offset, optional root motion (displacement and yaw over one play-through) and
/// events. Key times are normalised: 0 is the start, 1 the end of the clip.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly VectorCurve?[] rotations = new VectorCurve?[HumanBones.Count];
    private readonly List<AnimationEvent> events = [];
    private VectorCurve? hipsOffset;
    private VectorCurve? rootPosition;
    private VectorCurve? rootYaw;

    public AnimationClip(string name, float length, bool loop) : base(name)
    {
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts longer than zero seconds.");
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds for one play-through at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public bool HasRootMotion => rootPosition is not null || rootYaw is not null;
    public IReadOnlyList<AnimationEvent> Events => events;

    internal override int ClipCount => 1;
    internal override AnimationClip ClipAt(int index) => this;
    internal override void ComputeWeights(ReadOnlySpan<float> parameters, Span<float> weights) => weights[0] = 1f;
    internal override void Bind(AnimatorController controller) { }

    // --- authoring ----------------------------------------------------------------------------

    /// <summary>Keys a bone's local rotation: each key is (normalised time, pitch X, yaw Y, roll Z) in degrees.</summary>
    public AnimationClip Bone(HumanBone bone, params (float t, float x, float y, float z)[] keys) =>
        Bone(bone, Interpolation.Smooth, keys);

    public AnimationClip Bone(HumanBone bone, Interpolation interpolation, params (float t, float x, float y, float z)[] keys)
    {
        rotations[(int)bone] = new VectorCurve(interpolation, ToKeys(keys));
        return this;
    }

    /// <summary>Holds a bone at one rotation for the whole clip.</summary>
    public AnimationClip Hold(HumanBone bone, float x, float y, float z) => Bone(bone, Interpolation.Step, (0f, x, y, z));

    /// <summary>Offsets the hips from their rest position (bob, crouch, lying down), in metres.</summary>
    public AnimationClip Hips(params (float t, float x, float y, float z)[] keys)
    {
        hipsOffset = new VectorCurve(Interpolation.Smooth, ToKeys(keys));
        return this;
    }

    /// <summary>Root motion at a steady pace: the character covers this displacement and turns this yaw per play-through.</summary>
    public AnimationClip RootMotion(Vector3 displacement, float yawDegrees = 0f)
    {
        rootPosition = new VectorCurve(Interpolation.Linear, new Key(0f, Vector3.Zero), new Key(1f, displacement));
        rootYaw = yawDegrees == 0f ? null : new VectorCurve(Interpolation.Linear, new Key(0f, Vector3.Zero), new Key(1f, new Vector3(yawDegrees, 0, 0)));
        return this;
    }

    /// <summary>Root motion along a keyed path: displacement from the clip's start in the character's frame, in metres.</summary>
    public AnimationClip RootPath(Interpolation interpolation, params (float t, float x, float y, float z)[] keys)
    {
        rootPosition = new VectorCurve(interpolation, ToKeys(keys));
        return this;
    }

    public AnimationClip AddEvent(float normalizedTime, string function)
    {
        if (normalizedTime is < 0f or > 1f || !float.IsFinite(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), "Event times lie in 0..1.");
        ArgumentException.ThrowIfNullOrEmpty(function);
        events.Add(new AnimationEvent(normalizedTime, function));
        events.Sort(static (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
        return this;
    }

    private static Key[] ToKeys((float t, float x, float y, float z)[] keys)
    {
        var result = new Key[keys.Length];
        for (int i = 0; i < keys.Length; i++) result[i] = new Key(keys[i].t, new Vector3(keys[i].x, keys[i].y, keys[i].z));
        return result;
    }

    // --- sampling -----------------------------------------------------------------------------

    public bool AnimatesHips => hipsOffset is not null;

    /// <summary>Position within one play-through (0..1) for an ever-growing normalised state time.</summary>
    public float Phase(float normalizedTime)
    {
        if (!Loop) return MathX.Clamp01(normalizedTime);
        float f = normalizedTime - MathF.Floor(normalizedTime);
        return f;
    }

    internal bool TrySampleBone(int bone, float phase, out Quaternion rotation)
    {
        var curve = rotations[bone];
        if (curve is null) { rotation = Quaternion.Identity; return false; }
        rotation = Rotation.Euler(curve.Evaluate(phase, Loop));
        return true;
    }

    /// <summary>The local rotation a clip gives a bone at a phase; null when the clip leaves it alone.</summary>
    public Quaternion? SampleBone(HumanBone bone, float phase) => TrySampleBone((int)bone, phase, out var q) ? q : null;

    internal Vector3 SampleHips(float phase) => hipsOffset?.Evaluate(phase, Loop) ?? Vector3.Zero;

    /// <summary>Root displacement accumulated from normalised time 0 to <paramref name="normalizedTime"/>, loops included.</summary>
    public Vector3 RootPositionAt(float normalizedTime) => Accumulate(rootPosition, normalizedTime);

    /// <summary>Root yaw in degrees accumulated from normalised time 0, loops included.</summary>
    public float RootYawAt(float normalizedTime) => Accumulate(rootYaw, normalizedTime).X;

    private Vector3 Accumulate(VectorCurve? curve, float normalizedTime)
    {
        if (curve is null) return Vector3.Zero;
        var start = curve.Evaluate(0f, Loop);
        if (!Loop) return curve.Evaluate(MathX.Clamp01(normalizedTime), false) - start;
        float loops = MathF.Floor(normalizedTime);
        var perLoop = curve.Evaluate(1f, true) - start;
        return perLoop * loops + curve.Evaluate(normalizedTime - loops, true) - start;
    }
}
