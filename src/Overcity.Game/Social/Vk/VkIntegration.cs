using Overcity.Engine.Core;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;

namespace Overcity.Game.Social.Vk;

/// <summary>
/// The social network's settings (content/settings/VkIntegration.json): the two communities and their
/// stored membership flags, the invitation text key, the placeholder photo, and the client's addresses.
/// The application's id and secret are empty here; they come from the deployment's "social.json" or the
/// environment (OVERCITY_VK_APP_ID, OVERCITY_VK_APP_SECRET).
/// </summary>
public sealed class VkIntegration
{
    public const string ResourceName = "settings/VkIntegration";

    public string keyVKGameSubscribe = "is_vkgame_subscribe";
    public string keyGameCominitySubscribe = "is_gamecomunity_subscribe";
    public string IdGroupPlatform = "";
    public string IdGroupGame = "";
    public string TextInvite = "";
    /// <summary>The placeholder picture's resource name; empty draws the built-in silhouette.</summary>
    public string DefaultPhotoName = "";
    /// <summary>Whom <c>Invite()</c> without a friend invites (a numeric user id; empty sends nothing).</summary>
    public string InviteTargetId = "";

    public string ApiBaseAddress = "https://api.vk.com/method/";
    public string ApiVersion = "5.131";
    public string AuthorizeAddress = "https://oauth.vk.com/authorize";
    public string TokenAddress = "https://oauth.vk.com/access_token";
    /// <summary>The community page, with {0} for the community's id.</summary>
    public string GroupPageFormat = "https://vk.com/club{0}";
    public string AppId = "";
    public string AppSecret = "";

    private static VkIntegration? instance;

    static VkIntegration() => RunReset.Register<VkIntegration>(() => instance = null);

    public static VkIntegration Instance => instance ??= Load();

    /// <summary>Replaces the loaded settings (tests); null reloads on next use.</summary>
    public static void Use(VkIntegration? settings) => instance = settings;

    public static VkIntegration Load(string? userFolder = null)
    {
        var v = SocialSettingsFile.Read(ResourceName, "vk", userFolder);
        SocialSettingsFile.FromEnvironment(v, nameof(AppId), "OVERCITY_VK_APP_ID");
        SocialSettingsFile.FromEnvironment(v, nameof(AppSecret), "OVERCITY_VK_APP_SECRET");
        SocialSettingsFile.FromEnvironment(v, nameof(ApiBaseAddress), "OVERCITY_VK_API");
        SocialSettingsFile.FromEnvironment(v, nameof(AuthorizeAddress), "OVERCITY_VK_AUTHORIZE");
        SocialSettingsFile.FromEnvironment(v, nameof(TokenAddress), "OVERCITY_VK_TOKEN");
        var s = new VkIntegration();
        s.keyVKGameSubscribe = v.Text(nameof(keyVKGameSubscribe), s.keyVKGameSubscribe);
        s.keyGameCominitySubscribe = v.Text(nameof(keyGameCominitySubscribe), s.keyGameCominitySubscribe);
        s.IdGroupPlatform = v.Text(nameof(IdGroupPlatform), "");
        s.IdGroupGame = v.Text(nameof(IdGroupGame), "");
        s.TextInvite = v.Text(nameof(TextInvite), "");
        s.DefaultPhotoName = v.Text("DefaultPhoto", "");
        s.InviteTargetId = v.Text(nameof(InviteTargetId), "");
        s.ApiBaseAddress = v.Text(nameof(ApiBaseAddress), s.ApiBaseAddress);
        s.ApiVersion = v.Text(nameof(ApiVersion), s.ApiVersion);
        s.AuthorizeAddress = v.Text(nameof(AuthorizeAddress), s.AuthorizeAddress);
        s.TokenAddress = v.Text(nameof(TokenAddress), s.TokenAddress);
        s.GroupPageFormat = v.Text(nameof(GroupPageFormat), s.GroupPageFormat);
        s.AppId = v.Text(nameof(AppId), "");
        s.AppSecret = v.Text(nameof(AppSecret), "");
        return s;
    }

    private Picture? defaultPhoto;

    /// <summary>The placeholder photo: the designer's picture, or a drawn silhouette.</summary>
    public Picture DefaultPhoto => defaultPhoto ??= (DefaultPhotoName.Length > 0 ? Resources.LoadPicture(DefaultPhotoName) : null) ?? NoPhotoPicture.Make();

    /// <summary>Membership of the platform community (1 = member).</summary>
    public bool IsVKGameSubscribe
    {
        get => PrefStore.GetInt(keyVKGameSubscribe) == 1;
        set => PrefStore.SetInt(keyVKGameSubscribe, value ? 1 : 0);
    }

    /// <summary>Membership of the game's community (1 = member).</summary>
    public bool IsGameComunitySubscribe
    {
        get => PrefStore.GetInt(keyGameCominitySubscribe) == 1;
        set => PrefStore.SetInt(keyGameCominitySubscribe, value ? 1 : 0);
    }

    /// <summary>The community page's address for <paramref name="id"/>, or empty when the id is not a number.</summary>
    public string GroupPage(string id) => VkIds.IsId(id) ? GroupPageFormat.Replace("{0}", id, StringComparison.Ordinal) : "";
}

/// <summary>Ids are positive decimal numbers; anything else is never sent.</summary>
public static class VkIds
{
    public static bool IsId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 19 && id.All(char.IsAsciiDigit) && long.TryParse(id, out long v) && v > 0;
}

/// <summary>The built-in placeholder: a grey silhouette on a navy disc, 200 × 200.</summary>
internal static class NoPhotoPicture
{
    public static Picture Make()
    {
        const int n = 200;
        var rgba = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - 100f, dy = y - 100f;
                bool head = dx * dx + (dy + 22f) * (dy + 22f) < 34f * 34f;
                bool body = dy > 30f && dx * dx / (62f * 62f) + (dy - 100f) * (dy - 100f) / (70f * 70f) < 1f;
                int i = (y * n + x) * 4;
                (byte r, byte g, byte b) = head || body ? ((byte)150, (byte)162, (byte)186) : ((byte)38, (byte)48, (byte)72);
                rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = 255;
            }
        return new Picture(n, n, rgba, "NoPhoto");
    }
}
