namespace Overcity.Engine.Animation;

public enum ParameterKind { Float, Bool, Trigger }

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed record AnimatorParameter(string Name, ParameterKind Kind, float DefaultValue);

/// <summary>
/// The shared description of how a kind of character animates: parameters, and layers of state
/// machines. Built once in code; any number of animators play it, each with its own values.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = [];
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorLayer> layers = [];
    private bool bound;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, ParameterKind.Float, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, ParameterKind.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddTrigger(string name) => AddParameter(name, ParameterKind.Trigger, 0f);

    private AnimatorController AddParameter(string name, ParameterKind kind, float value)
    {
        EnsureEditable();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameterIndex.ContainsKey(name)) throw new InvalidOperationException($"Parameter \"{name}\" is defined twice.");
        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, kind, value));
        return this;
    }

    /// <summary>Adds a layer; the first one is the base layer and always plays at full weight.</summary>
    public AnimatorLayer AddLayer(string name, float weight = 1f, BoneMask? mask = null)
    {
        EnsureEditable();
        var layer = new AnimatorLayer(name, layers.Count, weight, mask);
        layers.Add(layer);
        return layer;
    }

    public int IndexOfParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    internal int RequireFloat(string name, string user)
    {
        int i = IndexOfParameter(name);
        if (i < 0 || parameters[i].Kind != ParameterKind.Float)
            throw new InvalidOperationException($"\"{user}\" needs a float parameter \"{name}\" in controller \"{Name}\".");
        return i;
    }

    internal int Require(string name, string user)
    {
        int i = IndexOfParameter(name);
        if (i < 0) throw new InvalidOperationException($"\"{user}\" uses parameter \"{name}\", which controller \"{Name}\" does not define.");
        return i;
    }

    /// <summary>Checks the controller and resolves every name to an index; it cannot change afterwards.</summary>
    internal void Bind()
    {
        if (bound) return;
        if (layers.Count == 0) throw new InvalidOperationException($"Controller \"{Name}\" has no layers.");
        foreach (var layer in layers) layer.Bind(this);
        bound = true;
    }

    internal int MaxClipsPerState()
    {
        int max = 1;
        foreach (var l in layers)
            foreach (var s in l.States)
                if (s.Motion is not null) max = Math.Max(max, s.Motion.ClipCount);
        return max;
    }

    internal void EnsureEditable()
    {
        if (bound) throw new InvalidOperationException($"Controller \"{Name}\" is in use and can no longer change.");
    }
}

/// <summary>One state machine of a controller, blended over the layers below it.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = [];
    private readonly List<AnimatorTransition> anyState = [];

    internal AnimatorLayer(string name, int index, float weight, BoneMask? mask)
    {
        Name = name;
        Index = index;
        DefaultWeight = Math.Clamp(weight, 0f, 1f);
        Mask = mask;
    }

    public string Name { get; }
    public int Index { get; }
    public float DefaultWeight { get; }
    /// <summary>Bones this layer may move; null means every bone its clips animate.</summary>
    public BoneMask? Mask { get; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    public AnimatorState? DefaultState { get; private set; }
    internal AnimatorController? Controller { get; private set; }

    /// <summary>Adds a state; the first one added is where the layer starts. A state with no motion plays nothing.</summary>
    public AnimatorState AddState(string name, Motion? motion = null)
    {
        if (states.Exists(s => s.Name == name)) throw new InvalidOperationException($"Layer \"{Name}\" already has a state \"{name}\".");
        var state = new AnimatorState(name, motion, this, states.Count);
        states.Add(state);
        DefaultState ??= state;
        return state;
    }

    /// <summary>A transition that can start from whichever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        if (destination.Layer != this) throw new ArgumentException("The destination belongs to another layer.", nameof(destination));
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => states.Find(s => s.Name == name);

    internal void Bind(AnimatorController controller)
    {
        Controller = controller;
        if (states.Count == 0) throw new InvalidOperationException($"Layer \"{Name}\" has no states.");
        foreach (var t in anyState) t.Bind(controller);
        foreach (var s in states) s.Bind(controller);
    }
}

/// <summary>A named state of a layer: the motion it plays, how fast, and where it can go next.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = [];
    private readonly List<string> drivenBools = [];
    internal int[] drivenBoolIndices = [];

    internal AnimatorState(string name, Motion? motion, AnimatorLayer layer, int index)
    {
        Name = name;
        Motion = motion;
        Layer = layer;
        Index = index;
    }

    public string Name { get; }
    public Motion? Motion { get; }
    public AnimatorLayer Layer { get; }
    internal int Index { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; set; }
    internal int speedParameterIndex = -1;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>True when the motion loops (a blend loops when its first clip does).</summary>
    public bool Loops => Motion is not null && Motion.ClipAt(0).Loop;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        if (destination.Layer != Layer) throw new ArgumentException("The destination belongs to another layer.", nameof(destination));
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }

    public AnimatorState Drives(string boolParameter)
    {
        drivenBools.Add(boolParameter);
        return this;
    }

    internal void Bind(AnimatorController controller)
    {
        Motion?.Bind(controller);
        speedParameterIndex = SpeedParameter is null ? -1 : controller.RequireFloat(SpeedParameter, Name);
        drivenBoolIndices = new int[drivenBools.Count];
        for (int i = 0; i < drivenBools.Count; i++)
        {
            int p = controller.Require(drivenBools[i], Name);
            if (controller.Parameters[p].Kind != ParameterKind.Bool)
                throw new InvalidOperationException($"State \"{Name}\" drives \"{drivenBools[i]}\", which is not a bool.");
            drivenBoolIndices[i] = p;
        }
        foreach (var t in transitions) t.Bind(controller);
    }

    public override string ToString() => Name;
}

public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set (and gets consumed).</summary>
    If,
    IfNot,
    Greater,
    Less,
}

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold);

/// <summary>
/// A way out of a state: taken when all conditions hold (and the exit time has passed, when it has one),
/// then cross-fades into the destination over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = [];
    internal int[] conditionIndices = [];
    internal bool[] conditionIsTrigger = [];

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    public bool HasExitTime { get; private set; }
    /// <summary>Normalised time of the source after which the transition may start.</summary>
    public float ExitTime { get; private set; }
    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; private set; } = 0.1f;
    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; private set; }
    /// <summary>For transitions from any state: may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenNot(string boolParameter) => When(boolParameter, ConditionMode.IfNot);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = Math.Max(0f, normalizedTime);
        return this;
    }

    public AnimatorTransition Fade(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }

    internal void Bind(AnimatorController controller)
    {
        if (conditions.Count == 0 && !HasExitTime)
            throw new InvalidOperationException($"A transition to \"{Destination.Name}\" has neither conditions nor an exit time.");
        conditionIndices = new int[conditions.Count];
        conditionIsTrigger = new bool[conditions.Count];
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            int p = controller.Require(c.Parameter, $"transition to {Destination.Name}");
            var kind = controller.Parameters[p].Kind;
            bool numeric = c.Mode is ConditionMode.Greater or ConditionMode.Less;
            if (numeric != (kind == ParameterKind.Float))
                throw new InvalidOperationException($"Condition on \"{c.Parameter}\" ({kind}) cannot use {c.Mode}.");
            conditionIndices[i] = p;
            conditionIsTrigger[i] = kind == ParameterKind.Trigger;
        }
    }
}
