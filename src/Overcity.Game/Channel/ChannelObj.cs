namespace Overcity.Game.Channel;

/// <summary>The channel configuration as handed to a listener.</summary>
public sealed record ChannelObj(
    Channel initChannel,
    string mail,
    bool moreGames,
    bool ysclBtn,
    bool showMail,
    bool showAdIcon,
    bool showLogout,
    bool showExit,
    Platform platform);
