namespace MeadowDash.Engine;

/// <summary>
/// Trigonometry the simulation can rely on: the same bits on every machine and C runtime. Worked
/// out in double precision from + - * / and the square root alone (which IEEE 754 rounds exactly),
/// never from the platform's maths library, whose sin, cos and atan2 differ in the last bit between
/// runtimes. Accurate to well under a float's rounding.
/// </summary>
public static class DetMath
{
    private const double HalfPi = 1.5707963267948966;
    private const double Pi = 3.141592653589793;

    // π/2 in two parts for the range reduction (Cody and Waite): the first has 33 significant
    // bits, so k times it is exact; the second is what it leaves
    private const double HalfPi1 = 1.5707963267341256;
    private const double HalfPi2 = 6.077100506506192e-11;

    /// <summary>Sine and cosine of <paramref name="degrees"/>.</summary>
    public static (float Sin, float Cos) SinCosDegrees(float degrees)
    {
        if (degrees == 0f) return (0f, 1f);
        // whole turns first, exactly, so large angles lose nothing
        var d = (double)degrees % 360.0;
        var (s, c) = SinCos(d * (Pi / 180.0));
        return ((float)s, (float)c);
    }

    /// <summary>Sine and cosine of <paramref name="radians"/>.</summary>
    public static (float Sin, float Cos) SinCos(float radians)
    {
        if (radians == 0f) return (0f, 1f);
        var (s, c) = SinCos((double)radians);
        return ((float)s, (float)c);
    }

    public static float Sin(float radians) => SinCos(radians).Sin;

    public static float Cos(float radians) => SinCos(radians).Cos;

    private static (double Sin, double Cos) SinCos(double x)
    {
        if (!double.IsFinite(x)) return (double.NaN, double.NaN);
        // x = k·π/2 + r with |r| ≤ π/4
        var k = Math.Floor(x / HalfPi + 0.5);
        var r = x - k * HalfPi1 - k * HalfPi2;
        var s = SinPoly(r);
        var c = CosPoly(r);
        var q = (long)k & 3;
        return q switch
        {
            0 => (s, c),
            1 => (c, -s),
            2 => (-s, -c),
            _ => (-c, s),
        };
    }

    // Taylor series to the 17th power: on |r| ≤ π/4 the rest is below 1e-17
    private static double SinPoly(double r)
    {
        var r2 = r * r;
        return r * (1.0 + r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880
            + r2 * (-1.0 / 39916800 + r2 * (1.0 / 6227020800 + r2 * (-1.0 / 1307674368000 + r2 * (1.0 / 355687428096000)))))))));
    }

    private static double CosPoly(double r)
    {
        var r2 = r * r;
        return 1.0 + r2 * (-0.5 + r2 * (1.0 / 24 + r2 * (-1.0 / 720 + r2 * (1.0 / 40320 + r2 * (-1.0 / 3628800
            + r2 * (1.0 / 479001600 + r2 * (-1.0 / 87178291200 + r2 * (1.0 / 20922789888000))))))));
    }

    /// <summary>The angle of (x, y) from the x axis, radians in [-π, π].</summary>
    public static float Atan2(float y, float x) => (float)Atan2((double)y, x);

    /// <summary>Arc cosine, radians in [0, π]; <paramref name="x"/> is clamped to [-1, 1].</summary>
    public static float Acos(float x)
    {
        var v = Math.Clamp((double)x, -1.0, 1.0);
        return (float)Atan2(Math.Sqrt(1.0 - v * v), v);
    }

    private static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 0.0)
        {
            if (y == 0.0) return double.IsNegative(x) ? (double.IsNegative(y) ? -Pi : Pi) : y;
            return y > 0 ? HalfPi : -HalfPi;
        }
        var ax = Math.Abs(x);
        var ay = Math.Abs(y);
        double a;
        if (double.IsInfinity(ax) || double.IsInfinity(ay))
            a = double.IsInfinity(ax) ? (double.IsInfinity(ay) ? Pi / 4 : 0.0) : HalfPi;
        else
            a = ay <= ax ? Atan01(ay / ax) : HalfPi - Atan01(ax / ay);
        if (x < 0) a = Pi - a;
        return y < 0 || (y == 0.0 && double.IsNegative(y)) ? -a : a;
    }

    /// <summary>atan(t) for t in [0, 1]: halved twice (atan t = 2·atan(t / (1 + √(1 + t²)))), then its series.</summary>
    private static double Atan01(double t)
    {
        t /= 1.0 + Math.Sqrt(1.0 + t * t);
        t /= 1.0 + Math.Sqrt(1.0 + t * t);
        // t ≤ tan(π/16) ≈ 0.199: to the 23rd power the rest is below 1e-17
        var t2 = t * t;
        var sum = 0.0;
        for (var n = 23; n >= 3; n -= 2) sum = t2 * ((((n - 1) / 2 & 1) == 0 ? 1.0 : -1.0) / n + sum);
        return 4.0 * t * (1.0 + sum);
    }
}
