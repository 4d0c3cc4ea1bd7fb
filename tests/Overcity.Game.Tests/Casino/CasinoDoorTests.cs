/*
 * Checks that walking into the casino doorway on foot raises one question whose accept button
 * opens the slot machine, and that a hero with his controls off raises none. Both tests build the
 * same world through Street, spawn the hero ten units from the door, move him onto it by setting
 * his position, and let time run so the door can react. UIManager is reset by a static call before
 * the world is built and again as each test's last step.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Casino;
using Overcity.Game.Hero;
using Overcity.Game.Tests.Hero;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Casino;

public class CasinoDoorTests
{
    /// <summary>
    /// The caller owns the returned yard and disposes it. Templates and sounds are registered
    /// before the canvas, the manager and the machine are built.
    /// </summary>
    private static (HeroYard Yard, CasinoController Machine) Street()
    {
        UIManager.ResetForNewRun();
        var yard = new HeroYard();
        var ui = UiSystem.For(yard.World);
        ui.ScreenSize = new Vector2(1280, 720);
        ui.UseRenderer = false;
        UiTemplates.RegisterAll();
        CasinoSounds.RegisterAll();
        var root = new GameObject(yard.World, "Interface");
        UiBuilder.Canvas(root, -100);
        root.AddComponent<UIManager>();
        var machine = CasinoScene.Build(yard.World);
        CasinoFeature.BuildDoor(new Vector3(0f, 0f, 10f), 0f, 3f);
        yard.Steps(2);
        return (yard, machine);
    }

    [Fact]
    public void The_hero_walking_in_on_foot_is_asked_once_and_yes_opens_the_machine()
    {
        var (yard, machine) = Street();
        using var _ = yard;
        var (hero, _) = yard.SpawnHero(new Vector3(0f, 0.05f, 0f));
        yard.Seconds(0.5f);
        // Nothing is asked at a distance, so the dialog found later must come from the move into
        // the doorway.
        Assert.Empty(yard.World.FindObjectsOfType<DialogWindow>());
        hero.Transform.Position = new Vector3(0f, 0.05f, 10f);
        yard.Seconds(0.5f);
        var dialog = Assert.Single(yard.World.FindObjectsOfType<DialogWindow>());
        Assert.Equal(Overcity.Game.Localization.XLocalization.Get("You want to play in the casino ?"), dialog.questionText!.Value);
        // Stepping out and in again while the question is open asks nothing more.
        hero.Transform.Position = new Vector3(0f, 0.05f, 0f);
        yard.Seconds(0.3f);
        hero.Transform.Position = new Vector3(0f, 0.05f, 10f);
        yard.Seconds(0.3f);
        Assert.Single(yard.World.FindObjectsOfType<DialogWindow>());
        dialog.acceptButton!.OnClick.Invoke();
        Assert.True(machine.IsOpen);
        UIManager.ResetForNewRun();
    }

    [Fact]
    public void The_hero_with_his_controls_off_as_when_driving_is_not_asked()
    {
        var (yard, _) = Street();
        using var __ = yard;
        var (hero, _) = yard.SpawnHero(new Vector3(0f, 0.05f, 0f));
        // Only the control component is switched off; the hero still reaches the doorway, so his
        // position alone must not raise the question.
        hero.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
        yard.Seconds(0.3f);
        hero.Transform.Position = new Vector3(0f, 0.05f, 10f);
        yard.Seconds(0.5f);
        Assert.Empty(yard.World.FindObjectsOfType<DialogWindow>());
        UIManager.ResetForNewRun();
    }
}
