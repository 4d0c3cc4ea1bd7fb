namespace Overcity.Game.Progression;

public static class MathUtils
{
    /// <summary>
    /// (x + z)^pow × a + b × x + c in single precision, truncated toward zero. Results beyond the integer
    /// range saturate, so an over-steep curve flattens at the top instead of wrapping negative.
    /// </summary>
    public static int QuadFunc(int a, int b, int c, int x, int z, int pow)
    {
        float power = MathF.Pow((float)(x + z), (float)pow);
        float value = power * a + (float)(b * x) + c;
        if (float.IsNaN(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }
}
