using Overcity.Engine.Core;

namespace Overcity.Game.Channel;

/// <summary>The advertising icon: shown only when the channel asks for it.</summary>
public sealed class AdShowIcon : Behaviour
{
    /// <summary>What is shown or hidden; its own object when not set.</summary>
    public GameObject? icon;

    protected override void Start() => ChengeShow(ClientIdeMessage.Instance?.showAdIcon ?? false);

    public void ChengeShow(bool show)
    {
        var target = icon ?? GameObject;
        if (target.IsAlive()) target.SetActive(show);
    }
}

/// <summary>The advertisement mask. This build has no advertising, so it never shows.</summary>
public sealed class JADMask : Behaviour
{
    public GameObject? view;

    protected override void Awake() => ClientIdeMessage.HideMask = Hide;

    protected override void Start() => Hide();

    /// <summary>Asked to show: the mask stays hidden.</summary>
    public void Show() => Hide();

    public void Hide()
    {
        if (view.IsAlive()) view.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ClientIdeMessage.HideMask == Hide) ClientIdeMessage.HideMask = null;
    }
}
