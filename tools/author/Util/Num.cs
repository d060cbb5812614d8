using System.Globalization;

namespace Fourfold.Author.Util;

/// <summary>Number formatting for generated files: at most four decimals, invariant culture, no "-0".</summary>
public static class Num
{
    public static double Round4(double v)
    {
        var r = Math.Round(v, 4, MidpointRounding.AwayFromZero);
        return r == 0 ? 0 : r;
    }

    public static string F(double v) => Round4(v).ToString("0.####", CultureInfo.InvariantCulture);
}
