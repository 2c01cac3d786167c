namespace Pebblequay.Engine.Core;

/// <summary>
/// The game's seeded random numbers. Float ranges include both ends; integer ranges include both ends.
/// </summary>
public static class Random
{
    private static System.Random Source => Runtime.Current.random;

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed) => Runtime.Current.random = new System.Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (float)(Source.Next(0, 16777217) / 16777216.0);

    /// <summary>A uniform float between a and b, both included.</summary>
    public static float Range(float a, float b) => a + (b - a) * value;

    /// <summary>A whole number from a to b, both included.</summary>
    public static int Range(int a, int b)
    {
        if (a > b) (a, b) = (b, a);
        return (int)Source.NextInt64(a, (long)b + 1);
    }

    /// <summary>A uniform point inside the unit circle.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A uniform point on the unit sphere.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float a = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
