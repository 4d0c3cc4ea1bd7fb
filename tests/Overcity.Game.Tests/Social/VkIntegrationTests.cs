/*
 * Runs the social network window, its cards and its controller against a fake server held by
 * SocialSandbox. A test usually scripts the answers first, opens the window or adds a component,
 * then steps frames until a condition holds, because replies arrive off the main loop. The checks
 * then read the widgets, the settings, the captured log and the requests the server recorded. Some
 * state outlives a single object, such as Application.UrlOpener and FriendManager.PhotoCache, so
 * tests that replace the opener put it back in a finally block.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Game.Social.Vk;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Social;

public class VkIntegrationTests
{
    /// <summary>
    /// The rows hold the text before encoding, so the "&amp;" and "#" of the invitation stand there
    /// raw. The same text must be encoded later, or "Come &amp; play #1" would be cut at the
    /// "&amp;".
    /// </summary>
    [Theory]
    [InlineData("users.get?user_ids=42&fields=photo_200")]
    [InlineData("friends.get?user_id=42&order=random&count=4&fields=photo_200")]
    [InlineData("users.getSubscriptions?user_id=42&extended=0")]
    [InlineData("groups.join?group_id=1001")]
    [InlineData("apps.sendRequest?user_id=101&text='Come & play #1'&type=invite")]
    public void Requests_read_as_the_network_expects_them_before_encoding(string text)
    {
        // All five requests are built for each row and the row need only match one, which leaves
        // the order of this array free.
        var all = new[]
        {
            VkIntegrationController.UserInfoRequest("42"), VkIntegrationController.FriendsRequest("42"), VkIntegrationController.GroupsRequest("42"),
            VkIntegrationController.JoinRequest("1001"), VkIntegrationController.InviteRequest("101", "Come & play #1"),
        };
        Assert.Contains(text, all.Select(r => r.Text));
    }

    /// <summary>
    /// Runs one frame so that the main loop has had a turn with the window. Server answers may
    /// still be outstanding, which is why callers wait with Until for what they need.
    /// </summary>
    private static VkIntegrationUI OpenWindow(SocialSandbox s)
    {
        var ui = VkIntegrationUI.ShowStatic()!;
        s.Frames(1);
        return ui;
    }

    [Fact]
    public void A_logged_in_player_sees_himself_four_friends_with_photos_and_his_communities()
    {
        using var s = new SocialSandbox();
        s.AnswerTheUsual();
        var ui = OpenWindow(s);
        var cards = ui.GameObject.GetComponentsInChildren<FriendManager>(includeInactive: true);
        var me = ui.GameObject.GetComponentInChildren<UserManager>(includeInactive: true)!;
        // Names and photos come in separate replies, so both are waited for. Only the first three
        // cards must show a "photo" sprite: the fourth friend has none, and including him would
        // time out.
        s.Until(() => cards.All(c => c.friend is not null) && me.i!.Sprite?.Name == "photo" && cards.Take(3).All(c => c.i!.Sprite?.Name == "photo"), what: "the cards");

        Assert.True(ui.mainWindow!.ActiveSelf);
        Assert.Equal("Ivan Petrov", me.t!.Value);
        Assert.Equal(["Friend No1", "Friend No2", "Friend No3", "Olga Nophoto"], cards.Select(c => c.t!.Value));
        // Photos of any size are scaled to the card's 200 × 200.
        Assert.All(cards.Take(3), c => Assert.Equal((200, 200), (c.i!.Sprite!.Width, c.i.Sprite.Height)));
        // Same instance, not just an equal picture: the card shows its own placeholder.
        Assert.Same(cards[3].noPhoto, cards[3].i!.Sprite);
        // The usual answer lists the game's community but not the platform's, hence one flag of
        // each value.
        Assert.True(s.Settings.IsGameComunitySubscribe);
        Assert.False(s.Settings.IsVKGameSubscribe);
        // One of each request, token in the body and never in an address.
        Assert.Single(s.Server.Calls("/method/users.get"));
        Assert.Equal("42", s.Server.Calls("/method/friends.get")[0].Form.First(p => p.Key == "user_id").Value);
        Assert.All(s.Server.Requests, r => Assert.DoesNotContain(s.Server.AccessToken, r.Path));
        // Decoding and scaling photos must not stall the main loop; the limit applies to the
        // longest single frame, not to the average.
        Assert.True(s.LongestFrameMs < 50, $"a frame took {s.LongestFrameMs:0.0} ms");
    }

    /// <summary>
    /// Id 1001 sets the game flag and 2002 the platform flag, each independently. In the last row
    /// "1001" is a JSON string rather than a number, so it does not count, and 7 belongs to
    /// neither.
    /// </summary>
    [Theory]
    [InlineData("[1001, 2002]", true, true)]
    [InlineData("[2002]", false, true)]
    [InlineData("[]", false, false)]
    [InlineData("[\"1001\", 7]", false, false)]
    public void Membership_flags_follow_the_communities_of_the_answer(string items, bool game, bool platform)
    {
        using var s = new SocialSandbox();
        s.AnswerTheUsual(items);
        // Both flags start as true so that the rows expecting false prove the answer clears an old
        // membership, not merely that nothing was set.
        s.Settings.IsGameComunitySubscribe = true;
        s.Settings.IsVKGameSubscribe = true;
        var ui = OpenWindow(s);
        // A recorded call only shows that the server was asked. The inbox must also be empty, and
        // two more frames run, before the flags are read.
        s.Until(() => s.Server.Calls("/method/users.getSubscriptions").Count == 1 && s.Game.World.GetSystem<MainLoopInbox>()!.Pending == 0, what: "the communities");
        s.Frames(2);
        Assert.Equal((game, platform), (s.Settings.IsGameComunitySubscribe, s.Settings.IsVKGameSubscribe));
        // The game flag is also kept in the preferences, as 1 or 0.
        Assert.Equal(game ? 1 : 0, PrefStore.GetInt("is_gamecomunity_subscribe"));
    }

    [Fact]
    public void Members_of_both_communities_are_offered_only_the_page_and_close()
    {
        using var s = new SocialSandbox(loggedIn: false);
        s.Settings.IsGameComunitySubscribe = true;
        s.Settings.IsVKGameSubscribe = true;
        var controller = new GameObject("c").AddComponent<VkIntegrationController>();
        // The array is built before the loop starts, so both windows are open together while the
        // first is checked.
        foreach (var w in new[] { controller.JoinGroup()!, controller.JoinPlatformGroup()! })
        {
            Assert.False(w.joinButton!.GameObject.ActiveSelf);
            Assert.True(w.redirectButton!.GameObject.ActiveSelf && w.closeButton!.GameObject.ActiveSelf);
            w.Close();
        }
        // Clearing this one flag is enough to bring the join button back in the platform window.
        s.Settings.IsVKGameSubscribe = false;
        var offer = controller.JoinPlatformGroup()!;
        Assert.True(offer.joinButton!.GameObject.ActiveSelf);
        Assert.Equal("VK_group_gamevk", offer.alertText!.Value);
    }

    [Fact]
    public void Joining_says_so_and_reads_the_memberships_again_and_a_failure_alerts()
    {
        using var s = new SocialSandbox();
        s.AnswerTheUsual("[]");
        var controller = new GameObject("c").AddComponent<VkIntegrationController>();
        // Gives the controller a frame to start, so its own membership request precedes the join
        // and the total of two below is reached only by reading again.
        s.Frames(1);
        controller.JoinGroupById("1001");
        s.Until(() => GameObject.FindObjectOfType<AlertWindow>() is not null, what: "the alert");
        Assert.Equal("VK_success_subsrube", GameObject.FindObjectOfType<AlertWindow>()!.alertText!.Value);
        // Once when the controller started, once more after joining.
        s.Until(() => s.Server.Calls("/method/users.getSubscriptions").Count == 2, what: "the memberships");
        // The old alert has to go first, otherwise the next wait would find it at once and the
        // failure would be checked against the success text.
        GameObject.FindObjectOfType<AlertWindow>()!.Close();
        s.Frames(1);

        // The error arrives with status 200, so failure has to be read from the body. The body
        // also echoes the access token in request_params, which gives the log check below
        // something to catch.
        s.Server.Methods["groups.join"] = _ => (200, "{\"error\":{\"error_code\":15,\"error_msg\":\"Access denied\",\"request_params\":[{\"key\":\"access_token\",\"value\":\"" + s.Server.AccessToken + "\"}]}}");
        using var log = Log.Capture();
        controller.JoinGroupById("1001");
        s.Until(() => GameObject.FindObjectOfType<AlertWindow>() is not null, what: "the failure");
        Assert.Equal("VK_failed_title", GameObject.FindObjectOfType<AlertWindow>()!.alertText!.Value);
        // These two checks belong together: the reason must survive in the warning while the token
        // next to it is removed.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("Access denied", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains(s.Server.AccessToken, StringComparison.Ordinal));
    }

    /// <summary>
    /// Empty, partly numeric, and numeric with a second parameter attached: the whole id has to be
    /// digits, since "1&amp;group_id=2" begins with a valid number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12a")]
    [InlineData("1&group_id=2")]
    public void A_community_id_that_is_not_a_number_sends_nothing(string id)
    {
        using var s = new SocialSandbox();
        s.AnswerTheUsual();
        var controller = new GameObject("c").AddComponent<VkIntegrationController>();
        controller.JoinGroupById(id);
        // Absence can only be shown after some time, so a request that was wrongly sent gets 0.2 s
        // to reach the server.
        s.Wait(0.2);
        Assert.Empty(s.Server.Calls("/method/groups.join"));
        Assert.Equal("VK_failed_title", GameObject.FindObjectOfType<AlertWindow>()!.alertText!.Value);
    }

    [Fact]
    public void An_invitation_asks_first_and_arrives_with_its_text_intact()
    {
        using var s = new SocialSandbox();
        s.AnswerTheUsual();
        // A key without a translation reads as itself.
        s.Settings.TextInvite = "Rock & roll #1 in town: ?=%";
        var ui = OpenWindow(s);
        // The first card is the friend with id 101, which the sent user_id is compared with below.
        var card = ui.GameObject.GetComponentsInChildren<FriendManager>(includeInactive: true)[0];
        s.Until(() => card.friend is not null, what: "the friends");
        card.Invite();
        s.Frames(1);
        // Calling Invite only opens the question; nothing may leave before the accept button is
        // clicked.
        Assert.Empty(s.Server.Calls("/method/apps.sendRequest"));
        var ask = GameObject.FindObjectOfType<DialogWindow>()!;
        Assert.Equal("VK_you_sure", ask.questionText!.Value);
        ask.acceptButton!.OnClick.Invoke();
        s.Until(() => GameObject.FindObjectOfType<AlertWindow>() is not null, what: "the answer");
        var sent = s.Server.Calls("/method/apps.sendRequest").Single().Form;
        // The server's form values are already decoded. The text matches only if it was encoded
        // exactly once, because "&", "#", "=" and "%" would otherwise split or change it. The
        // single quotes are part of the value.
        Assert.Equal("'Rock & roll #1 in town: ?=%'", sent.First(p => p.Key == "text").Value);
        Assert.Equal("101", sent.First(p => p.Key == "user_id").Value);
        Assert.Equal("invite", sent.First(p => p.Key == "type").Value);
        Assert.Equal("VK_success_invite", GameObject.FindObjectOfType<AlertWindow>()!.alertText!.Value);
    }

    [Fact]
    public void The_own_card_invites_with_the_translated_text_through_the_question()
    {
        using var s = new SocialSandbox();
        s.AnswerTheUsual();
        var ui = OpenWindow(s);
        var me = ui.GameObject.GetComponentInChildren<UserManager>(includeInactive: true)!;
        // The player's own data comes from the server, so the card cannot invite until its friend
        // field is filled.
        s.Until(() => me.friend is not null, what: "the player");
        me.Invite();
        s.Frames(1);
        GameObject.FindObjectOfType<DialogWindow>()!.acceptButton!.OnClick.Invoke();
        s.Until(() => s.Server.Calls("/method/apps.sendRequest").Count == 1, what: "the invitation");
        // TextInvite is left alone here, so the translation key itself is what arrives, in the
        // same single quotes as a friend's invitation.
        Assert.Equal("'VK_invite_text'", s.Server.Calls("/method/apps.sendRequest")[0].Form.First(p => p.Key == "text").Value);
    }

    [Fact]
    public void A_photo_that_comes_after_the_card_moved_on_is_dropped()
    {
        using var s = new SocialSandbox();
        // Red for the slow photo and blue for the fast one, so that one colour byte tells which of
        // them the card ended up with.
        s.Server.Photos["slow"] = FakeSocialServer.Png(10, 10, 255, 0, 0);
        s.Server.Photos["fast"] = FakeSocialServer.Png(10, 10, 0, 0, 255);
        s.Server.PhotoDelayMs["slow"] = 400;
        var card = new GameObject("card").AddComponent<FriendManager>();
        card.i = card.GameObject.AddComponent<Engine.UI.Image>();
        s.Frames(1);
        // Both calls happen without a frame between them, so the second user replaces the first
        // while the first photo is still held back for 400 ms.
        card.SetUser(new VkUser(1, "A", "A", s.Server.PhotoUrl("slow")));
        card.SetUser(new VkUser(2, "B", "B", s.Server.PhotoUrl("fast")));
        s.Until(() => card.i.Sprite?.Name == "photo", what: "the fast photo");
        // Twice the delay of the slow photo, so its late arrival has had its chance to overwrite
        // the card.
        s.Wait(0.8);
        Assert.Equal(255, card.i.Sprite!.Rgba[2]); // blue: B's
        // The late photo is kept out of the cache as well as off the card.
        Assert.DoesNotContain(FriendManager.PhotoCache, r => r.VKUserId == 1);
    }

    [Fact]
    public void A_friend_without_a_photo_is_cached_without_one_and_never_downloaded()
    {
        using var s = new SocialSandbox();
        var a = new GameObject("a").AddComponent<FriendManager>();
        a.i = a.GameObject.AddComponent<Engine.UI.Image>();
        s.Frames(1);
        a.SetUser(new VkUser(9, "No", "Photo", ""));
        // The repeated call must find the entry made by the first; a second entry for id 9 would
        // fail the Single check below.
        a.SetUser(new VkUser(9, "No", "Photo", ""));
        Assert.Same(a.noPhoto, a.i.Sprite);
        Assert.Single(FriendManager.PhotoCache, r => r.VKUserId == 9 && r.Img is null);
        Assert.Equal(0, a.Downloads);
    }

    /// <summary>
    /// Each kind fails for a different reason: bytes that are no PNG, a file just over 1 MiB, a
    /// picture 3000 pixels wide though small in bytes, and an address that is not a web address.
    /// The second value is a piece of the logged reason.
    /// </summary>
    [Theory]
    [InlineData("broken", "not a PNG")]
    [InlineData("huge", "larger than")]
    [InlineData("wide", "refused")]
    [InlineData("javascript", "refused")]
    public void A_bad_photo_shows_the_placeholder(string kind, string because)
    {
        using var s = new SocialSandbox();
        s.Server.Photos["broken"] = [1, 2, 3, 4, 5];
        s.Server.Photos["huge"] = new byte[(1 << 20) + 10];
        s.Server.Photos["wide"] = FakeSocialServer.Png(3000, 1, 0, 0, 0);
        var card = new GameObject("card").AddComponent<FriendManager>();
        card.i = card.GameObject.AddComponent<Engine.UI.Image>();
        s.Frames(1);
        using var log = Log.Capture();
        // Emptied after the first frame, so a sprite seen later was put there by SetUser and the
        // wait cannot end early on one that was already shown.
        card.i.Sprite = null;
        card.SetUser(new VkUser(5, "X", "Y", kind == "javascript" ? "javascript:alert(1)" : s.Server.PhotoUrl(kind)));
        s.Until(() => card.i.Sprite is not null, what: "the placeholder");
        Assert.Same(card.noPhoto, card.i.Sprite);
        Assert.Contains(log.Messages(LogLevel.Info), m => m.Contains(because, StringComparison.Ordinal));
    }

    [Fact]
    public void Logging_in_and_out_and_in_again_asks_once_per_log_in()
    {
        using var s = new SocialSandbox(loggedIn: false);
        s.AnswerTheUsual();
        s.Settings.AppId = "5550001";
        s.Settings.AppSecret = "app-secret";
        // The opener is shared by the whole process, so the old one is kept for the finally block.
        var previous = Application.UrlOpener;
        // The "browser": comes back to the game's loopback address with the state it was given.
        Application.UrlOpener = page => _ = Task.Run(async () =>
        {
            var q = Game.Social.Net.FormEncoding.Decode(page.Query);
            string redirect = q.First(p => p.Key == "redirect_uri").Value, state = q.First(p => p.Key == "state").Value;
            using var http = new HttpClient();
            // The callback with the wrong state comes first. It must be refused without ending the
            // wait, or the correct one that follows would find nobody listening.
            await http.GetAsync(redirect + "?state=wrong&code=evil");
            await http.GetAsync(redirect + "?state=" + state + "&code=good-code");
        });
        using var log = Log.Capture();
        try
        {
            var ui = OpenWindow(s);
            Assert.True(ui.logoutWindow!.ActiveSelf);
            // The second round exposes handlers left over from the first: if one stayed subscribed
            // after logging out, round 2 would count three calls instead of two.
            for (int round = 1; round <= 2; round++)
            {
                ui.Login_OnbuttonClick();
                s.Until(() => ui.mainWindow!.ActiveSelf && s.Server.Calls("/method/users.getSubscriptions").Count == round, what: "the log-in");
                // Time for surplus requests to arrive; without it the exact counts below could
                // pass too soon.
                s.Wait(0.2);
                Assert.Equal(round, s.Server.Calls("/method/users.get").Count);
                Assert.Equal(round, s.Server.Calls("/method/friends.get").Count);
                // The list of current users is replaced at each log-in, not added to.
                Assert.Single(ui.controller!.currentUser);
                ui.LogoutAndShowLoginWindow();
                Assert.True(ui.logoutWindow.ActiveSelf);
                Assert.Equal("", s.Store.Get(VkRestClient.TokenName));
            }
            // The wrong state was refused: only good codes were traded.
            Assert.All(s.Server.Calls("/access_token"), r => Assert.Equal("good-code", r.Form.First(p => p.Key == "code").Value));
            // Neither the token, the code, the state nor the application's secret reached the log.
            var lines = log.Messages(LogLevel.Info).Concat(log.Messages(LogLevel.Warning)).ToList();
            // Proves that the capture worked, since the checks for missing secrets would also pass
            // on an empty log.
            Assert.Contains("[VK] Logged in.", lines);
            Assert.DoesNotContain(lines, m => m.Contains(s.Server.AccessToken, StringComparison.Ordinal) || m.Contains("good-code", StringComparison.Ordinal)
                || m.Contains("app-secret", StringComparison.Ordinal) || m.Contains("state=", StringComparison.Ordinal));
        }
        finally { Application.UrlOpener = previous; }
    }

    [Fact]
    public void A_token_about_to_expire_logs_in_again_before_the_three_requests()
    {
        // The token is still valid for 100 seconds, which is already too short to be used without
        // a new log-in.
        using var s = new SocialSandbox(loggedIn: true, expiresIn: 100);
        s.AnswerTheUsual();
        s.Settings.AppId = "5550001";
        s.Settings.AppSecret = "app-secret";
        var previous = Application.UrlOpener;
        var opened = new List<Uri>();
        // This opener only records the address; it calls nothing back, unlike the one in the
        // log-in test.
        Application.UrlOpener = opened.Add;
        try
        {
            OpenWindow(s);
            s.Until(() => opened.Count == 1 && s.Server.Calls("/method/users.getSubscriptions").Count == 1, what: "the fresh log-in");
            // The three go out together, without waiting for each other, each once.
            var paths = s.Server.Requests.Select(r => r.Path).ToList();
            Assert.Contains("/authorize", paths);
            // Sorted because the three may reach the server in any order. Comparing the whole list
            // also shows that none was sent twice.
            Assert.Equal(["/method/friends.get", "/method/users.get", "/method/users.getSubscriptions"], paths.Where(p => p.StartsWith("/method/", StringComparison.Ordinal)).Order());
            Assert.StartsWith(s.Server.Base + "authorize?client_id=5550001", opened[0].AbsoluteUri);
        }
        finally { Application.UrlOpener = previous; }
    }

    [Fact]
    public void Without_an_application_id_or_a_network_logging_in_says_so_within_seconds()
    {
        using var s = new SocialSandbox(loggedIn: false);
        var ui = OpenWindow(s);
        ui.Login_OnbuttonClick();
        s.Until(() => GameObject.FindObjectOfType<AlertWindow>() is not null, seconds: 2, what: "the not-set-up alert");
        Assert.Equal("VK_login_failed", GameObject.FindObjectOfType<AlertWindow>()!.alertText!.Value);
        // Closed so that the second wait cannot be satisfied by the first alert.
        GameObject.FindObjectOfType<AlertWindow>()!.Close();

        s.Settings.AppId = "1";
        s.Settings.AppSecret = "x";
        // Names under .invalid are reserved never to resolve, so this fails with or without a
        // working network.
        s.Settings.AuthorizeAddress = "http://no-such-host.invalid/authorize";
        // Started before the click, so time spent blocking inside the click counts too; the limit
        // given to Until begins only afterwards.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        ui.Login_OnbuttonClick();
        s.Until(() => GameObject.FindObjectOfType<AlertWindow>() is not null, seconds: 10, what: "the no-network alert");
        Assert.True(clock.Elapsed.TotalSeconds < 10);
        // The button must be usable again after a failure, or the player could not retry.
        Assert.True(ui.loginButton!.Interactable);
    }

    /// <summary>
    /// Credentials appear as a key and value pair, as plain properties, and in text that is no JSON
    /// at all. The second argument must remain, so a scrubber that simply emptied everything would
    /// fail; for text that is not JSON, only a remark about its characters is left.
    /// </summary>
    [Theory]
    [InlineData("{\"error\":{\"error_msg\":\"x\",\"request_params\":[{\"key\":\"access_token\",\"value\":\"T0K\"},{\"key\":\"user_id\",\"value\":\"42\"}]}}", "42")]
    [InlineData("{\"access_token\":\"T0K\",\"client_secret\":\"T0K\",\"user_id\":42}", "42")]
    [InlineData("not json T0K", "characters that are not JSON")]
    public void Answers_are_logged_with_their_credentials_scrubbed(string json, string kept)
    {
        var clean = TokenScrub.Json(json);
        Assert.DoesNotContain("T0K", clean);
        Assert.Contains(kept, clean);
    }

    [Fact]
    public void Tokens_live_in_a_file_only_the_player_can_read_and_never_in_the_preferences()
    {
        using var s = new SocialSandbox();
        Assert.True(File.Exists(s.Store.FilePath));
        // Unix file modes are not supported on Windows, so the check is skipped there. Elsewhere
        // the mode must be exactly read and write for the owner.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(s.Store.FilePath));
        // Writes pending preferences to disk first, so the search covers them. The pattern
        // prefs.db* also takes in files the database keeps beside itself under a longer name.
        PrefStore.Flush();
        foreach (var f in Directory.GetFiles(Path.Combine(s.Game.Folder, "user"), "prefs.db*"))
            Assert.DoesNotContain(s.Server.AccessToken, System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(f)));
    }

    [Fact]
    public void Escape_closes_the_window_and_it_pauses_the_game_while_open()
    {
        using var s = new SocialSandbox(loggedIn: false);
        var ui = OpenWindow(s);
        Assert.True(Game.Progression.AppInfo.Pause);
        Assert.Equal(VkIntegrationUIState.MAIN, ui.state);
        // The press lasts for one frame, then the input moves on and another frame runs before the
        // window is expected to be gone.
        s.Input.Press(Engine.UI.UiKey.Cancel);
        s.Frames(1);
        s.Input.NextFrame();
        s.Frames(1);
        Assert.False(ui.IsAlive());
    }
}
