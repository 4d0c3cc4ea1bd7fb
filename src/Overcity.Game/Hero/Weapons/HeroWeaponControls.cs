using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Game.Humanoid;
using Overcity.Game.Controls;
using Overcity.Game.Hero;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// The player's hands on the arsenal. The aim button ("Fire2", the right mouse button) pulls the view in
/// over the shoulder, turns the hero to the view and raises the gun; the muzzle is then pointed at what
/// lies under the screen's centre, so the round lands where the crosshair shows. Without aiming a gun
/// fires straight ahead of the hero. Keys 1 to 7 take a weapon by number (bare hands, knife, pistol,
/// automatic, shotgun, rocket launcher, fire bottles), the wheel steps through the owned ones (the zoom key
/// held turns it into the camera's zoom), "UseAid" (8) uses an aid kit and "UseEnergetic" (9) an energy drink; with --dev G hands over the whole arsenal.
/// </summary>
public sealed class HeroWeaponControls : Behaviour
{
    public const string AimButton = InputNames.Fire2;
    private static readonly Key[] WeaponKeys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7];

    private ThirdPersonCharacter? character;
    private int aimMask = -1;

    /// <summary>True while the aim button is held and the hero can aim.</summary>
    public bool Aiming { get; private set; }

    /// <summary>Where the shot of the gun in hand would land now (its ray from the muzzle), for the crosshair.</summary>
    public Vector3 PredictedHit { get; private set; }
    public bool HasPrediction { get; private set; }
    /// <summary>The predicted shot would hit a person.</summary>
    public bool PredictedOnPerson { get; private set; }

    protected override void Awake() => character = GetComponent<ThirdPersonCharacter>();

    /// <summary>Every scene the hero plays in gets the crosshair (once).</summary>
    protected override void Start()
    {
        if (World.FindObjectOfType<Crosshair>() is null) new GameObject(World, "Weapon Crosshair").AddComponent<Crosshair>();
    }

    protected override void Update()
    {
        var c = character;
        if (c is null || !c.IsAlive()) return;
        var camera = CameraFollowChar.inst;
        bool limp = c.m_ragdolThis is { ragdolled: true };
        Aiming = !limp && Input.GetButton(AimButton) && c.GetComponent<CharLife>() is not { IsDead: true };
        if (camera is not null) camera.aiming = Aiming && camera.IsAlive();

        for (int i = 0; i < WeaponKeys.Length; i++)
            if (Input.GetKeyDown(WeaponKeys[i])) Select(c, (Weapon.WeaponID)i);
        // The wheel steps through the owned weapons, aiming or not; with the zoom key held it zooms the view instead.
        float wheel = Input.GetButton(InputNames.CameraZoom) ? 0f : Input.MouseScrollDelta;
        if (wheel != 0f && float.IsFinite(wheel)) Step(c, wheel < 0f);
        if (Input.GetButtonDown(InputNames.UseAid)) UseAid.Use();
        if (Input.GetButtonDown(InputNames.UseEnergetic)) UseEnergetic.Use();
        if (Input.GetDevKeyDown(DeveloperKeys.GrantArsenal)) GrantArsenal();
        ReloadWhenEmpty(c);
        // A reload is heard as it starts: the magazine coming out and going back in.
        if (c.reloading && !wasReloading && c.currentWeapon is { } w && w.IsAlive() && w.weaponID != Weapon.WeaponID.molotov)
            Overcity.Engine.Audio.AudioSource.PlayClipAtPoint(Overcity.Game.Sounds.WeaponSounds.Reload, w.Transform.Position, 0.8f);
        wasReloading = c.reloading;
    }

    private bool wasReloading;

    /// <summary>An emptied magazine is refilled at once when there is stock, not only on the next pull of the trigger.</summary>
    private static void ReloadWhenEmpty(ThirdPersonCharacter c)
    {
        var w = c.currentWeapon;
        if (w is null || !w.IsAlive() || c.reloading || w.weaponAmmo != 0 || w.maxWeaponAmmo == 0 || w.bulletsConsumedPerShot == 0) return;
        if (c.m_ragdolThis is { ragdolled: true } || Stock(w.weaponID) <= 0) return;
        c.ReloadHandler();
    }

    private static int Stock(Weapon.WeaponID id)
    {
        var p = CharParameters.inst;
        if (p is null) return 0;
        return id switch
        {
            Weapon.WeaponID.pistol => p.inventarPatronsPistol,
            Weapon.WeaponID.automatic => p.inventarPatronsVintovka,
            Weapon.WeaponID.shotgun => p.inventarPatronsShotgun,
            Weapon.WeaponID.rocketgun => p.inventarPatronsRockets,
            Weapon.WeaponID.molotov => p.inventarMolotov,
            _ => 0,
        };
    }

    protected override void FixedUpdate()
    {
        var c = character;
        if (c is null || !Aiming) return;
        // The hero turns to the view: the controller starts each step from this heading.
        if (Camera.Main is not { } cam) return;
        var flat = cam.Transform.Forward with { Y = 0f };
        if (flat.LengthSquared() < 1e-6f) return;
        var facing = Rotation.LookRotation(Vector3.Normalize(flat));
        c.prevRotationY = facing;
        c.Transform.Rotation = facing;
    }

    protected override void LateUpdate()
    {
        var c = character;
        HasPrediction = PredictedOnPerson = false;
        if (c is null || c.currentWeapon is not RangedWeapon gun || !gun.IsAlive()) return;
        // A raised gun while aiming: the aiming pose of the upper body, as when it fires.
        if (Aiming) c.m_AnimController?.SetBool(HumanoidParams.Attack, true);
        else if (!gun.shooting) c.m_AnimController?.SetBool(HumanoidParams.Attack, false);
        gun.aimPoint = AimPoint(c, gun);
        var muzzle = (gun.fireSpot ?? gun.Transform).Position;
        var toAim = gun.aimPoint.Value - muzzle;
        if (toAim.LengthSquared() < 1e-6f) return;
        var direction = Vector3.Normalize(toAim);
        bool hits = WeaponRays.First(muzzle, direction, gun.range, c.Transform, out var hit);
        PredictedHit = hits ? hit.Point : muzzle + direction * gun.range;
        PredictedOnPerson = hits && WeaponRays.CharacterOf(hit.Collider) is { IsDead: false };
        HasPrediction = true;
    }

    /// <summary>
    /// After the pose: a gun in the hand is turned to the aim point (its barrel, the hand's −y, towards it,
    /// its top up), whatever angle the wrist has in the clip; a shot then leaves along the drawn barrel.
    /// </summary>
    protected override void AfterAnimation()
    {
        var c = character;
        if (c is null || c.currentWeapon is not RangedWeapon gun || !gun.IsAlive() || gun.aimPoint is not { } target) return;
        if (c.m_ragdolThis is { ragdolled: true }) return;
        var grip = gun.Transform.Position;
        var d = target - grip;
        if (d.LengthSquared() < 1e-4f) return;
        d = Vector3.Normalize(d);
        var up = Vector3.UnitY - d * Vector3.Dot(Vector3.UnitY, d);
        if (up.LengthSquared() < 1e-6f) return;
        gun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(up), -d);
    }

    /// <summary>The point the muzzle turns to: under the screen's centre while aiming, else straight ahead at chest height.</summary>
    private Vector3 AimPoint(ThirdPersonCharacter c, RangedWeapon gun)
    {
        var muzzle = (gun.fireSpot ?? gun.Transform).Position;
        if (!Aiming || Camera.Main is not { } cam)
            return new Vector3(muzzle.X, c.Transform.Position.Y + 1.3f, muzzle.Z) + c.Transform.Forward * gun.range;
        if (aimMask < 0) aimMask = Physics.DefaultRaycastLayers;
        var origin = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        // Far enough that the point is beyond the muzzle's reach when the view ray meets nothing.
        float reach = gun.range + Vector3.Distance(origin, muzzle) + 1f;
        if (WeaponRays.First(origin, forward, reach, c.Transform, out var hit) && Vector3.Dot(hit.Point - muzzle, forward) > 0.3f)
            return hit.Point;
        return origin + forward * reach;
    }

    /// <summary>Takes the weapon of that number when the hero owns it.</summary>
    public static void Select(ThirdPersonCharacter c, Weapon.WeaponID id)
    {
        if (!Inventory.Switcher(id) || c.m_Inventory is null) return;
        if (c.currentWeapon is { } held && held.IsAlive() && held.weaponID == id) return;
        if (c.m_Inventory.GiveWeapon(id) is not { } template) return;
        c.SetCurrentWeapon(template);
    }

    /// <summary>The next owned weapon, or the one before it.</summary>
    public static void Step(ThirdPersonCharacter c, bool forward)
    {
        if (c.m_Inventory is null) return;
        if (forward)
        {
            c.NextWeapon();
            return;
        }
        var current = c.currentWeapon?.weaponID ?? Weapon.WeaponID.noWeapon;
        int count = Enum.GetValues<Weapon.WeaponID>().Length;
        for (int i = 1; i < count; i++)
        {
            var id = (Weapon.WeaponID)(((int)current - i + count) % count);
            if (!Inventory.Switcher(id)) continue;
            Select(c, id);
            return;
        }
    }

    /// <summary>Developer shortcut: every weapon owned and a good stock of rounds, kits and drinks.</summary>
    public static void GrantArsenal()
    {
        var p = CharParameters.inst;
        if (p is null) return;
        p.inventarKnife = p.inventarDEgal = p.inventarAk47 = p.inventarShotgun = p.inventarRPG = 1;
        p.inventarPatronsPistol += 70;
        p.inventarPatronsVintovka += 300;
        p.inventarPatronsShotgun += 48;
        p.inventarPatronsRockets += 12;
        p.inventarMolotov += 10;
        p.inventarAids += 3;
        p.inventarEnergetics += 3;
        Log.Info("[Weapons] Developer key: the whole arsenal with ammunition, aid kits and energy drinks.");
    }
}
