using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Animation;

/// <summary>
/// Plays a controller on a skeleton: keeps this character's parameter values, steps each layer's state
/// machine, blends the layers into one pose, solves IK goals, fires clip events and hands the root
/// motion on. The <see cref="AnimationSystem"/> updates it every frame or every fixed step.
/// </summary>
public sealed class Animator : Behaviour, IStateHashed
{
    private AnimatorController? controller;
    private LayerPlayback[] layers = [];
    private float[] values = [];
    private float[] dampVelocity = [];
    private ParameterKind[] kinds = [];
    private readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);
    private readonly AnimationEventDispatcher events = new();
    private readonly Quaternion[] finalRotations = new Quaternion[HumanBones.Count];
    private readonly IKGoalState[] ikGoals = new IKGoalState[4];
    private IAnimatorMoveReceiver? moveReceiver;
    private IAnimatorIKReceiver? ikReceiver;
    private bool receiversFound;
    private Skeleton? skeleton;
    internal int systemSlot = -1;
    private int eventDepth;

    private struct IKGoalState
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight, RotationWeight;
    }

    /// <summary>The controller to play; setting it restarts every layer in its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set { controller = value; Rebuild(); }
    }

    /// <summary>The bones posed; found on this object or below it when not set.</summary>
    public Skeleton? Skeleton
    {
        get => skeleton ??= GetComponent<Skeleton>() ?? GetComponentInChildren<Skeleton>(true);
        set => skeleton = value;
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    /// <summary>With no move receiver on the object, root motion moves the object only when this is set.</summary>
    public bool ApplyRootMotion { get; set; } = true;
    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Root motion of the last update in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;
    /// <summary>Root motion speed of the last update in metres per second.</summary>
    public Vector3 Velocity { get; private set; }
    public float LastDeltaTime { get; private set; }
    public int LayerCount => layers.Length;
    public bool IsReady => controller is not null && layers.Length > 0;

    // --- life cycle -------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        World.GetOrAddSystem<AnimationSystem>().Add(this);
        receiversFound = false;
    }

    protected internal override void OnDisable() => World.GetSystem<AnimationSystem>()?.Remove(this);

    private void Rebuild()
    {
        if (controller is null) { layers = []; values = []; dampVelocity = []; kinds = []; return; }
        controller.Bind();
        int maxClips = controller.MaxClipsPerState();
        layers = new LayerPlayback[controller.Layers.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerPlayback(controller.Layers[i], maxClips);
        int n = controller.Parameters.Count;
        values = new float[n];
        dampVelocity = new float[n];
        kinds = new ParameterKind[n];
        for (int i = 0; i < n; i++)
        {
            values[i] = controller.Parameters[i].DefaultValue;
            kinds[i] = controller.Parameters[i].Kind;
        }
        foreach (var l in layers) EnterState(l, l.Current);
    }

    /// <summary>Finds receivers for events, root motion and IK again (after components were added).</summary>
    public void RefreshReceivers()
    {
        receiversFound = false;
        events.Forget();
    }

    // --- parameters -----------------------------------------------------------------------------

    private int Find(string name, ParameterKind kind)
    {
        int i = controller?.IndexOfParameter(name) ?? -1;
        if (i >= 0 && kinds[i] == kind) return i;
        if (warnedNames.Add(name))
            Log.Warning(i < 0
                ? $"[Animator] \"{Name}\" has no parameter \"{name}\"."
                : $"[Animator] Parameter \"{name}\" of \"{Name}\" is a {kinds[i]}, not a {kind}.");
        return -1;
    }

    public float GetFloat(string name) { int i = Find(name, ParameterKind.Float); return i < 0 ? 0f : values[i]; }

    public void SetFloat(string name, float value)
    {
        int i = Find(name, ParameterKind.Float);
        if (i < 0 || !float.IsFinite(value)) return;
        values[i] = value;
        dampVelocity[i] = 0f;
    }

    /// <summary>Moves a float towards <paramref name="value"/> as a critically damped spring that takes about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Find(name, ParameterKind.Float);
        if (i < 0 || !float.IsFinite(value)) return;
        if (dampTime <= 0f || deltaTime <= 0f)
        {
            if (dampTime <= 0f) { values[i] = value; dampVelocity[i] = 0f; }
            return;
        }
        values[i] = MathX.SmoothDamp(values[i], value, ref dampVelocity[i], dampTime, deltaTime);
    }

    public bool GetBool(string name) { int i = Find(name, ParameterKind.Bool); return i >= 0 && values[i] != 0f; }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, ParameterKind.Bool);
        if (i >= 0) values[i] = value ? 1f : 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name)
    {
        int i = Find(name, ParameterKind.Trigger);
        if (i >= 0) values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Find(name, ParameterKind.Trigger);
        if (i >= 0) values[i] = 0f;
    }

    public bool IsTriggerSet(string name) { int i = Find(name, ParameterKind.Trigger); return i >= 0 && values[i] != 0f; }

    // --- layers and states -----------------------------------------------------------------------

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer) && layer > 0) layers[layer].Weight = MathX.Clamp01(weight);
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var l = layers[layer];
        return new AnimatorStateInfo(l.Current, (float)l.Time, l.CurrentLength, l.CurrentSpeed);
    }

    /// <summary>The state being faded into, or an empty info when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (!ValidLayer(layer) || layers[layer].Next is null) return default;
        var l = layers[layer];
        return new AnimatorStateInfo(l.Next, (float)l.NextTime, l.NextLength, l.NextSpeed);
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && layers[layer].InTransition;

    /// <summary>Weight of the destination in the layer's cross-fade (0 when not fading).</summary>
    public float TransitionWeight(int layer) => ValidLayer(layer) ? layers[layer].FadeWeight : 0f;

    /// <summary>True while the layer plays a state with a motion or fades into one.</summary>
    public bool IsPlayingAnyClip(int layer)
    {
        if (!ValidLayer(layer)) return false;
        var l = layers[layer];
        return l.Current.Motion is not null || l.Next?.Motion is not null;
    }

    /// <summary>Jumps straight to a state (no fade).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var s = StateNamed(stateName, layer);
        if (s is null) return;
        var l = layers[layer];
        LeaveState(l, l.Current);
        if (l.Next is not null && l.Next != s) LeaveState(l, l.Next);
        l.Next = null;
        l.Current = s;
        l.Time = l.PreviousTime = Math.Max(0f, normalizedTime);
        l.FadesFromFrozen = false;
        EnterState(l, s);
    }

    /// <summary>Fades from whatever plays into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = 0, float normalizedTime = 0f)
    {
        var s = StateNamed(stateName, layer);
        if (s is null) return;
        StartTransition(layers[layer], s, seconds, normalizedTime);
    }

    private AnimatorState? StateNamed(string stateName, int layer)
    {
        if (!ValidLayer(layer)) { Log.Warning($"[Animator] \"{Name}\" has no layer {layer}."); return null; }
        var s = layers[layer].Layer.FindState(stateName);
        if (s is null) Log.Warning($"[Animator] Layer \"{layers[layer].Layer.Name}\" of \"{Name}\" has no state \"{stateName}\".");
        return s;
    }

    private bool ValidLayer(int layer) => (uint)layer < (uint)layers.Length;

    // --- events ------------------------------------------------------------------------------------

    /// <summary>Calls <paramref name="handler"/> for clip events named <paramref name="function"/> (besides methods of that name).</summary>
    public void AddEventHandler(string function, Action handler) => events.AddHandler(function, handler);

    // --- inverse kinematics ----------------------------------------------------------------------

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        if (!TwoBoneIK.IsFinite(position)) WarnBadGoal(goal, "position");
        ikGoals[(int)goal].Position = position;
    }

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => ikGoals[(int)goal].PositionWeight = MathX.Clamp01(weight);
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation)
    {
        if (!UsableRotation(rotation, out _)) WarnBadGoal(goal, "rotation");
        ikGoals[(int)goal].Rotation = rotation;
    }

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => ikGoals[(int)goal].RotationWeight = MathX.Clamp01(weight);

    private bool warnedBadGoal;

    /// <summary>Said once per animator: a goal that is not a number is skipped every update, not reported every update.</summary>
    private void WarnBadGoal(AvatarIKGoal goal, string what)
    {
        if (warnedBadGoal) return;
        warnedBadGoal = true;
        Log.Warning($"[Animator] IK {what} for {goal} of \"{Name}\" is not a number; the goal is skipped until it is.");
    }

    /// <summary>World-space transform of a humanoid bone, or null.</summary>
    public Transform? GetBoneTransform(HumanBone bone) => Skeleton?.GetBone(bone);

    // --- the update ------------------------------------------------------------------------------

    /// <summary>Advances by <paramref name="deltaTime"/> seconds and poses the skeleton.</summary>
    public void Step(float deltaTime)
    {
        if (controller is null || layers.Length == 0 || !float.IsFinite(deltaTime) || deltaTime < 0f) return;
        if (!receiversFound) FindReceivers();
        LastDeltaTime = deltaTime;
        var rootDelta = Vector3.Zero;
        float yawDelta = 0f;

        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            Advance(l, deltaTime);
            if (i == 0) RootMotionOf(l, ref rootDelta, ref yawDelta);
            FireEvents(l);
            if (!IsActiveAndEnabled || controller is null) return; // an event switched us off
            CheckTransitions(l);
        }

        Pose();
        SolveIK();
        DeliverRootMotion(rootDelta, yawDelta, deltaTime);
    }

    private void FindReceivers()
    {
        receiversFound = true;
        moveReceiver = null;
        ikReceiver = null;
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (moveReceiver is null && c is IAnimatorMoveReceiver m) moveReceiver = m;
            if (ikReceiver is null && c is IAnimatorIKReceiver k) ikReceiver = k;
        }
    }

    private float StateSpeed(AnimatorState s)
    {
        float speed = s.Speed * Speed;
        if (s.speedParameterIndex >= 0) speed *= values[s.speedParameterIndex];
        return speed;
    }

    /// <summary>Weights of the state's clips now, and the length of one play-through of the mix.</summary>
    private float MixLength(AnimatorState s, float[] weights)
    {
        var m = s.Motion;
        if (m is null) return 1f;
        m.ComputeWeights(values, weights);
        float len = 0f;
        for (int c = 0; c < m.ClipCount; c++) len += weights[c] * m.ClipAt(c).Length;
        return Math.Max(len, 1e-4f);
    }

    private void Advance(LayerPlayback l, float dt)
    {
        l.CurrentSpeed = StateSpeed(l.Current);
        l.CurrentLength = MixLength(l.Current, l.CurrentWeights);
        l.PreviousTime = l.Time;
        l.Time += dt * l.CurrentSpeed / l.CurrentLength;
        KeepTimePositive(l.Current, ref l.PreviousTime, ref l.Time);

        if (l.Next is null) return;
        l.NextSpeed = StateSpeed(l.Next);
        l.NextLength = MixLength(l.Next, l.NextWeights);
        l.NextPreviousTime = l.NextTime;
        l.NextTime += dt * l.NextSpeed / l.NextLength;
        KeepTimePositive(l.Next, ref l.NextPreviousTime, ref l.NextTime);
        l.FadeElapsed += dt * Math.Abs(Speed);
        if (l.FadeElapsed >= l.FadeDuration) CompleteTransition(l);
    }

    /// <summary>
    /// A loop played backwards runs on through its seam: both times move up by whole loops, so the step's
    /// root motion and events still see one continuous span. Anything else stops at its first frame.
    /// </summary>
    private static void KeepTimePositive(AnimatorState s, ref double previous, ref double now)
    {
        if (now >= 0.0) return;
        if (!s.Loops) { now = 0.0; return; }
        double loops = Math.Ceiling(-now);
        now += loops;
        previous += loops;
    }

    private void CompleteTransition(LayerPlayback l)
    {
        var next = l.Next!;
        var old = l.Current;
        l.Next = null;
        if (old != next) LeaveState(l, old);
        l.Current = next;
        l.Time = l.NextTime;
        l.PreviousTime = l.NextPreviousTime;
        l.CurrentLength = l.NextLength;
        l.CurrentSpeed = l.NextSpeed;
        Array.Copy(l.NextWeights, l.CurrentWeights, l.CurrentWeights.Length);
        l.FadeElapsed = l.FadeDuration = 0f;
        l.FadesFromFrozen = false;
    }

    private void CheckTransitions(LayerPlayback l)
    {
        var anyState = l.Layer.AnyStateTransitions;
        for (int i = 0; i < anyState.Count; i++)
        {
            var t = anyState[i];
            if (!t.CanTransitionToSelf && (t.Destination == l.Current || t.Destination == l.Next)) continue;
            if (!ConditionsHold(t, l.Current, l.PreviousTime, l.Time)) continue;
            Take(l, t);
            return;
        }
        if (l.Next is not null) return; // a fade in progress finishes before the state's own ways out count
        var own = l.Current.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!ConditionsHold(t, l.Current, l.PreviousTime, l.Time)) continue;
            Take(l, t);
            return;
        }
    }

    private bool ConditionsHold(AnimatorTransition t, AnimatorState source, double previous, double now)
    {
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, source, previous, now)) return false;
        var idx = t.conditionIndices;
        var conditions = t.Conditions;
        for (int c = 0; c < idx.Length; c++)
        {
            float v = values[idx[c]];
            var cond = conditions[c];
            bool ok = cond.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > cond.Threshold,
                _ => v < cond.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Looping states pass an exit time below 1 once per loop; any other exit time is passed once, and a
    /// state that plays through once stays past it (so a condition that comes true later still leaves).
    /// </summary>
    private static bool ExitTimeReached(float exitTime, AnimatorState source, double previous, double now)
    {
        bool loops = source.Motion is null || source.Loops;
        if (!loops) return now >= exitTime;
        if (exitTime < 1f) return Math.Floor(now - exitTime) > Math.Floor(previous - exitTime) && now > previous;
        return previous < exitTime && now >= exitTime;
    }

    private void Take(LayerPlayback l, AnimatorTransition t)
    {
        var idx = t.conditionIndices;
        for (int c = 0; c < idx.Length; c++)
            if (t.conditionIsTrigger[c]) values[idx[c]] = 0f;
        StartTransition(l, t.Destination, t.Duration, t.Offset);
    }

    private void StartTransition(LayerPlayback l, AnimatorState destination, float duration, float offset)
    {
        if (l.Next is not null)
        {
            // Interrupted: whichever of the two weighs more runs on as the source, but the new fade
            // starts from the blend on screen, so the pose does not jump.
            bool freeze = duration > 0f && l.Next != destination;
            if (l.FadeWeight >= 0.5f || l.Next == destination) CompleteTransition(l);
            else { LeaveState(l, l.Next); l.Next = null; }
            if (freeze) l.FreezeLastPose();
        }
        else l.FadesFromFrozen = false;
        if (duration <= 0f)
        {
            l.FadesFromFrozen = false;
            if (destination != l.Current) LeaveState(l, l.Current);
            l.Current = destination;
            l.Time = l.PreviousTime = offset;
            l.CurrentLength = MixLength(destination, l.CurrentWeights);
            EnterState(l, destination);
            return;
        }
        l.Next = destination;
        l.NextTime = l.NextPreviousTime = offset;
        l.NextLength = MixLength(destination, l.NextWeights);
        l.NextSpeed = StateSpeed(destination);
        l.FadeElapsed = 0f;
        l.FadeDuration = duration;
        EnterState(l, destination);
    }

    private void EnterState(LayerPlayback l, AnimatorState s)
    {
        var driven = s.drivenBoolIndices;
        for (int i = 0; i < driven.Length; i++) values[driven[i]] = 1f;
    }

    private void LeaveState(LayerPlayback l, AnimatorState s)
    {
        var driven = s.drivenBoolIndices;
        for (int i = 0; i < driven.Length; i++) values[driven[i]] = 0f;
    }

    // --- root motion -------------------------------------------------------------------------------

    private static void RootMotionOf(LayerPlayback l, ref Vector3 position, ref float yaw)
    {
        float fade = l.FadeWeight;
        AddRoot(l.Current, l.CurrentWeights, l.PreviousTime, l.Time, 1f - fade, ref position, ref yaw);
        if (l.Next is not null) AddRoot(l.Next, l.NextWeights, l.NextPreviousTime, l.NextTime, fade, ref position, ref yaw);
    }

    private static void AddRoot(AnimatorState s, float[] weights, double from, double to, float weight, ref Vector3 position, ref float yaw)
    {
        var m = s.Motion;
        if (m is null || weight <= 0f || to == from) return;
        // Shift both times by whole loops so the sums stay precise in long-running states.
        double shift = Math.Floor(from);
        float a = (float)(from - shift), b = (float)(to - shift);
        for (int c = 0; c < m.ClipCount; c++)
        {
            float w = weights[c] * weight;
            if (w <= 0f) continue;
            var clip = m.ClipAt(c);
            if (!clip.HasRootMotion) continue;
            float ca = clip.Loop ? a : (float)from, cb = clip.Loop ? b : (float)to;
            position += (clip.RootPositionAt(cb) - clip.RootPositionAt(ca)) * w;
            yaw += (clip.RootYawAt(cb) - clip.RootYawAt(ca)) * w;
        }
    }

    private void DeliverRootMotion(Vector3 localDelta, float yawDelta, float dt)
    {
        var t = Transform;
        DeltaPosition = Vector3.Transform(localDelta, t.Rotation);
        DeltaRotation = Rotation.Euler(0f, yawDelta, 0f);
        Velocity = dt > 0f ? DeltaPosition / dt : Vector3.Zero;
        if (moveReceiver is not null && !((Component)moveReceiver).IsDestroyed)
        {
            try { moveReceiver.OnAnimatorMove(this); }
            catch (Exception e) when (!StrictMode.On) { Log.Exception(e, $"[Animator] Root motion receiver on \"{Name}\" failed"); }
            return;
        }
        if (!ApplyRootMotion) return;
        if (DeltaPosition != Vector3.Zero) t.Position += DeltaPosition;
        if (yawDelta != 0f) t.Rotation = Quaternion.Normalize(t.Rotation * DeltaRotation);
    }

    // --- events ------------------------------------------------------------------------------------

    private void FireEvents(LayerPlayback l)
    {
        FireEventsOf(l.Current, l.CurrentWeights, l.PreviousTime, l.Time);
        if (l.Next is not null) FireEventsOf(l.Next, l.NextWeights, l.NextPreviousTime, l.NextTime);
    }

    private void FireEventsOf(AnimatorState s, float[] weights, double from, double to)
    {
        var m = s.Motion;
        if (m is null || to == from) return;
        bool forward = to > from;
        // In a blend only the leading clip speaks, so footsteps of walk and run do not double up.
        int lead = 0;
        for (int c = 1; c < m.ClipCount; c++) if (weights[c] > weights[lead]) lead = c;
        var clip = m.ClipAt(lead);
        var list = clip.Events;
        if (list.Count == 0) return;
        if (eventDepth > 4) return; // a handler that re-enters the animator cannot loop for ever
        eventDepth++;
        try
        {
            for (int e = 0; e < list.Count; e++)
            {
                float at = list[e].NormalizedTime;
                int times;
                if (clip.Loop)
                {
                    // One firing per loop passed: every k with from <= k + at < to, or played backwards
                    // every k with to < k + at <= from.
                    times = forward
                        ? (int)(Math.Ceiling(to - at) - Math.Ceiling(from - at))
                        : (int)(Math.Floor(from - at) - Math.Floor(to - at));
                    times = Math.Min(times, 4);
                }
                else if (forward) times = (from <= at && at < to) || (at >= 1f && from < 1.0 && to >= 1.0) ? 1 : 0;
                else times = to < at && at <= Math.Min(from, 1.0) ? 1 : 0;
                for (int k = 0; k < times; k++) events.Fire(GameObject, list[e].Function, clip.Name);
            }
        }
        finally { eventDepth--; }
    }

    // --- pose ----------------------------------------------------------------------------------------

    private void Pose()
    {
        var sk = Skeleton;
        if (sk is null) return;
        for (int b = 0; b < HumanBones.Count; b++) finalRotations[b] = sk.Rest(b);
        var hips = Vector3.Zero;

        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            float layerWeight = i == 0 ? 1f : l.Weight;
            if (layerWeight <= 0f) continue;
            l.ClearPose();
            float fade = l.FadeWeight;
            if (l.FadesFromFrozen) l.AccumulateFrozen(1f - fade);
            else l.Accumulate(l.Current.Motion, l.CurrentWeights, l.Time, 1f - fade);
            if (l.Next is not null) l.Accumulate(l.Next.Motion, l.NextWeights, l.NextTime, fade);
            var mask = l.Layer.Mask;
            for (int b = 0; b < HumanBones.Count; b++)
            {
                float c = l.Coverage[b];
                if (c <= 0f) continue;
                float w = MathF.Min(c, 1f) * layerWeight * (mask?.Weight(b) ?? 1f);
                if (w <= 0f) continue;
                var q = l.SampledRotation(b);
                finalRotations[b] = w >= 0.9999f ? q : Quaternion.Slerp(finalRotations[b], q, w);
            }
            if (l.HipsCoverage > 0f)
            {
                float w = MathF.Min(l.HipsCoverage, 1f) * layerWeight * (mask?.Weight((int)HumanBone.Hips) ?? 1f);
                var offset = l.HipsSum / l.HipsCoverage;
                hips = Vector3.Lerp(hips, offset, w);
            }
        }

        for (int b = 0; b < HumanBones.Count; b++)
        {
            var t = sk.Bone(b);
            if (t is null) continue;
            t.LocalRotation = finalRotations[b];
        }
        var hipsBone = sk.Bone((int)HumanBone.Hips);
        if (hipsBone is not null) hipsBone.LocalPosition = sk.RestPos((int)HumanBone.Hips) + hips;
    }

    private void SolveIK()
    {
        if (ikReceiver is not null && !((Component)ikReceiver).IsDestroyed)
        {
            try { ikReceiver.OnAnimatorIK(this); }
            catch (Exception e) when (!StrictMode.On) { Log.Exception(e, $"[Animator] IK receiver on \"{Name}\" failed"); }
        }
        var sk = Skeleton;
        if (sk is null) return;
        Limb(sk, AvatarIKGoal.LeftFoot, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
        Limb(sk, AvatarIKGoal.RightFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
        Limb(sk, AvatarIKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        Limb(sk, AvatarIKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
    }

    /// <summary>A goal rotation made unit length; false for one that is zero or not a number.</summary>
    private static bool UsableRotation(Quaternion q, out Quaternion unit)
    {
        float len = q.Length();
        unit = len > 1e-6f && float.IsFinite(len) ? Quaternion.Multiply(q, 1f / len) : Quaternion.Identity;
        return len > 1e-6f && float.IsFinite(len);
    }

    private void Limb(Skeleton sk, AvatarIKGoal goal, HumanBone upper, HumanBone lower, HumanBone end)
    {
        ref var g = ref ikGoals[(int)goal];
        if (g.PositionWeight <= 0f && g.RotationWeight <= 0f) return;
        var u = sk.GetBone(upper);
        var m = sk.GetBone(lower);
        var e = sk.GetBone(end);
        if (u is null || m is null || e is null) return;
        if (g.PositionWeight > 0f)
            TwoBoneIK.Solve(u, m, e, g.Position, hint: null, g.PositionWeight);
        if (g.RotationWeight > 0f && UsableRotation(g.Rotation, out var turn))
            e.Rotation = Quaternion.Slerp(e.Rotation, turn, g.RotationWeight);
    }

    /// <summary>What decides the next poses and root motion: each layer's states, times and fades, and every parameter.</summary>
    public void HashState(StateHasher hash)
    {
        hash.Add(Enabled).Add(Speed).Add(ApplyRootMotion).Add(layers.Length).Add(values.Length);
        foreach (var l in layers)
        {
            hash.Add(l.Weight).Add(l.Current.Index).Add(l.Time).Add(l.PreviousTime).Add(l.CurrentSpeed)
                .Add(l.Next?.Index ?? -1).Add(l.NextTime).Add(l.FadeElapsed).Add(l.FadeDuration).Add(l.FadesFromFrozen);
        }
        foreach (float v in values) hash.Add(v);
        foreach (float v in dampVelocity) hash.Add(v);
        hash.Add(DeltaPosition).Add(DeltaRotation);
    }
}
