using System.Diagnostics;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Social;
using Overcity.Game.Social.Secrets;
using Overcity.Game.Social.Vk;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Social;

/// <summary>
/// A game with a window manager and the social templates, a fake network on 127.0.0.1, a protected store
/// in the test's folder and the network client pointed at the fake. Frames run until a condition holds.
/// </summary>
internal sealed class SocialSandbox : IDisposable
{
    public readonly GameSandbox Game = new();
    public readonly FakeSocialServer Server = new();
    public readonly FileProtectedStore Store;
    public readonly VkIntegration Settings;
    public readonly VkRestClient Client;
    public readonly ScriptedUiInput Input = new();
    /// <summary>The longest frame seen while waiting, in milliseconds.</summary>
    public double LongestFrameMs;

    public SocialSandbox(bool loggedIn = true, long expiresIn = 86400)
    {
        var ui = UiSystem.For(Game.World);
        ui.ScreenSize = new Vector2(1280, 720);
        ui.Input = Input;
        ui.UseRenderer = false;
        UIManager.ResetForNewRun();
        UiTemplates.RegisterAll();
        SocialTemplates.RegisterAll();
        new GameObject(Game.World, "Interface").AddComponent<UIManager>();
        Store = new FileProtectedStore(Path.Combine(Game.Folder, "user"));
        FileProtectedStore.Current = Store;
        Settings = new VkIntegration
        {
            ApiBaseAddress = Server.Api, AuthorizeAddress = Server.Base + "authorize", TokenAddress = Server.Base + "access_token",
            IdGroupGame = "1001", IdGroupPlatform = "2002", TextInvite = "VK_invite_text", GroupPageFormat = "https://vk.example/club{0}",
        };
        VkIntegration.Use(Settings);
        Client = new VkRestClient(Settings, Store);
        VkClients.Current = Client;
        if (loggedIn)
        {
            Store.Set(VkRestClient.TokenName, Server.AccessToken);
            Store.Set(VkRestClient.UserIdName, "42");
            long until = new DateTimeOffset(Game.Clock.UtcNow).ToUnixTimeSeconds() + expiresIn;
            Store.Set(VkRestClient.ExpiresName, until.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Game.Frames(1);
    }

    /// <summary>The usual answers: the player, four friends (the last without a photo), his communities.</summary>
    public void AnswerTheUsual(string groups = "[1001, 5]")
    {
        Server.Photos["me"] = FakeSocialServer.Png(64, 64, 200, 60, 60);
        for (int k = 1; k <= 3; k++) Server.Photos["f" + k] = FakeSocialServer.Png(400, 300, (byte)(60 * k), 120, 200);
        Server.Methods["users.get"] = _ => (200, "{\"response\":[{\"id\":42,\"first_name\":\"Ivan\",\"last_name\":\"Petrov\",\"photo_200\":\"" + Server.PhotoUrl("me") + "\"}]}");
        Server.Methods["friends.get"] = _ => (200, "{\"response\":{\"count\":4,\"items\":["
            + string.Join(",", Enumerable.Range(1, 3).Select(k => "{\"id\":" + (100 + k) + ",\"first_name\":\"Friend\",\"last_name\":\"No" + k + "\",\"photo_200\":\"" + Server.PhotoUrl("f" + k) + "\"}"))
            + ",{\"id\":104,\"first_name\":\"Olga\",\"last_name\":\"Nophoto\",\"photo_200\":\"\"}]}}");
        Server.Methods["users.getSubscriptions"] = _ => (200, "{\"response\":{\"users\":{\"count\":0,\"items\":[]},\"groups\":{\"count\":2,\"items\":" + groups + "}}}");
        Server.Methods["groups.join"] = _ => (200, "{\"response\":1}");
        Server.Methods["apps.sendRequest"] = _ => (200, "{\"response\":77}");
    }

    public void Frames(int n) => Game.Frames(n);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of real time.</summary>
    public void Until(Func<bool> done, double seconds = 10, string what = "the condition")
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException($"Waited {seconds} s for {what}.");
            var frame = Stopwatch.StartNew();
            Game.Frames(1);
            LongestFrameMs = Math.Max(LongestFrameMs, frame.Elapsed.TotalMilliseconds);
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames for a while of real time (answers that should not come get their chance).</summary>
    public void Wait(double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) { Game.Frames(1); Thread.Sleep(2); }
    }

    public void Dispose()
    {
        Server.Dispose();
        Game.Dispose();
        UIManager.ResetForNewRun();
    }
}
