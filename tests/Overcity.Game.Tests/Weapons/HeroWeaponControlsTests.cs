using System.Numerics;
using Overcity.Engine.Input;
using Overcity.Game.Assets.HeroLab;
using Overcity.Game.Hero;
using Overcity.Game.Tests.HeroLab;
using Overcity.Game.Hero.Weapons;

namespace Overcity.Game.Tests.Weapons;

/// <summary>The player's hands on the arsenal in HeroLab, played through the real input system.</summary>
public sealed class HeroWeaponControlsTests
{
    /// <summary>
    /// Relies on the lab's hero carrying the component; if he did not, the test would fail on the
    /// first use of the result.
    /// </summary>
    private static HeroWeaponControls Controls(HeroLabSession lab) => lab.Hero.GetComponent<HeroWeaponControls>()!;

    [Fact]
    public void The_developer_key_hands_over_the_arsenal_and_number_keys_take_a_weapon_by_number()
    {
        // Opened with the developer switch on, unlike the other tests here, because the G key is a
        // developer key.
        using var lab = new HeroLabSession(dev: true);
        lab.Input.Tap(lab.NextFrame, Key.G);
        lab.Frames(2);
        var p = CharParameters.inst!;
        Assert.Equal(1, p.inventarRPG);
        Assert.True(p.inventarPatronsRockets > 0 && p.inventarMolotov > 0 && p.inventarAids > 0);

        // The keys count from one with bare hands first, so D1 is noWeapon, D3 the pistol and D5
        // the shotgun.
        lab.Input.Tap(lab.NextFrame, Key.D5);
        lab.Frames(2);
        Assert.Equal(Weapon.WeaponID.shotgun, lab.Hero.currentWeapon!.weaponID);
        lab.Input.Tap(lab.NextFrame, Key.D1);
        lab.Frames(2);
        Assert.Equal(Weapon.WeaponID.noWeapon, lab.Hero.currentWeapon!.weaponID);
    }

    [Fact]
    public void Without_the_weapon_its_number_does_nothing_and_the_wheel_steps_through_what_he_owns_unless_zooming()
    {
        using var lab = new HeroLabSession(dev: false);
        var p = CharParameters.inst!;
        // The pistol is the one weapon he is given, so the D6 key names something he does not have
        // and his hands stay bare.
        p.inventarDEgal = 1;
        p.inventarPatronsPistol = 20;
        lab.Input.Tap(lab.NextFrame, Key.D6);
        lab.Frames(2);
        Assert.Equal(Weapon.WeaponID.noWeapon, lab.Hero.currentWeapon!.weaponID);

        // On foot, not aiming: the wheel takes the next weapon he owns, and leaves the view where it was.
        var camera = CameraFollowChar.inst!;
        float distance = camera.dist;
        lab.Input.Scroll(lab.NextFrame, -1f);
        lab.Frames(2);
        Assert.Equal(Weapon.WeaponID.pistol, lab.Hero.currentWeapon!.weaponID);
        Assert.Equal(distance, camera.dist);
        // With the zoom key held the wheel zooms and the pistol stays in hand.
        lab.Input.Hold(lab.NextFrame, Key.LeftAlt, 4);
        // The scroll comes one frame into the four-frame hold, when the key is already down. In
        // the same frame or after the release, the wheel could count as a weapon change.
        lab.Input.Scroll(lab.NextFrame + 1, -1f);
        lab.Frames(6);
        Assert.Equal(Weapon.WeaponID.pistol, lab.Hero.currentWeapon!.weaponID);
        Assert.True(camera.dist > distance, "the view zoomed out");
        // While aiming the wheel steps too: back round to bare hands.
        lab.Input.Press(lab.NextFrame, MouseButton.Right);
        // Two frames after the press, so that aiming has begun. He owns only the pistol besides
        // bare hands, so a step in either direction leads back to them.
        lab.Input.Scroll(lab.NextFrame + 2, 1f);
        lab.Frames(4);
        Assert.Equal(Weapon.WeaponID.noWeapon, lab.Hero.currentWeapon!.weaponID);
    }

