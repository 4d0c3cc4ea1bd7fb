using Overcity.Engine.Core;
using Overcity.Game.Hero;

namespace Overcity.Game.Assets.HeroLab;

/// <summary>Finds the hero of the loaded scene: the parameters' controller, else any character under the player's controls.</summary>
internal static class LabHero
{
    public static ThirdPersonCharacter? Find(World world)
    {
        var fromParameters = CharParameters.inst?.tpc;
        if (fromParameters is not null && fromParameters.IsAlive() && fromParameters.World == world) return fromParameters;
        var control = world.FindObjectOfType<ThirdPersonUserControl>();
        return control?.GetComponent<ThirdPersonCharacter>();
    }
}
