using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;

namespace Overcity.Game.Assets.HeroLab;

/// <summary>
/// A small ring in the middle of the screen while the mouse looks around: that is where a click on the
/// knock-down figure aims then.
/// </summary>
internal sealed class LabCrosshair : Behaviour
{
    private static readonly Color Ring = new(1f, 1f, 1f, 0.85f);
    private static readonly Color Shadow = new(0.05f, 0.07f, 0.1f, 0.5f);

    protected override void LateUpdate()
    {
        if (!Input.CursorCaptured) return;
        // Aiming a weapon draws its own crosshair.
        if (LabHero.Find(World)?.GetComponent<Overcity.Game.Hero.Weapons.HeroWeaponControls>() is { Aiming: true }) return;
        var canvas = RenderSystem.Of(World).Canvas;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        float r = MathF.Max(6f, Screen.Height / 120f);
        canvas.CircleOutline(centre, r + 1f, 3f, Shadow);
        canvas.CircleOutline(centre, r, 2f, Ring);
        canvas.FillCircle(centre, 1.5f, Ring);
    }
}
