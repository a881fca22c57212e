using System.Globalization;

namespace Scrivolo.LevelForge.Design;

/// <summary>Numbers as the level files write them: invariant, at most one decimal, so a build is byte-for-byte repeatable.</summary>
public static class Num
{
    public static string F(float v)
    {
        float r = MathF.Round(v, 1);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.#", CultureInfo.InvariantCulture);
    }

    public static string F(double v) => F((float)v);
}