    [Fact]
    public void Aiming_turns_the_hero_to_the_view_and_the_round_lands_where_the_crosshair_shows()
    {
        using var lab = new HeroLabSession(dev: false);
        var p = CharParameters.inst!;
        p.inventarDEgal = 1;
        p.inventarPatronsPistol = 20;
        // A click into the game captures the mouse (and fires nothing); then the pistol, the view turned
        // left to the range, and the aim.
        lab.Input.Hold(lab.NextFrame, MouseButton.Left, 2);
        // Two frames more than the click lasts, so the button is up again before the next inputs
        // are queued.
        lab.Frames(4);
        Assert.Equal(Weapon.WeaponID.noWeapon, lab.Hero.currentWeapon!.weaponID);
        lab.Input.Tap(lab.NextFrame, Key.D3);
        // The three inputs fall on successive frames: weapon, view, aim. The -414 is matched to
        // the mouse sensitivity and to where the second dummy stands, so a change to either needs
        // a new number.
        lab.Input.MoveMouse(lab.NextFrame + 1, new Vector2(-414f, 0f));
        lab.Input.Press(lab.NextFrame + 2, MouseButton.Right);
        // Gives the camera blend and the hero's turn time to finish; the checks below read their
        // end state.
        lab.Frames(60);
        var controls = Controls(lab);
        var camera = CameraFollowChar.inst!;
        Assert.True(controls.Aiming);
        Assert.True(camera.aimBlend > 0.95f);
        Assert.InRange(camera.CurrentDistance, 1.5f, 3f);
        Assert.Equal(camera.yaw, Overcity.Game.Tests.Hero.HeroYard.Yaw(lab.Hero.Transform.Rotation), 1f);
        Assert.True(lab.Single<Crosshair>().Shown);
        Assert.True(controls.HasPrediction);
        Assert.True(controls.PredictedOnPerson, "the crosshair is on the second dummy");
        // Read before the trigger is pulled, so the shot is compared with what the crosshair
        // promised beforehand.
        var predicted = controls.PredictedHit;
        // The list counts from zero, so index 1 is the second dummy, the one the view was turned
        // to.
        var dummy = ShootingRange.Dummies(lab.World)[1];

        var gun = (Pistol)lab.Hero.currentWeapon!;
        // The button is down for two frames and still only one round may leave the gun.
        lab.Input.Hold(lab.NextFrame, MouseButton.Left, 2);
        lab.Frames(4);
        Assert.Equal(1, gun.ShotCount);
        Assert.True(Vector3.Distance(predicted, gun.LastShotEnd) < 0.3f, $"the crosshair showed {predicted}, the round went to {gun.LastShotEnd}");
        // The health loss shows that the round struck this dummy, and not just some point close to
        // the prediction.
        Assert.Equal(DummyPost.DummyHealth - gun.damage, dummy.currentHealth, 0.01f);

        lab.Input.Release(lab.NextFrame, MouseButton.Right);
        // The view needs these frames to swing back, since aimBlend falls gradually and is
        // expected to be almost 0 by the end.
        lab.Frames(30);
        Assert.False(controls.Aiming);
        Assert.False(lab.Single<Crosshair>().Shown);
        Assert.True(camera.aimBlend < 0.05f);
    }

    [Fact]
    public void The_supply_keys_use_an_aid_kit_and_a_drink_only_when_they_help()
    {
        using var lab = new HeroLabSession(dev: false);
        var p = CharParameters.inst!;
        p.inventarAids = 2;
        p.inventarEnergetics = 1;
        // The hero has to be hurt first, because a kit is refused at full health.
        lab.HeroLife.TakeDamage(40f);
        lab.Input.Tap(lab.NextFrame, Key.D8);
        lab.Frames(2);
        Assert.Equal(lab.HeroLife.maxHealth, lab.HeroLife.currentHealth);
        Assert.Equal(1, p.inventarAids);
        // The same key again, now at full health: the count stays at 1, so the second kit is not
        // wasted.
        lab.Input.Tap(lab.NextFrame, Key.D8);
        lab.Frames(2);
        Assert.Equal(1, p.inventarAids);
        // Lowered just before the key is pressed, because a drink is refused while stamina is
        // full.
        lab.Hero.staminaParam = 0.4f;
        lab.Input.Tap(lab.NextFrame, Key.D9);
        lab.Frames(2);
        Assert.Equal(0, p.inventarEnergetics);
        Assert.True(lab.Hero.staminaParam > 0.99f);
    }
}
