using System.Numerics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Input;

/// <summary>
/// An on-screen stick or slider feeding a named axis. Several can feed one name; the strongest wins.
/// Remove it when the control goes away so the axis does not stay deflected.
/// </summary>
public sealed class VirtualAxisInput
{
    private readonly InputSystem? owner;
    internal readonly AxisRuntime? axis;
    private float value;

    internal VirtualAxisInput(InputSystem? owner, AxisRuntime? axis, string name)
    {
        this.owner = owner;
        this.axis = axis;
        Name = name;
    }

    public string Name { get; }
    public bool IsRemoved { get; private set; }

    /// <summary>The control's value, clamped to -1..1.</summary>
    public float Value => value;

    public void Update(float newValue)
    {
        if (IsRemoved) return;
        value = float.IsFinite(newValue) ? MathX.Clamp(newValue, -1f, 1f) : 0f;
    }

    public void Remove()
    {
        if (IsRemoved) return;
        IsRemoved = true;
        value = 0f;
        if (owner is not null && axis is not null) owner.RemoveVirtual(this);
    }
}

/// <summary>
/// An on-screen button feeding a named button. A press acts on the frame it arrives; a press and
/// release within one frame (a quick tap) still reports both edges.
/// </summary>
public sealed class VirtualButtonInput
{
    private readonly ButtonRuntime? button;

    internal VirtualButtonInput(ButtonRuntime? button, string name)
    {
        this.button = button;
        Name = name;
    }

    public string Name { get; }
    public bool IsDown { get; private set; }
    public bool IsRemoved { get; private set; }

    public void Press()
    {
        if (IsRemoved || IsDown) return;
        IsDown = true;
        button?.VirtualChanged(+1);
    }

    public void Release()
    {
        if (IsRemoved || !IsDown) return;
        IsDown = false;
        button?.VirtualChanged(-1);
    }

    public void Set(bool down)
    {
        if (down) Press(); else Release();
    }

    public void Remove()
    {
        if (IsRemoved) return;
        Release();
        IsRemoved = true;
    }
}

/// <summary>Dead zones for sticks: radial, so diagonals stay smooth, and rescaled so motion starts at 0.</summary>
public static class DeadZone
{
    /// <summary>Zero inside <paramref name="deadZone"/>, then 0..1 over the rest of the travel; never longer than 1.</summary>
    public static Vector2 Radial(Vector2 stick, float deadZone)
    {
        float length = stick.Length();
        if (!float.IsFinite(length) || length <= deadZone || length < MathX.Epsilon) return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick * (scaled / length);
    }

    /// <summary>The same for a single axis such as a trigger.</summary>
    public static float Axial(float value, float deadZone)
    {
        float a = MathF.Abs(value);
        if (!float.IsFinite(a) || a <= deadZone) return 0f;
        return MathF.Sign(value) * MathF.Min(1f, (a - deadZone) / (1f - deadZone));
    }
}
