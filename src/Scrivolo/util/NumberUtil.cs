namespace Scrivolo.Util;

/// <summary>Number helpers the game shares.</summary>
public static class NumberUtil
{
    /// <summary>Decimal rounding in single precision; an exact half goes to the even neighbour.</summary>
    public static float RoundHalfEven(float value, int digits)
    {
        float m = MathF.Pow(10f, digits);
        float v = value * m;
        float whole = MathF.Truncate(v);
        float frac = v - whole;
        float n;
        if (frac == 0.5f || frac == -0.5f) n = whole % 2f == 0f ? whole : whole + MathF.Sign(v);
        else n = v >= 0 ? MathF.Floor(v + 0.5f) : MathF.Ceiling(v - 0.5f);
        return n / m;
    }
}
