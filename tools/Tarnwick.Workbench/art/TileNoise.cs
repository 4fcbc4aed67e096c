using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>
/// Gradient and cellular noise that repeats over the unit square, so textures made of it tile without seams.
/// Coordinates are in texture units (0 … 1 is one repeat); a period is the number of cells across one repeat.
/// </summary>
public sealed class TileNoise
{
    private const int TableSize = 256;
    private readonly float[] gradientX = new float[TableSize];
    private readonly float[] gradientY = new float[TableSize];
    private readonly int[] permutation = new int[TableSize];
    private readonly float[] jitterX = new float[TableSize];
    private readonly float[] jitterY = new float[TableSize];
    private readonly float[] cellValue = new float[TableSize];

    public TileNoise(int seed)
    {
        var random = new SeededRandom(seed);
        for (int i = 0; i < TableSize; i++)
        {
            float angle = random.Range(0f, MathF.PI * 2f);
            gradientX[i] = MathF.Cos(angle);
            gradientY[i] = MathF.Sin(angle);
            permutation[i] = i;
            jitterX[i] = random.Range(0.1f, 0.9f);
            jitterY[i] = random.Range(0.1f, 0.9f);
            cellValue[i] = random.Range(0f, 1f);
        }
        for (int i = TableSize - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (permutation[i], permutation[j]) = (permutation[j], permutation[i]);
        }
    }

    private int Hash(int x, int y, int period) => Hash(x, y, period, period);

    private int Hash(int x, int y, int periodX, int periodY)
    {
        x = ((x % periodX) + periodX) % periodX;
        y = ((y % periodY) + periodY) % periodY;
        return permutation[(permutation[x & (TableSize - 1)] + y * 7 + (x >> 8)) & (TableSize - 1)];
    }

    /// <summary>Gradient noise about −1 … 1 with period cells across the unit square.</summary>
    public float Gradient(float u, float v, int period) => Gradient(u, v, period, period);

    /// <summary>Gradient noise with different cell counts along u and v, for grain and streaks.</summary>
    public float Gradient(float u, float v, int periodX, int periodY)
    {
        float x = u * periodX, y = v * periodY;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float Corner(int cx, int cy, float dx, float dy)
        {
            int h = Hash(cx, cy, periodX, periodY);
            return gradientX[h] * dx + gradientY[h] * dy;
        }
        float a = Corner(x0, y0, fx, fy), b = Corner(x0 + 1, y0, fx - 1, fy);
        float c = Corner(x0, y0 + 1, fx, fy - 1), d = Corner(x0 + 1, y0 + 1, fx - 1, fy - 1);
        float sx = Fade(fx), sy = Fade(fy);
        float lower = a + (b - a) * sx, upper = c + (d - c) * sx;
        return (lower + (upper - lower) * sy) * 1.414f;
    }

    /// <summary>Octaves of gradient noise, each twice the cells of the last, about −1 … 1.</summary>
    public float Fractal(float u, float v, int period, int octaves, float gain = 0.5f) => Fractal(u, v, period, period, octaves, gain);

    public float Fractal(float u, float v, int periodX, int periodY, int octaves, float gain = 0.5f)
    {
        float sum = 0, amplitude = 1, total = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Gradient(u + o * 0.137f, v + o * 0.291f, periodX << o, periodY << o) * amplitude;
            total += amplitude;
            amplitude *= gain;
        }
        return sum / total;
    }

    /// <summary>Distances to the nearest and second-nearest jittered cell point (in cells) and the nearest cell's value.</summary>
    public (float Nearest, float Second, float Value) Cells(float u, float v, int period) => Cells(u, v, period, period);

    public (float Nearest, float Second, float Value) Cells(float u, float v, int periodX, int periodY)
    {
        float x = u * periodX, y = v * periodY;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float best = float.MaxValue, second = float.MaxValue, value = 0;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int h = Hash(cx + i, cy + j, periodX, periodY);
                float px = cx + i + jitterX[h], py = cy + j + jitterY[h];
                float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                if (d < best)
                {
                    second = best;
                    best = d;
                    value = cellValue[h];
                }
                else if (d < second) second = d;
            }
        return (best, second, value);
    }

    /// <summary>A value 0 … 1 fixed per integer cell of the given period.</summary>
    public float CellRandom(int x, int y, int period) => cellValue[Hash(x, y, period)];

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
}
