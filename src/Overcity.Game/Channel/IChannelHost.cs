namespace Overcity.Game.Channel;

/// <summary>The host the commands go to; it answers later through <see cref="ClientIdeMessage.Post"/>.</summary>
public interface IChannelHost
{
    void Call(string method, string parameter);
}
