namespace Overcity.Engine.Animation;

/// <summary>What a state plays: a single clip or a blend of clips steered by parameters.</summary>
public abstract class Motion
{
    protected Motion(string name) => Name = name;

    public string Name { get; }

    /// <summary>How many clips this motion mixes (1 for a clip).</summary>
    internal abstract int ClipCount { get; }

    internal abstract AnimationClip ClipAt(int index);

    /// <summary>Writes the weight of each clip (summing to 1) for the current parameter values.</summary>
    internal abstract void ComputeWeights(ReadOnlySpan<float> parameters, Span<float> weights);

    /// <summary>Resolves parameter names against the controller that owns this motion.</summary>
    internal abstract void Bind(AnimatorController controller);

    public override string ToString() => Name;
}
