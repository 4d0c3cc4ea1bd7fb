using Overcity.Engine.Core;
using Overcity.Game.Hero;

namespace Overcity.Game.Ui.Hud;

/// <summary>How the HUD finds the player's hero: the last enabled player control of the scene.</summary>
public static class HeroLookup
{
    public static ThirdPersonUserControl? Control(World world)
    {
        ThirdPersonUserControl? found = null;
        foreach (var c in world.FindObjectsOfType<ThirdPersonUserControl>())
            if (c.Enabled) found = c;
        return found;
    }

    public static CharLife? Life(World world) => Control(world)?.GetComponent<CharLife>();

    public static ThirdPersonCharacter? Character(World world) => Control(world)?.GetComponent<ThirdPersonCharacter>();

    /// <summary>A share that reads 0 (never NaN or infinite) when the whole is zero or not a number.</summary>
    public static float Share(float part, float whole)
    {
        if (!(whole > 0f) || !float.IsFinite(part)) return 0f;
        float f = part / whole;
        return float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 0f;
    }
}

/// <summary>A text that shows whole numbers and is rewritten only when they change, so a steady HUD allocates nothing.</summary>
public struct NumberLabel
{
    private long a;
    private long b;
    private int shape;

    public void Show(Engine.UI.Text? text, long value)
    {
        if (text is null || (shape == 1 && a == value)) return;
        shape = 1;
        a = value;
        text.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"first/second".</summary>
    public void Show(Engine.UI.Text? text, long first, long second)
    {
        if (text is null || (shape == 2 && a == first && b == second)) return;
        shape = 2;
        a = first;
        b = second;
        text.Value = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{first}/{second}");
    }

    /// <summary>Forgets the shown value (the text was changed elsewhere).</summary>
    public void Invalidate() => shape = 0;
}
