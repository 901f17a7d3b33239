/*
 * Builds a square cloud sprite by summing four octaves of hashed lattice noise for each pixel,
 * then shaping the sum into alpha and brightness. Opposite edges join because each octave wraps
 * its lattice at its own cell count.
 */
namespace DorvaneTour.Platform;

/// <summary>A soft, tiling cloud picture: white, with alpha from a few octaves of value noise.</summary>
internal static class CloudNoise
{
    public static Sprite Draw(int size, int seed)
    {
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float n = 0f, amp = 0.55f;
            for (var o = 0; o < 4; o++)
            {
                var cells = 4 << o;
                n += amp * Value(x * cells / (float)size, y * cells / (float)size, cells, seed + o);
                amp *= 0.5f;
            }
            // Gaps between the clouds, so the deck reads as cover rather than a sheet.
            var a = Math.Clamp((n - 0.30f) / 0.45f, 0f, 1f);
            a = a * a * (3f - 2f * a);
            var i = (y * size + x) * 4;
            var shade = (byte)(215 + 40 * a);
            rgba[i] = rgba[i + 1] = rgba[i + 2] = shade;
            // Even a gap (a = 0) keeps alpha 40; full cloud reaches 255.
            rgba[i + 3] = (byte)(40 + 215 * a);
        }
        return Sprite.FromPixels("cloud deck", size, size, rgba);
    }

    private static float Value(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        // At fx = fy = 1 everything cancels but d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int period, int seed)
    {
        // In the last cell Value asks for x0 + 1 = period, which wraps to column 0.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        // Large products overflow int and wrap; checked arithmetic would throw here.
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // A float holds 24 bits exactly, so results run from 0 to 1 inclusive.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
