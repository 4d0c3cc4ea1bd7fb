/*
 * Holds the posting application's keys and service address, loaded on first use of Instance and
 * then kept. Load layers its sources: the settings files first, then environment variables that
 * overwrite them, then the defaults for fields still missing.
 */
using Overcity.Engine.Core;

namespace Overcity.Game.Social.Sharing;

/// <summary>
/// The posting application's keys and the service's address. The repository's file
/// (content/settings/TwitterSettings.json) leaves the keys empty; the deployment's "social.json" (section
/// "twitter") or OVERCITY_TWITTER_CONSUMER_KEY / OVERCITY_TWITTER_CONSUMER_SECRET fill them in.
/// </summary>
public sealed class TwitterSettings
{
    public const string ResourceName = "settings/TwitterSettings";

    public string ConsumerKey = "";
    public string ConsumerSecret = "";
    public string ApiBaseAddress = "https://api.twitter.com/";

    private static TwitterSettings? instance;

    /// <summary>
    /// A run reset drops the kept settings, so the next read of Instance loads them again;
    /// Use(null) has the same effect.
    /// </summary>
    static TwitterSettings() => RunReset.Register<TwitterSettings>(() => instance = null);

    public static TwitterSettings Instance => instance ??= Load();

    public static void Use(TwitterSettings? settings) => instance = settings;

    /// <summary>
    /// Covers the application's keys only; whether an account is linked has to be checked
    /// separately, as SharingUI does.
    /// </summary>
    public bool IsSetUp => ConsumerKey.Length > 0 && ConsumerSecret.Length > 0;

    public static TwitterSettings Load(string? userFolder = null)
    {
        var v = SocialSettingsFile.Read(ResourceName, "twitter", userFolder);
        SocialSettingsFile.FromEnvironment(v, nameof(ConsumerKey), "OVERCITY_TWITTER_CONSUMER_KEY");
        SocialSettingsFile.FromEnvironment(v, nameof(ConsumerSecret), "OVERCITY_TWITTER_CONSUMER_SECRET");
        SocialSettingsFile.FromEnvironment(v, nameof(ApiBaseAddress), "OVERCITY_TWITTER_API");
        var s = new TwitterSettings();
        s.ConsumerKey = v.Text(nameof(ConsumerKey), "");
        s.ConsumerSecret = v.Text(nameof(ConsumerSecret), "");
        s.ApiBaseAddress = v.Text(nameof(ApiBaseAddress), s.ApiBaseAddress);
        return s;
    }
}
