namespace Inkfoil.Engine;

/// <summary>
/// The engine's one random source. Integer ranges exclude the maximum; float ranges include it.
/// Seedable for tests and <c>--seed</c>.
/// </summary>
public static class Rng
{
    private static System.Random s_random = new();

    public static void InitState(int seed) => s_random = new System.Random(seed);

    /// <summary>Integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);

    /// <summary>Float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // 2^24 + 1 evenly spaced values so both ends can come up.
        int k = s_random.Next(0, (1 << 24) + 1);
        float t = k / (float)(1 << 24);
        return min + (max - min) * t;
    }

    /// <summary>Float in [0, 1].</summary>
    public static float value => Range(0f, 1f);

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                if (l > 1e-3f) return v / l;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    /// <summary>Random rotation.</summary>
    public static Quaternion rotation => MathUtil.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
