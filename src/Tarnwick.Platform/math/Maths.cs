/*
 * Supplies the scalar arithmetic that the bounds, colours, integer vectors and quaternions build
 * on. The trigonometric, exponential and logarithm functions work in double precision: each
 * reduces its argument to a small interval, sums a fixed number of series terms, then undoes the
 * reduction. The float versions narrow those results; cosine and tangent go through SinD, arcsine
 * and arccosine through Atan2D, and Pow through LogD and ExpD. Nothing here holds state.
 */
namespace Tarnwick.Platform;

/// <summary>Scalar functions that give the same bits on every machine: built from + − × ÷ and square root only.</summary>
public static class Maths
{
    public const float Pi = 3.1415927f;
    public const float Deg2Rad = Pi / 180f;
    public const float Rad2Deg = 57.29578f;
    public const float Epsilon = 1e-6f;

    public static float Sqrt(float v) => MathF.Sqrt(v);
    public static float Abs(float v) => v < 0 ? -v : v;
    public static int Abs(int v) => v < 0 ? -v : v;
    /// <summary>
    /// When either argument is NaN the comparison fails and b is returned, so the operand order
    /// matters.
    /// </summary>
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    public static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
    public static int Clamp(int v, int lo, int hi) => v < lo ? lo : v > hi ? hi : v;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0, which avoids dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0 : Clamp01((v - a) / (b - a));
    public static float SmoothStep01(float t) { t = Clamp01(t); return t * t * (3 - 2 * t); }
    /// <summary>
    /// Zero counts as positive, so the result is 1 or -1 and not 0.
    /// </summary>
    public static float Sign(float v) => v >= 0 ? 1f : -1f;
    public static float Floor(float v) => MathF.Floor(v);
    public static float Ceil(float v) => MathF.Ceiling(v);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);

    /// <summary>Nearest integer, halves to the even neighbour.</summary>
    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>
    /// The tolerance grows with the larger magnitude, about one part in a million. The tiny second
    /// term keeps it above zero when both values are 0, so they still pass the strict comparison.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        Abs(b - a) < Max(1e-6f * Max(Abs(a), Abs(b)), 1.1754944e-38f * 8);

    /// <summary>t wrapped into 0 … length.</summary>
    public static float Repeat(float t, float length) => Clamp(t - Floor(t / length) * length, 0f, length);

    // The trigonometric functions reduce in double precision and evaluate fixed polynomials, so
    // results do not depend on the C runtime's libm.
    private const double TwoPi = 6.283185307179586;
    private const double HalfPi = 1.5707963267948966;

    public static float Sin(float radians) => (float)SinD(radians);
    public static float Cos(float radians) => (float)SinD(radians + HalfPi);
    public static float Tan(float radians) => (float)(SinD(radians) / SinD(radians + HalfPi));

    public static double SinD(double x)
    {
        // Reduce to [-pi, pi], then to [-pi/2, pi/2] by symmetry.
        double k = Math.Floor(x / TwoPi + 0.5);
        // k is the nearest whole number of turns: for x = 5 it is 1, leaving about -1.283.
        x -= k * TwoPi;
        if (x > HalfPi) x = Math.PI - x;
        else if (x < -HalfPi) x = -Math.PI - x;
        double x2 = x * x;
        // Taylor terms to x^17: error below 1e-16 on [-pi/2, pi/2].
        double term = x, sum = x;
        for (int n = 1; n <= 8; n++)
        {
            // Each term comes from the one before: n = 1 multiplies by -x²/6, n = 2 by -x²/20, so
            // no powers or factorials are computed.
            term *= -x2 / ((2 * n) * (2 * n + 1));
            sum += term;
        }
        return sum;
    }

    public static float Atan(float v) => (float)AtanD(v);

    public static double AtanD(double x)
    {
        bool negative = x < 0;
        if (negative) x = -x;
        bool inverted = x > 1;
        // Uses atan(x) = π/2 − atan(1/x) for x above 1, keeping the series argument at or below 1;
        // the subtraction near the end undoes it.
        if (inverted) x = 1 / x;
        // Two argument halvings bring x below tan(pi/16), where the series converges fast.
        for (int i = 0; i < 2; i++)
            x = x / (1 + Math.Sqrt(1 + x * x));
        double x2 = x * x, term = x, sum = x;
        for (int n = 1; n <= 12; n++)
        {
            term *= -x2;
            sum += term / (2 * n + 1);
        }
        // Each of the two halvings halved the angle, so the sum is multiplied by four. This must
        // happen before the inversion is undone.
        sum *= 4;
        if (inverted) sum = HalfPi - sum;
        return negative ? -sum : sum;
    }

    public static float Atan2(float y, float x) => (float)Atan2D(y, x);

    public static double Atan2D(double y, double x)
    {
        if (x > 0) return AtanD(y / x);
        // The quotient loses the quadrant, so half a turn is added or taken away on the left side.
        // For y = 1, x = -1 the arctangent is -π/4, and adding π gives 3π/4.
        if (x < 0) return y >= 0 ? AtanD(y / x) + Math.PI : AtanD(y / x) - Math.PI;
        if (y > 0) return HalfPi;
        if (y < 0) return -HalfPi;
        // Both inputs are zero here, so there is no direction and the angle is defined as 0.
        return 0;
    }

    public static float Asin(float v)
    {
        // Clamping keeps 1 − x² from going negative, where the root would be NaN, when rounding
        // pushes v just past ±1.
        double x = Clamp(v, -1f, 1f);
        return (float)Atan2D(x, Math.Sqrt(1 - x * x));
    }

    public static float Acos(float v)
    {
        double x = Clamp(v, -1f, 1f);
        return (float)Atan2D(Math.Sqrt(1 - x * x), x);
    }

    /// <summary>e^x by range reduction to a short series.</summary>
    public static double ExpD(double x)
    {
        const double Ln2 = 0.6931471805599453;
        // Rounding to the nearest k keeps r within about ±0.347, where the series settles quickly;
        // ScaleB then multiplies the sum by 2 to the power k.
        double k = Math.Floor(x / Ln2 + 0.5);
        double r = x - k * Ln2;
        double term = 1, sum = 1;
        for (int n = 1; n <= 18; n++)
        {
            term *= r / n;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    public static double LogD(double x)
    {
        if (x <= 0) return double.NegativeInfinity;
        // x = m · 2^e with m in [1, 2); ln m through atanh series.
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e);
        // With z = (m − 1)/(m + 1), ln m = 2·atanh(z), and z stays below 1/3. For x = 10, e is 3,
        // m is 1.25 and z is 1/9.
        double z = (m - 1) / (m + 1), z2 = z * z, term = z, sum = z;
        for (int n = 1; n <= 30; n++)
        {
            term *= z2;
            sum += term / (2 * n + 1);
        }
        return 2 * sum + e * 0.6931471805599453;
    }

    public static float Exp(float v) => (float)ExpD(v);

    public static float Pow(float b, float e)
    {
        // The exponent is tested before the base, so 0 to the power 0 is 1. Both tests also keep a
        // zero base away from LogD.
        if (e == 0) return 1;
        if (b == 0) return 0;
        if (b < 0)
        {
            // Integer powers of negative bases only.
            double r = ExpD(e * LogD(-b));
            // The magnitude comes from the positive base and an odd exponent restores the minus
            // sign: -2 to the power 3 gives -8.
            return (float)((((long)e) & 1) == 1 ? -r : r);
        }
        return (float)ExpD(e * LogD(b));
    }

    /// <summary>
    /// Lands exactly on the target once it is within maxDelta, so repeated calls do not overshoot
    /// and oscillate.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        Abs(target - current) <= maxDelta ? target : current + Sign(target - current) * maxDelta;

    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        // Picks the shorter way round: from 350 to 10 the difference -340 wraps to 20, while from
        // 10 to 350 it is 340 and becomes -20. Exactly 180 stays positive.
        if (d > 180f) d -= 360f;
        return d;
    }
}
