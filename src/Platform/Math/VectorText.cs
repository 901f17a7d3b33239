using System.Globalization;
using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>How the engine writes vectors in log lines: "(x, y, z)" with two decimals, whatever the culture.</summary>
public static class VectorText
{
    public static string Of(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
