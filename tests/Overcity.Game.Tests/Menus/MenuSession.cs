using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Boot;
using Overcity.Game.Channel;
using Overcity.Game.Hero;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Tests.Channel;
using Overcity.Game.Tests.Scenes;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;

namespace Overcity.Game.Tests.Menus;

/// <summary>
/// The game as a player starts it (real content, text table and scenes), headless at 1280×720 and 60
/// frames a second, with a scripted input device and a channel host that records every command.
/// </summary>
internal sealed class MenuSession : SceneSession
{
    public RecordingHost Host { get; } = new();

    /// <summary>Starts at <paramref name="scene"/> (the first scene by default); <paramref name="extra"/> registers test scenes.</summary>
    public MenuSession(string? scene = null, bool dev = false, Action<SceneManager>? extra = null, Action? beforeStart = null)
        : base("menus", watchErrors: false, dev, seed: 3, script: null)
    {
        extra?.Invoke(World.Scenes);
        beforeStart?.Invoke();
        ClientIdeSystem.Host = Host;
        Start(scene, "no such scene");
        // The first scene goes live, opens the menu scene, and the menu starts: four frames.
        Frames(4);
    }

    public string Scene => World.Scenes.ActiveScene.Name;

    public IEnumerable<(string Method, string Parameter)> CallsSince(int index) => Host.Calls.Skip(index);

    /// <summary>Taps the back key on the next frame and plays two frames.</summary>
    public void Back()
    {
        Input.Tap(NextFrame, Key.Escape);
        Frames(2);
    }

    /// <summary>Clicks the middle of a button with the mouse.</summary>
    public void Click(Button button)
    {
        var rt = button.GetComponent<RectTransform>()!;
        var at = rt.GetComponentInParentCanvas()!.CanvasToScreen(rt.Rect.Center);
        long f = NextFrame;
        Input.MouseTo(f, at).Click(f + 1, MouseButton.Left);
        Frames(3);
    }

    public Button ButtonNamed(string name) =>
        World.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy);
}
