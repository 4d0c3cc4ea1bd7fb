using Overcity.Engine.Rendering;

namespace Overcity.Game.Social.Vk;

/// <summary>
/// The social network as the game uses it: sign-in with a token, REST calls, photo downloads and the
/// error notifier. Every callback and event comes on the main loop.
/// </summary>
public interface IVkClient
{
    bool IsLoggedIn { get; }
    /// <summary>The signed-in user's id (0 when nobody is).</summary>
    long UserId { get; }
    /// <summary>Seconds the token stays valid (infinity for a token that does not expire, 0 without one).</summary>
    double TokenSecondsLeft { get; }

    /// <summary>Raised when a sign-in succeeds.</summary>
    event Action? LoggedIn;
    /// <summary>Raised when a new token arrives.</summary>
    event Action? NewToken;
    /// <summary>Raised when a sign-in fails, with one sentence for the player's log.</summary>
    event Action<string>? LoginFailed;

    void Login();
    void LogOut();
    void Call(VkRequest request, Action<VkAnswer> done);
    /// <summary>Downloads a photo; null and the reason when it fails.</summary>
    void Download(string address, Action<Picture?, string> done);
    /// <summary>The global error notifier: logs a failed call once, scrubbed.</summary>
    void NotifyError(VkRequest request, VkAnswer answer);
}

/// <summary>The client of this run (made from the settings on first use; tests put one of their own).</summary>
public static class VkClients
{
    private static IVkClient? current;

    static VkClients() => Engine.Core.RunReset.Register(nameof(VkClients), () => current = null);

    public static IVkClient Current
    {
        get => current ??= new VkRestClient(VkIntegration.Instance, Secrets.FileProtectedStore.Current);
        set => current = value;
    }
}
