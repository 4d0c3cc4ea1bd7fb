namespace Overcity.Game.Channel;

/// <summary>The channel configuration as handed to a listener.</summary>
public sealed record ChannelObj(
    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    Channel initChannel,
    string mail,
    bool moreGames,
    bool ysclBtn,
    bool showMail,
    bool showAdIcon,
    bool showLogout,
    bool showExit,
    Platform platform);
    #pragma warning restore IDE1006
