using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Game.Hero;
using Overcity.Game.Localization;
using Overcity.Game.Ui;

namespace Overcity.Game.Casino;

/// <summary>
/// The casino's door: the hero walking in on foot is asked whether to play; yes opens the slot machine.
/// One question at a time, and none while the machine is open.
/// </summary>
public sealed class CasinoTrigger : Behaviour, ITriggerHandler
{
    public string question = "You want to play in the casino ?";

    private DialogWindow? asking;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<ThirdPersonUserControl>() is not { Enabled: true }) return;
        if (asking.IsAlive() || CasinoController.Instance is { IsOpen: true }) return;
        Engine.Diagnostics.Log.Info("[Casino] The hero is at the casino's door.");
        asking = DialogWindow.Show(XLocalization.Get(question), ShowPanel, null);
    }

    public void ShowPanel()
    {
        if (CasinoController.Instance is { } c) c.Show();
        else Engine.Diagnostics.Log.Warning("[Casino] The casino is not loaded yet; the door stays shut.");
    }
}

/// <summary>Loads the casino scene on top of the running one, in the background (the level does it as it starts).</summary>
public sealed class Test : Behaviour
{
    public bool loadOnStart = true;

    protected override void Start()
    {
        if (loadOnStart) OnClick();
    }

    /// <summary>What a click on its control does.</summary>
    public void OnClick() => StartRoutine(LoadSceneAdditive());

    public System.Collections.IEnumerator LoadSceneAdditive()
    {
        if (World.Scenes.GetSceneByName(CasinoScene.Name) is not null) yield break;
        var op = World.Scenes.LoadSceneAsync(CasinoScene.Name, LoadSceneMode.Additive);
        while (op is { IsDone: false }) yield return null;
    }
}
