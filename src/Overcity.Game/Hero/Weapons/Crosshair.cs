using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Game.Hero;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// The crosshair while the hero aims: four ticks round a dot, drawn where the shot of the gun in hand
/// would land now (its ray from the muzzle), so something close in front of the muzzle shows as the dot
/// moving off the screen's centre. It opens up for a moment after each shot; a fire bottle or a blade
/// shows only a small ring at the centre.
/// </summary>
public sealed class Crosshair : Behaviour
{
    private static readonly Color Tick = new(1f, 1f, 1f, 0.92f);
    private static readonly Color Shadow = new(0.05f, 0.07f, 0.1f, 0.7f);
    private static readonly Color OnTarget = new(1f, 0.35f, 0.25f, 0.95f);

    /// <summary>True in frames where the crosshair was drawn (tests and the lab's pictures).</summary>
    public bool Shown { get; private set; }
    public Vector2 ScreenPoint { get; private set; }

    protected override void AfterAnimation()
    {
        Shown = false;
        var hero = CharParameters.inst?.tpc;
        if (hero is null || !hero.IsAlive() || hero.GetComponent<HeroWeaponControls>() is not { Aiming: true } controls) return;
        var cam = Camera.Main;
        if (cam is null) return;
        var canvas = RenderSystem.Of(World).Canvas;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        float unit = MathF.Max(4f, Screen.Height / 110f);
        if (hero.currentWeapon is RangedWeapon gun && controls.HasPrediction)
        {
            var at = cam.WorldToScreen(controls.PredictedHit, Screen.Width, Screen.Height, out var p) ? p : centre;
            float kick = MathX.Clamp01(1f - (Time.GameTime - gun.LastShotTime) / 0.15f);
            float gap = unit * (1f + 0.8f * kick);
            bool person = controls.PredictedOnPerson;
            var colour = person ? OnTarget : Tick;
            for (int i = 0; i < 4; i++)
            {
                var d = i switch { 0 => Vector2.UnitX, 1 => -Vector2.UnitX, 2 => Vector2.UnitY, _ => -Vector2.UnitY };
                // An outline round each tick keeps it readable over pale pavement and bright sky alike.
                canvas.Line(at + d * gap, at + d * (gap + unit * 1.8f), 5f, Shadow);
                canvas.Line(at + d * gap, at + d * (gap + unit * 1.8f), 2.5f, colour);
            }
            canvas.FillCircle(at, 3f, Shadow);
            canvas.FillCircle(at, 1.8f, colour);
            ScreenPoint = at;
        }
        else
        {
            canvas.CircleOutline(centre, unit + 1f, 3f, Shadow);
            canvas.CircleOutline(centre, unit, 2f, Tick);
            ScreenPoint = centre;
        }
        Shown = true;
    }
}
