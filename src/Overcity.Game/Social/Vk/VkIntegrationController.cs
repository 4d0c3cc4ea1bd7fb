/*
 * Runs the round of social network calls that follows a sign-in and turns the JSON answers into
 * card contents and stored membership flags. Login attaches the handlers to the client and starts
 * the sign-in; a new token leads through OnNewToken to startWorkingWithVk, which asks for the
 * three reads. Requests pass through Send, which checks the ids and drops answers for a destroyed
 * controller; the reading handlers then check the JSON's shape before they store what it holds.
 * Joins and invitations take the same road and report back in alert windows.
 */
using System.Text.Json;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Game.Localization;
using Overcity.Game.Ui;

namespace Overcity.Game.Social.Vk;

/// <summary>
/// The social window's brain: logs in and out, asks for the player, four friends and his communities,
/// fills the cards, invites friends and joins the two communities. Every answer arrives on the main loop;
/// handlers subscribe once however often the player logs in and out.
/// </summary>
public sealed class VkIntegrationController : Behaviour
{
    public const string YouSureKey = "VK_you_sure";
    public const string FailedKey = "VK_failed_title";
    public const string JoinedKey = "VK_success_subsrube";
    public const string InvitedKey = "VK_success_invite";
    public const string GameGroupKey = "VK_game_group";
    public const string PlatformGroupKey = "VK_group_gamevk";

    public IVkClient? api;
    public List<VkUser> friends = [];
    /// <summary>
    /// Holds at most one user: OnGetUserInfo empties it before adding, and LogOut clears it.
    /// </summary>
    public List<VkUser> currentUser = [];
    /// <summary>The caller's logged-in callback.</summary>
    public Action? LoggedInHandlerBase;
    /// <summary>Raised after the memberships were read and stored.</summary>
    public event Action? MembershipsRead;
    /// <summary>Raised when a sign-in fails (the window says so).</summary>
    public event Action<string>? LoginFailed;

    /// <summary>
    /// True while the three client handlers are attached; Login and Unsubscribe change it together
    /// with the handlers.
    /// </summary>
    private bool subscribed;
    // The three requests go once per log-in, however many ways (start, show, new token) ask for them.
    private bool working;

    /// <summary>
    /// Read through Instance at each use, so settings swapped with VkIntegration.Use count from the
    /// next read.
    /// </summary>
    private VkIntegration sets => VkIntegration.Instance;

    /// <summary>
    /// A client assigned before Awake stays in place; Start relies on one being set by then.
    /// </summary>
    protected override void Awake() => api ??= VkClients.Current;

