using Overcity.Engine.Core;
using Overcity.Game.Features;

namespace Overcity.Game.Ads;

/// <summary>The advertising manager lives for the run; the desktop reserves no banner strip.</summary>
public sealed class AdsFeature : GameFeature
{
    public override string Name => "ads";

    public override void InstallServices(GameObject services) => services.AddComponent<AdsManager>();
}
