using Overcity.Engine.Core;

namespace Overcity.Game.Features;

/// <summary>A feature that only adds one step to every level it populates (tests, benches and tools that tune a level).</summary>
public sealed class LevelHookFeature(string name, Action<Scene, GameObject> populate) : GameFeature
{
    public override string Name => name;

    public override void PopulateLevel(Scene scene, GameObject level) => populate(scene, level);
}
