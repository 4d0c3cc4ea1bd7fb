using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;

namespace Overcity.Game.Hero.Controls;

/// <summary>
/// The look of an on-screen stick, driven by its bool "IsActiveJoy": bright and a little larger while
/// held, dimmed while idle (never invisible, so the player can still find it). Fades on real time.
/// </summary>
public sealed class JoystickLook : Behaviour
{
    public const float ActiveAlpha = 1f;
    public const float IdleAlpha = 0.4f;
    public const float HeldKnobScale = 1.1f;
    /// <summary>Seconds for half the way between the looks.</summary>
    public const float FadeHalfLife = 0.05f;

    public CanvasGroup? group;
    public RectTransform? knob;
    private bool active;
    private float shown = ActiveAlpha;

    public bool GetBool(string name) => name == MobileJoystick.ActiveParameter && active;

    public void SetBool(string name, bool value)
    {
        if (name == MobileJoystick.ActiveParameter) active = value;
    }

    /// <summary>The alpha the stick is fading towards.</summary>
    public float TargetAlpha => active ? ActiveAlpha : IdleAlpha;

    protected override void Update()
    {
        shown = MathX.Damp(shown, TargetAlpha, FadeHalfLife, Time.UnscaledDeltaTime);
        if (group is not null) group.Alpha = shown;
        if (knob is not null)
        {
            float t = MathX.InverseLerp(IdleAlpha, ActiveAlpha, shown);
            float s = MathX.Lerp(1f, HeldKnobScale, t);
            knob.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
