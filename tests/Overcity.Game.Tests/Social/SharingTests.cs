/*
 * Checks sharing from the signature up to the windows: OAuth signing against published examples,
 * the composed text, posting through SharingUI to the fake server, screenshots, the rate question
 * and the phone reminder. Most window tests follow one order: create a SocialSandbox, put settings
 * and tokens in place, open the window, act, then run frames until the result shows. Several
 * settings are static (the screen backend, the texture limit, the address opener), so tests that
 * replace them put them back in a finally block. PictureScreen and RecordingScheduler take the
 * place of the screen and the phone's scheduler.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;
using Overcity.Game.Progression;
using Overcity.Game.Social.Sharing;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Social;

/// <summary>
/// Both tests gather the pairs as a caller must: OAuth pairs, body and decoded query together. The
/// address is passed whole as well, and its query must not appear a second time in the base string.
/// </summary>
public class OAuthSignerTests
{
    // The example request of RFC 5849, section 3.4.1.
    [Fact]
    public void The_base_string_of_the_standard_example_matches_it_character_for_character()
    {
        var uri = new Uri("http://example.com/request?b5=%3D%253D&a3=a&c%40=&a2=r%20b");
        var oauth = new List<KeyValuePair<string, string>>
        {
            new("oauth_consumer_key", "9dagj38o78pch4q4"), new("oauth_token", "kkg2d1bg8f75shh5"),
            new("oauth_signature_method", "HMAC-SHA1"), new("oauth_timestamp", "137131201"), new("oauth_nonce", "7d8f3e4a"),
        };
        // A plus in a form body is a space, so "2+q" becomes "2 q", is written 2%20q, and stands
        // as 2%2520q once the parameter string is encoded again. "c2" has no equals sign and
        // counts as an empty value.
        var body = Game.Social.Net.FormEncoding.Decode("c2&a3=2+q");
        var all = oauth.Concat(body).Concat(Game.Social.Net.FormEncoding.Decode(uri.Query));
        // Pairs are sorted by encoded name, then by value: a3 appears as "2%20q" before "a", and
        // c%40 comes before c2 because the percent sign sorts below digits.
        Assert.Equal("POST&http%3A%2F%2Fexample.com%2Frequest&a2%3Dr%2520b%26a3%3D2%2520q%26a3%3Da%26b5%3D%253D%25253D%26c%2540%3D%26c2%3D%26oauth_consumer_key%3D9dagj38o78pch4q4%26oauth_nonce%3D7d8f3e4a%26oauth_signature_method%3DHMAC-SHA1%26oauth_timestamp%3D137131201%26oauth_token%3Dkkg2d1bg8f75shh5",
            OAuth1.BaseString("POST", uri, all));
    }

    // The signed requests of RFC 5849, section 1.2 (the printer and the photos).
    [Theory]
    [InlineData("POST", "https://photos.example.net/initiate", "", "", "137131200", "wIjqoS", "oauth_callback", "http://printer.example.com/ready", "74KNZJeDHnMBp0EMJ9ZHt/XKycU=")]
    [InlineData("GET", "http://photos.example.net/photos?file=vacation.jpg&size=original", "nnch734d00sl2jdk", "pfkkdhi9sl3r4s00", "137131202", "chapoH", "", "", "MdpQcU8iPSUjWoN/UDMsK2sui9I=")]
    public void Signatures_of_the_standard_examples_match(string method, string address, string token, string tokenSecret, string timestamp, string nonce, string extraName, string extraValue, string expected)
    {
        var uri = new Uri(address);
        var oauth = new List<KeyValuePair<string, string>>
        {
            new("oauth_consumer_key", "dpf43f3p2l4k3l03"), new("oauth_signature_method", "HMAC-SHA1"),
            new("oauth_timestamp", timestamp), new("oauth_nonce", nonce),
        };
        // A request without a token must leave the pair out altogether; an empty oauth_token would
        // enter the base string and change the signature.
        if (token.Length > 0) oauth.Add(new("oauth_token", token));
        if (extraName.Length > 0) oauth.Add(new(extraName, extraValue));
        var all = oauth.Concat(Game.Social.Net.FormEncoding.Decode(uri.Query));
        Assert.Equal(expected, OAuth1.Sign(OAuth1.BaseString(method, uri, all), "kd24iq12o263ja94", tokenSecret));
    }
}

public class SharingTests
{
    [Theory]
    [InlineData(0, "Hi https://g.example")]
    [InlineData(1, "Hi https://g.example #k0")]
    [InlineData(3, "Hi https://g.example #k0 #k1")]
    public void Up_to_two_hashtags_follow_the_message_and_the_address(int keywords, string expected)
    {
        // The picker passed to Compose returns 0, then 1, in place of a random choice, so the
        // expected tags are fixed: three keywords give k0 and k1.
        int n = 0;
        var words = Enumerable.Range(0, keywords).Select(i => "k" + i).ToArray();
        // min(count, 2) tags: one keyword gives one tag, not the same one twice.
        Assert.Equal(expected, Sharing.Compose("Hi", "https://g.example", words, _ => n++));
    }

    /// <summary>
    /// The limit and the cut differ: 140 characters stay whole, while 141 drop to 139, not to 140.
    /// </summary>
    [Theory]
    [InlineData(140, 140)]
    [InlineData(141, 139)]
    public void A_text_longer_than_140_is_cut_to_139(int length, int expected)
    {
        var message = new string('a', length - 1); // plus the space before the empty address
        Assert.Equal(expected, Sharing.Compose(message, "", [], _ => 0).Length);
    }

    [Fact]
    public void The_cut_never_splits_a_character_made_of_two_code_units()
    {
        // With the space before the empty address this makes 137 + 3 + 1 = 141 characters, one
        // over the limit, though it is 144 code units. Cutting to 139 code units would leave one
        // face; counting characters leaves two.
        var message = new string('a', 137) + "😀😀😀";
        var text = Sharing.Compose(message, "", [], _ => 0);
        Assert.Equal(137 + 2 * 2, text.Length); // 139 characters: 137 letters and two whole faces
        Assert.False(char.IsHighSurrogate(text[^1]));
    }

    /// <summary>
    /// Settings, names and tokens must be stored before this call, because the window loads them
    /// while it opens. The frame lets that finish before the sharing component is used.
    /// </summary>
    private static (SharingUI Ui, Sharing Sharing) OpenShare(SocialSandbox s)
    {
        var ui = SharingUI.Open()!;
        s.Frames(1);
        return (ui, ui.sharing!);
    }

    [Fact]
    public void The_signed_post_reaches_the_service_and_passes_its_check()
    {
        using var s = new SocialSandbox();
        TwitterSettings.Use(new TwitterSettings { ConsumerKey = "ck", ConsumerSecret = s.Server.ConsumerSecret, ApiBaseAddress = s.Server.Base.AbsoluteUri });
        // The name and the id go to the ordinary preferences, the token and its secret to the
        // protected store.
        PrefStore.SetString(Sharing.ScreenNameKey, "hero");
        PrefStore.SetString(Sharing.UserIdKey, "9");
        s.Store.Set(Sharing.TokenKey, "at");
        s.Store.Set(Sharing.TokenSecretKey, s.Server.TokenSecret);
        AppInfo.Use(new AppInfo { AndroidAppUrl = "https://store.example/overcity", sharingKeywords = ["Overcity"] });
        // Capture begins before the window opens; the message about the loaded user is written
        // during opening and would otherwise be missed.
        using var log = Log.Capture();
        var (ui, _) = OpenShare(s);
        Assert.Contains(log.Messages(LogLevel.Info), m => m.Contains("LoadTwitterUserInfo - succeeded", StringComparison.Ordinal));
        ui.ShowTwitterPanel();
        s.Frames(1);
        Assert.Equal("@hero", ui.loginButton!.Transform.Find("Text")!.GameObject.GetComponent<Engine.UI.Text>()!.Value);
        ui.TwitterPostButton();
        // The answer arrives over a real connection some frames later, so the test waits for the
        // alert, which the window shows on success and on refusal alike.
        s.Until(() => GameObject.FindObjectOfType<AlertWindow>() is not null, what: "the post");
        // One valid post and no invalid one: the server reached the same signature from its own
        // secrets, and nothing was sent twice.
        Assert.Equal((1, 0), (s.Server.ValidPosts, s.Server.InvalidPosts));
        var status = s.Server.Calls("/1.1/statuses/update.json")[0].Form.First(p => p.Key == "status").Value;
        // Only the ending is compared, as the message before it is not set here. With one keyword
        // the tag is certain.
        Assert.EndsWith(" https://store.example/overcity #Overcity", status);
        Assert.Equal("Share_posted", GameObject.FindObjectOfType<AlertWindow>()!.alertText!.Value);
        Assert.True(ui.TwitterShared && ui.TwitterCompleteImage!.GameObject.ActiveSelf);
        Assert.Equal(SHARING_STATE.MAIN, ui.STATE);
        // Neither the token secret nor a signature may reach the log at these two levels, even
        // when posting succeeds.
        Assert.DoesNotContain(log.Messages(LogLevel.Info).Concat(log.Messages(LogLevel.Warning)), m => m.Contains(s.Server.TokenSecret, StringComparison.Ordinal) || m.Contains("oauth_signature", StringComparison.Ordinal));
    }

    [Fact]
    public void With_a_wrong_secret_the_service_refuses_and_the_window_says_so()
    {
        using var s = new SocialSandbox();
        // The token secret matches and the consumer secret alone differs. Both go into the signing
        // key, so the server computes another signature and answers 401.
        TwitterSettings.Use(new TwitterSettings { ConsumerKey = "ck", ConsumerSecret = "not-the-secret", ApiBaseAddress = s.Server.Base.AbsoluteUri });
        s.Store.Set(Sharing.TokenKey, "at");
        s.Store.Set(Sharing.TokenSecretKey, s.Server.TokenSecret);
        var (ui, _) = OpenShare(s);
        ui.TwitterPostButton();
        s.Until(() => GameObject.FindObjectOfType<AlertWindow>() is not null, what: "the refusal");
        Assert.Equal((0, 1), (s.Server.ValidPosts, s.Server.InvalidPosts));
        Assert.Equal("Share_not_posted", GameObject.FindObjectOfType<AlertWindow>()!.alertText!.Value);
        Assert.False(ui.TwitterShared);
    }

    [Fact]
    public void Without_keys_or_tokens_nothing_is_sent_and_the_window_says_it_is_not_set_up()
    {
        using var s = new SocialSandbox();
        TwitterSettings.Use(new TwitterSettings { ApiBaseAddress = s.Server.Base.AbsoluteUri });
        var (ui, sharing) = OpenShare(s);
        Assert.Equal("Touch to login", ui.loginButton!.Transform.Find("Text")!.GameObject.GetComponent<Engine.UI.Text>()!.Value);
        // Nullable so that a missing event is told from a reported failure: Assert.False fails on
        // null.
        bool? result = null;
        sharing.OnTwitterComplete += ok => result = ok;
        ui.TwitterPostButton();
        s.Frames(2);
        Assert.Equal("Share_not_set_up", GameObject.FindObjectOfType<AlertWindow>()!.alertText!.Value);
        Assert.False(result);
        // The component on its own refuses as well.
        sharing.TwitterPostTweet("hello");
        // Asserting at once could pass before a request had arrived; this real time gives a
        // wrongly sent one the chance to be recorded.
        s.Wait(0.2);
        Assert.Empty(s.Server.Calls("/1.1/statuses/update.json"));
    }

    [Fact]
    public void Closing_from_the_post_panel_returns_to_the_main_panel_and_then_closes()
    {
        using var s = new SocialSandbox();
        var (ui, _) = OpenShare(s);
        Assert.Equal(SHARING_STATE.MAIN, ui.STATE);
        Assert.True(ui.mainPanel!.ActiveSelf && !ui.twitterPanel!.ActiveSelf);
        ui.ShowTwitterPanel();
        Assert.True(ui.twitterPanel.ActiveSelf && !ui.mainPanel.ActiveSelf);
        // Close steps back one level at a time: from the post panel to MAIN, and from MAIN to
        // NONE.
        ui.Close();
        Assert.Equal(SHARING_STATE.MAIN, ui.STATE);
        ui.Close();
        Assert.Equal(SHARING_STATE.NONE, ui.STATE);
        Assert.False(ui.sharingPanel!.ActiveSelf);
        s.Frames(2);
        Assert.False(UIManager.isTopWindow(ui.canvas));
        // Once shared, the post panel is not offered again.
        ui.UpdateTwitterButton(true);
        // The window was closed above, so it is put back to MAIN first. Staying in MAIN after
        // ShowTwitterPanel then shows that the call was refused.
        ui.ChangeState(SHARING_STATE.MAIN);
        ui.ShowTwitterPanel();
        Assert.Equal(SHARING_STATE.MAIN, ui.STATE);
    }
}

/// <summary>A screen that hands out a small picture, as the window would after drawing a frame.</summary>
internal sealed class PictureScreen : IScreenCaptureBackend
{
    /// <summary>
    /// The picture is posted to the main loop's inbox, so done runs in a later step and not inside
    /// Request, and callers must be ready to wait. True means the request was accepted.
    /// </summary>
    public bool Request(Action<Picture?> done)
    {
        var inbox = MainLoopInbox.Of(World.Current);
        inbox.Post(() => done(new Picture(8, 6, Enumerable.Repeat((byte)200, 8 * 6 * 4).ToArray())));
        return true;
    }
}

public class ScreenshotTests
{
    [Fact]
    public void Screenshots_take_the_next_free_number_and_are_read_back_before_they_are_announced()
    {
        using var s = new SocialSandbox();
        var folder = Path.Combine(s.Game.Folder, "shots");
        Directory.CreateDirectory(folder);
        // Occupies number 1, so the three shots must become 0, 2 and 3 and leave this file's text
        // as it is.
        File.WriteAllText(Path.Combine(folder, "Screenshot_1.png"), "the player's own file");
        ScreenCapture.Backend = new PictureScreen();
        var previousLimit = ScreenCapture.MaxTextureSize;
        // Set below the enlarged width so that the limit takes effect; both statics are restored
        // in the finally block.
        ScreenCapture.MaxTextureSize = 16;
        try
        {
            var shot = new GameObject("shots").AddComponent<TakeScreenshot>();
            shot.folder = folder;
            var written = new List<string?>();
            shot.Finished += written.Add;
            using var log = Log.Capture();
            for (int k = 0; k < 3; k++)
            {
                Assert.True(shot.Take());
                // Each shot is awaited before the next is taken, so its file exists when the next
                // free number is looked for.
                s.Until(() => written.Count == k + 1, what: "the screenshot");
            }
            Assert.Equal(["Screenshot_0.png", "Screenshot_2.png", "Screenshot_3.png"], written.Select(Path.GetFileName));
            Assert.Equal("the player's own file", File.ReadAllText(Path.Combine(folder, "Screenshot_1.png")));
            // 4 × 8 = 32 wide would pass the card's limit of 16: the longer side is held to it.
            var picture = PictureFiles.DecodePng(File.ReadAllBytes(written[0]!), "shot", out _)!;
            // The 8 × 6 screen enlarged four times would be 32 × 24; halving both sides to bring
            // 32 down to 16 gives 12 and keeps the proportions.
            Assert.Equal((16, 12), (picture.Width, picture.Height));
            Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith("[Screenshot] Screenshot saved: Screenshot_3", StringComparison.Ordinal));
        }
        finally
        {
            ScreenCapture.Backend = null;
            ScreenCapture.MaxTextureSize = previousLimit;
        }
    }

    [Fact]
    public void Without_a_screen_or_a_writable_folder_the_screenshot_says_it_was_not_saved()
    {
        using var s = new SocialSandbox();
        var shot = new GameObject("shots").AddComponent<TakeScreenshot>();
        var blocker = Path.Combine(s.Game.Folder, "file");
        File.WriteAllText(blocker, "x");
        // A folder beneath an ordinary file cannot be created on any system, which makes the write
        // fail without touching permissions.
        shot.folder = Path.Combine(blocker, "shots");
        using var log = Log.Capture();
        // With no backend set, Take refuses at once. With one set, below, it returns true and the
        // failure comes later through Finished.
        Assert.False(shot.Take());
        ScreenCapture.Backend = new PictureScreen();
        try
        {
            // Starts as a text that is not null, because null is the very value that reports
            // failure.
            string? result = "none";
            shot.Finished += p => result = p;
            Assert.True(shot.Take());
            s.Until(() => result != "none", what: "the failure");
            Assert.Null(result);
        }
        finally { ScreenCapture.Backend = null; }
        // Two failures, two warnings: one for the missing screen and one for the folder.
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m.StartsWith("[Screenshot] The screenshot was not saved", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Messages(LogLevel.Info), m => m.Contains("Screenshot saved", StringComparison.Ordinal));
    }
}

public class RateAndReminderTests
{
    /// <summary>
    /// One plain https address opens. Empty text, a script, an address carrying a user name and
    /// password, and a local file must each open nothing.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("https://store.example/overcity", 1)]
    [InlineData("javascript:alert(1)", 0)]
    [InlineData("https://user:pw@store.example/", 0)]
    [InlineData("file:///etc/passwd", 0)]
    public void Accepting_the_rate_question_opens_only_a_web_page(string url, int opened)
    {
        using var s = new SocialSandbox();
        AppInfo.Use(new AppInfo { AndroidAppUrl = url });
        var seen = new List<Uri>();
        var previous = Application.UrlOpener;
        // Records addresses instead of starting a browser; the earlier opener returns in the
        // finally block.
        Application.UrlOpener = seen.Add;
        try
        {
            var ask = RateButton.Ask()!;
            Assert.Equal("Did you like our app?", ask.questionText!.Value);
            ask.acceptButton!.OnClick.Invoke();
            Assert.Equal(opened, seen.Count);
            // The second question is declined, so the count must stay where accepting left it.
            var no = RateButton.Ask()!;
            no.discardButton!.OnClick.Invoke();
            Assert.Equal(opened, seen.Count);
        }
        finally { Application.UrlOpener = previous; }
    }

    /// <summary>
    /// Keeps what it is given, so the test can count the reminders and read their fields.
    /// </summary>
    private sealed class RecordingScheduler : ILocalNotificationScheduler
    {
        public readonly List<LocalNotification> Scheduled = [];
        public void Schedule(LocalNotification n) => Scheduled.Add(n);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_reminder_is_scheduled_once_on_a_phone_and_never_on_the_desktop(bool phone, int expected)
    {
        using var s = new SocialSandbox();
        AppInfo.Use(new AppInfo { notifications = ["Come back!", "The city waits."] });
        var scheduler = new RecordingScheduler();
        // The scheduler and the phone flag must be set before the component is added: no frame
        // runs afterwards, so the reminder is scheduled during AddComponent itself.
        Notifications.Scheduler = scheduler;
        Notifications.OnPhone = phone;
        // The component is passed ready-made so that delay and title already hold their values
        // when it starts.
        new GameObject("reminder").AddComponent(new Notifications { delay = 3600, title = "Overcity" });
        Assert.Equal(expected, scheduler.Scheduled.Count);
        if (expected == 1)
        {
            var n = scheduler.Scheduled[0];
            Assert.Equal((1, 3600, "Overcity", false), (n.Id, n.DelaySeconds, n.Title, n.Exact));
            // Either text is accepted, since the test does not control which one is chosen.
            Assert.Contains(n.Message, new[] { "Come back!", "The city waits." });
        }
    }
}
