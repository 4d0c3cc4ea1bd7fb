using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Ui;

namespace Overcity.Game.Social.Vk;

/// <summary>
/// The small community dialog: open the community's page, join it, or close. A button whose action is
/// absent is hidden; each button runs its action first, then closes the dialog.
/// </summary>
public sealed class VkJoinGroupWindow : Behaviour
{
    /// <summary>The resource name of its template, spelt as the designers named it.</summary>
    public const string TemplateName = "VkjoinGroupWindow";

    public Button? redirectButton;
    public Button? joinButton;
    public Button? closeButton;
    public Text? alertText;
    private Canvas? canvas;

    public static VkJoinGroupWindow? Show(string text, Action? onRedirect, Action? onJoinGroup)
    {
        var template = Templates.Get(TemplateName);
        if (template is null) return null;
        var go = GameObject.Instantiate(template);
        var w = go.GetComponent<VkJoinGroupWindow>()!;
        w.canvas = go.GetComponent<Canvas>();
        if (w.canvas is not null) UIManager.SetToFront(w.canvas);
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        w.redirectButton?.GameObject.SetActive(onRedirect is not null);
        w.joinButton?.GameObject.SetActive(onJoinGroup is not null);
        w.redirectButton?.OnClick.Add(() => { onRedirect?.Invoke(); w.Close(); });
        w.joinButton?.OnClick.Add(() => { onJoinGroup?.Invoke(); w.Close(); });
        w.closeButton?.OnClick.Add(w.Close);
        if (w.alertText is not null) w.alertText.Value = text;
        return w;
    }

    protected override void Update()
    {
        if (canvas is not null && UIManager.isTopWindow(canvas) && BackKey.WentDown) Close();
    }

    public void Close()
    {
        if (canvas is not null) UIManager.Remove(canvas);
        Destroy(GameObject);
    }
}
