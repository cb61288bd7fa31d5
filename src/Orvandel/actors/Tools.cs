using System.Globalization;

namespace Orvandel;

/// <summary>Small stateless helpers shared by the flags and the leaderboard.</summary>
public static class Tools
{
    /// <summary>
    /// Maps <paramref name="X"/> from the range C … A onto the range D … B, clamping X into its range first.
    /// The arithmetic runs in single precision in a fixed order, so the flags draw the same colours everywhere;
    /// an empty source range (A equal to C) gives a value that is not a number.
    /// </summary>
    public static float GetRuleOfFive(float X, float A, float B, float C, float D)
    {
        if (A < C) A = C;
        if (X < C) X = C;
        if (X > A) X = A;
        float P = (X - C) * 100f / (A - C);
        if (B > D) return (B - D) * P / 100f + D;
        return D - (D - B) * P / 100f;
    }

    private static readonly NumberFormatInfo pointsFormat = GroupedBy(".");

    /// <summary>Whole points grouped in threes with dots: 1234567 reads "1.234.567".</summary>
    public static string FormatWithPoints(int points) => points.ToString("#,0", pointsFormat);

    /// <summary>A value rounded to a whole number and grouped in threes with spaces: 1234567.4 reads "1 234 567".</summary>
    public static string FormatWithSpace(float value) => value.ToString("#,0.", GroupedBy(" "));

    /// <summary>The integer written in <paramref name="value"/>, or 0 when it is not one.</summary>
    public static int StringToInt(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.CurrentCulture, out int result) ? result : 0;

    /// <summary>The number written in <paramref name="value"/>, or 0 when it is not one.</summary>
    public static float StringToFloat(string value) =>
        float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float result) ? result : 0f;

    private static NumberFormatInfo GroupedBy(string separator)
    {
        var format = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        format.NumberGroupSeparator = separator;
        return format;
    }
}
