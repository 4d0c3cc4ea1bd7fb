using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Game.Features;

namespace Overcity.Game.Channel;

/// <summary>The publisher channel's bridge: its receiver lives for the run; the privacy answer is stored.</summary>
public sealed class ChannelFeature : GameFeature
{
    public override string Name => "channel";

    public override void InstallServices(GameObject services) => services.AddComponent<ClientIdeMessage>();

    public override IEnumerable<(string Key, PrefKind Kind)> PrefKeys => [(JPrivacyPolicy.AgreedKey, PrefKind.String)];
}
