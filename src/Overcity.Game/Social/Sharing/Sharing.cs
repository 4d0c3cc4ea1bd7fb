using System.Globalization;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Social.Secrets;

namespace Overcity.Game.Social.Sharing;

/// <summary>
/// Composes the promotional message and posts it with the linked account. The account's id and screen
/// name are preferences; its token and token secret live in the protected store only.
/// </summary>
public sealed class Sharing : Behaviour
{
    public const string UserIdKey = "TwitterUserID";
    public const string ScreenNameKey = "TwitterUserScreenName";
    public const string TokenKey = "TwitterUserToken";
    public const string TokenSecretKey = "TwitterUserTokenSecret";
    public const string PromoKey = "I play this cool game.";
    public const int MaxLength = 140;

    public string appTitle = "";
    public string description = "";
    public RequestTokenResponse? m_RequestTokenResponse;
    public AccessTokenResponse m_AccessTokenResponse = new("", "", "", "");
    public TwitterSettings TwitterSettings = new();
    public ITwitterClient? client;
    public IProtectedStore? store;

    /// <summary>Subscribers for the end of a post.</summary>
    public event Action<bool>? OnTwitterComplete;

    public static Sharing? Instance { get; private set; }

    static Sharing() => RunReset.Register<Sharing>(() => Instance = null);

    public string Description => XLocalization.Get(description);

    public static string TwitterUserName => PrefStore.GetString(ScreenNameKey, "");

    protected override void Awake()
    {
        Instance = this;
        appTitle = (UserData.AppName ?? "").Replace(" ", "", StringComparison.Ordinal);
        var url = AppInfo.AppUrl;
        // The sentence is translated on its own; the store address and the tag are added as they are.
        description = XLocalization.Get(PromoKey) + (url.Length > 0 ? " " + url : "") + " #mobilegames";
        TwitterSettings = TwitterSettings.Instance;
        store ??= FileProtectedStore.Current;
        client ??= new TwitterClient(TwitterSettings.ApiBaseAddress);
        LoadTwitterUserInfo();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void LoadTwitterUserInfo()
    {
        m_AccessTokenResponse = new AccessTokenResponse(PrefStore.GetString(UserIdKey, ""), PrefStore.GetString(ScreenNameKey, ""),
            store!.Get(TokenKey), store.Get(TokenSecretKey));
        var a = m_AccessTokenResponse;
        if (a.Token.Length > 0 && a.ScreenName.Length > 0 && a.TokenSecret.Length > 0)
            Log.Info($"[Sharing] LoadTwitterUserInfo - succeeded UserId: {LogText.Value(a.UserId)} ScreenName: {LogText.Value(a.ScreenName)}");
    }

    public void FBShare(string message) => description = message;
    public void FBShare() { }
    public void TwitterGetRequestToken() { }
    public void TwitterGetAccessToken(string pin) { }
    public void InitCallback() { }
    public void RemoveCallbacks() { }

    /// <summary>
    /// The text that goes out: the message, the store address, up to two hashtags from the settings'
    /// keywords (picked at random, repeats allowed), cut to 139 characters when longer than 140 (never
    /// inside a character made of several code units).
    /// </summary>
    public static string Compose(string message, string appUrl, IReadOnlyList<string> keywords, Func<int, int> pick)
    {
        var text = message + " " + appUrl;
        if (keywords.Count > 0)
            for (int k = 0; k < Math.Min(keywords.Count, 2); k++) text += " #" + keywords[pick(keywords.Count)];
        var elements = StringInfo.ParseCombiningCharacters(text);
        if (elements.Length > MaxLength) text = text[..elements[MaxLength - 1]];
        return text;
    }

    /// <summary>Posts <paramref name="message"/>; the answer comes to <see cref="OnPostTweet"/> on the main loop.</summary>
    public void TwitterPostTweet(string message)
    {
        description = message;
        var random = World.Random.Cosmetic;
        var text = Compose(message, AppInfo.AppUrl, AppInfo.Instance.sharingKeywords, n => random.Range(0, n));
        client!.PostTweet(text, TwitterSettings.ConsumerKey, TwitterSettings.ConsumerSecret, m_AccessTokenResponse, OnPostTweet);
    }

    public void OnPostTweet(bool success)
    {
        Log.Info(success ? "[Sharing] Posted." : "[Sharing] The post did not go out.");
        OnTwitterComplete?.Invoke(success);
    }

    public void OnRequestTokenCallback(bool success, RequestTokenResponse? response)
    {
        if (!success || response is null)
        {
            Log.Info("[Sharing] OnRequestTokenCallback - failed.");
            return;
        }
        Log.Info("[Sharing] OnRequestTokenCallback - succeeded");
        m_RequestTokenResponse = response;
        if (client!.AuthorizationPage(response) is { } page) Application.OpenUrl(page.AbsoluteUri);
    }

    public void OnAccessTokenCallback(bool success, AccessTokenResponse? response)
    {
        if (!success || response is null)
        {
            Log.Info("[Sharing] OnAccessTokenCallback - failed.");
            return;
        }
        Log.Info($"[Sharing] OnAccessTokenCallback - succeeded UserId: {LogText.Value(response.UserId)} ScreenName: {LogText.Value(response.ScreenName)}");
        m_AccessTokenResponse = response;
        PrefStore.SetString(UserIdKey, response.UserId);
        PrefStore.SetString(ScreenNameKey, response.ScreenName);
        store!.Set(TokenKey, response.Token);
        store.Set(TokenSecretKey, response.TokenSecret);
    }
}