    protected override void Start()
    {
        if (api!.IsLoggedIn) startWorkingWithVk();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    public bool IsUserLoggedIn() => api?.IsLoggedIn ?? false;

    /// <summary>Refreshes the token when it runs out within two minutes, then asks for the player, his friends and his communities.</summary>
    public void startWorkingWithVk()
    {
        // The flag stays set after the answers arrive, so a second call, such as the window's Show
        // after Start, does nothing until LogOut or a new token clears it.
        if (api is null || working) return;
        working = true;
        // The requests below do not wait for this sign-in; OnNewToken sends them again once the
        // new token arrives. With 90 seconds left Login runs, with exactly 120 it does not. This
        // Login also replaces a waiting logged-in callback with null.
        if (api.TokenSecondsLeft < 120) Login();
        GetUserInfo();
        Get4FriendsDataFromVk();
        GetGroupsUser();
    }

    public void Login() => Login(null);

    public void Login(Action? onLoggedIn)
    {
        if (api is null) return;
        // Detaching first keeps a repeated log-in from attaching the handlers twice, which would
        // run the callback twice for one sign-in. They are attached again before api.Login, so an
        // event raised during that call is still heard.
        Unsubscribe();
        LoggedInHandlerBase = onLoggedIn;
        api.LoggedIn += OnLoggedIn;
        api.NewToken += OnNewToken;
        api.LoginFailed += OnLoginFailed;
        subscribed = true;
        api.Login();
    }

    public void LogOut()
    {
        Unsubscribe();
        LoggedInHandlerBase = null;
        api?.LogOut();
        // Without this a later startWorkingWithVk would return at once, unless a new token had
        // come first.
        working = false;
        currentUser.Clear();
        friends.Clear();
    }

    private void OnLoggedIn() => LoggedInHandlerBase?.Invoke();

    private void OnNewToken()
    {
        // The guard must be lowered first, or startWorkingWithVk would return without asking again
        // under the new token.
        working = false;
        startWorkingWithVk();
    }

    private void OnLoginFailed(string why) => LoginFailed?.Invoke(why);

    private void Unsubscribe()
    {
        if (!subscribed || api is null) return;
        api.LoggedIn -= OnLoggedIn;
        api.NewToken -= OnNewToken;
        api.LoginFailed -= OnLoginFailed;
        subscribed = false;
    }

    /// <summary>
    /// Needs a client. With nobody signed in this gives "0", which VkIds.IsId refuses, so the three
    /// reads log a warning and send nothing.
    /// </summary>
    private string UserIdText => api!.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // --- requests -------------------------------------------------------------------

    public static VkRequest UserInfoRequest(string userId) => new("users.get", ("user_ids", userId), ("fields", "photo_200"));
    public static VkRequest FriendsRequest(string userId) => new("friends.get", ("user_id", userId), ("order", "random"), ("count", "4"), ("fields", "photo_200"));
    public static VkRequest GroupsRequest(string userId) => new("users.getSubscriptions", ("user_id", userId), ("extended", "0"));
    public static VkRequest JoinRequest(string groupId) => new("groups.join", ("group_id", groupId));
    /// <summary>
    /// The text travels between single quotes: Hello is sent as 'Hello'.
    /// </summary>
    public static VkRequest InviteRequest(string friendId, string text) => new("apps.sendRequest", ("user_id", friendId), ("text", "'" + text + "'"), ("type", "invite"));

    /// <summary>Sends a call once its ids are numbers; anything else is refused with a line and sends nothing.</summary>
    private bool Send(VkRequest request, Action<VkAnswer> done, params string[] ids)
    {
        // False means that done will never run. True means only that the client took the call; a
        // failure still comes later, as an error answer.
        if (api is null) return false;
        foreach (var id in ids)
            if (!VkIds.IsId(id))
            {
                Log.Warning($"[VK] {request.Method} not sent: \"{LogText.Value(id)}\" is not an id.");
                return false;
            }
        var me = this;
        // The answer may come after the controller was destroyed, when its cards and windows must
        // not be touched.
        api.Call(request, answer => { if (me.IsAlive()) done(answer); });
        return true;
    }

    public void GetUserInfo() => Send(UserInfoRequest(UserIdText), OnGetUserInfo, UserIdText);
    public void Get4FriendsDataFromVk() => Send(FriendsRequest(UserIdText), OnGet4FriendsCompleted, UserIdText);
    public void GetGroupsUser() => Send(GroupsRequest(UserIdText), OnGetGroupsUserCompleted, UserIdText);

    public void JoinGroupById(string idGroup)
    {
        // Covers only a refusal before sending; an error from the network is shown by onJoinGroup.
        if (!Send(JoinRequest(idGroup), onJoinGroup, idGroup)) AlertWindow.Show(XLocalization.Get(FailedKey));
    }

    // --- answers --------------------------------------------------------------------

    /// <summary>The answer's JSON: as parsed off the main loop, else parsed here; null for errors and damage.</summary>
    private static JsonElement? Parse(VkAnswer answer)
    {
        if (answer.IsError) return null;
        if (answer.Parsed is { } parsed) return parsed;
        try
        {
            using var doc = JsonDocument.Parse(answer.response, VkAnswer.Options);
            // The clone outlives the document, which is disposed on return; the bare root element
            // would be unusable to the caller.
            return doc.RootElement.Clone();
        }
        catch (JsonException) { return null; }
    }

    public void OnGetUserInfo(VkAnswer answer)
    {
        // An error, a wrong shape or an empty list leaves the stored player and his card as they
        // were.
        if (Parse(answer) is not { ValueKind: JsonValueKind.Object } root || !root.TryGetProperty("response", out var response) || response.ValueKind != JsonValueKind.Array || response.GetArrayLength() == 0)
            return;
        var user = VkUser.From(response[0]);
        if (user is null) return;
        currentUser.Clear();
        currentUser.Add(user);
        // Inactive children count too, because the card may sit in a face that is hidden at the
        // moment.
        var card = GameObject.GetComponentInChildren<UserManager>(includeInactive: true) ?? World.FindObjectOfType<UserManager>();
        card?.SetUser(user);
    }

    public void OnGet4FriendsCompleted(VkAnswer answer)
    {
        // Replaced before the checks, so a failed answer leaves the list empty while the cards
        // keep what they show.
        friends = [];
        if (Parse(answer) is not { ValueKind: JsonValueKind.Object } root || !root.TryGetProperty("response", out var response) || response.ValueKind != JsonValueKind.Object
            || !response.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array)
            return;
        foreach (var item in items.EnumerateArray())
        {
            if (friends.Count >= 64) break; // the cards show four; a huge list is not kept
            if (VkUser.From(item) is { } f) friends.Add(f);
        }
        // With two friends and four cards, the first two cards are filled and the other two are
        // not touched.
        var cards = GameObject.GetComponentsInChildren<FriendManager>(includeInactive: true);
        // Fewer cards than friends ends the loop, as does the end of the list.
        for (int k = 0; k < friends.Count && k < cards.Count; k++) cards[k].SetUser(friends[k]);
    }

    public void OnGetGroupsUserCompleted(VkAnswer answer)
    {
        // A failed or damaged answer returns here and keeps the flags of the last good read.
        if (Parse(answer) is not { ValueKind: JsonValueKind.Object } root || !root.TryGetProperty("response", out var response) || response.ValueKind != JsonValueKind.Object
            || !response.TryGetProperty("groups", out var groups) || groups.ValueKind != JsonValueKind.Object
            || !groups.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array)
            return;
        bool game = false, platform = false;
        foreach (var id in items.EnumerateArray())
        {
            if (id.ValueKind != JsonValueKind.Number || !id.TryGetInt64(out long v)) continue;
            // Compared as text, so the setting must be written without leading zeros: 123 in the
            // answer matches "123" but not "0123".
            var text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (text == sets.IdGroupGame) game = true;
            if (text == sets.IdGroupPlatform) platform = true;
        }
        // Both flags are written each time, so a community the player has left goes back to false.
        // They are stored before the event because the window reads them back from the settings.
        sets.IsGameComunitySubscribe = game;
        sets.IsVKGameSubscribe = platform;
        MembershipsRead?.Invoke();
    }

    public void onJoinGroup(VkAnswer answer)
    {
        if (answer.IsError)
        {
            AlertWindow.Show(XLocalization.Get(FailedKey));
            Log.Warning($"[VK] Joining the community failed: {answer.error_msg} {answer.fullJson}");
            return;
        }
        AlertWindow.Show(XLocalization.Get(JoinedKey));
        Log.Info("[VK] Joined the community: " + TokenScrub.Json(answer.response));
        // The flag is not set here; the memberships are read again, and that answer updates the
        // flags and the window's buttons.
        GetGroupsUser();
    }

    // --- communities and invitations -----------------------------------------------

    public VkJoinGroupWindow? JoinGroup() => JoinWindow(GameGroupKey, sets.IdGroupGame, sets.IsGameComunitySubscribe);

    public VkJoinGroupWindow? JoinPlatformGroup() => JoinWindow(PlatformGroupKey, sets.IdGroupPlatform, sets.IsVKGameSubscribe);

    private VkJoinGroupWindow? JoinWindow(string textKey, string id, bool member)
    {
        // Empty when the id is not a number; the window still opens, and its page action then only
        // logs a warning. A member gets null in place of the join action.
        var page = sets.GroupPage(id);
        return VkJoinGroupWindow.Show(XLocalization.Get(textKey),
            () => { if (page.Length > 0) Application.OpenUrl(page); else Log.Warning("[VK] No community page is set up."); },
            member ? null : () => JoinGroupById(id));
    }

    /// <summary>Invites the fixed target of the settings.</summary>
    public void Invite() => Invite(sets.InviteTargetId);

    public void Invite(long idFriend) => Invite(idFriend.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Asks first; on yes sends the invitation in the player's language.</summary>
    public DialogWindow? Invite(string idFriend)
    {
        // Checked before asking, so the player never confirms an invitation that Send would
        // refuse. "-5" fails on its sign and "0" because ids must be positive.
        if (!VkIds.IsId(idFriend))
        {
            Log.Warning($"[VK] No invitation sent: \"{LogText.Value(idFriend)}\" is not an id.");
            return null;
        }
        return DialogWindow.Show(XLocalization.Get(YouSureKey), () =>
        {
            // The text is looked up when the player says yes, not when the question opens.
            Send(InviteRequest(idFriend, XLocalization.Get(sets.TextInvite)), OnInvite, idFriend);
        }, null);
    }

    public void OnInvite(VkAnswer answer)
    {
        if (answer.IsError)
        {
            AlertWindow.Show(XLocalization.Get(FailedKey));
            Log.Warning("[VK] The invitation failed: " + answer.error_msg);
            return;
        }
        AlertWindow.Show(XLocalization.Get(InvitedKey));
        Log.Info("[VK] Invitation sent: " + TokenScrub.Json(answer.response));
    }

    public void Back() { }
}
