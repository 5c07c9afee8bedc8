using System.Numerics;
using Rodovia.Platform.Maths;

namespace Rodovia.Platform.Rendering;

/// <summary>Lines drawn over the scene for one frame (tuning aids); the window host draws and clears them.</summary>
public sealed class DebugLines
{
    private readonly List<(Vector3 a, Vector3 b, Color c)> _lines = new();

    /// <summary>Whether anyone wants them drawn; producers skip the work while false.</summary>
    public bool Visible { get; set; }

    public IReadOnlyList<(Vector3 a, Vector3 b, Color c)> Lines => _lines;

    public void Line(Vector3 a, Vector3 b, Color color)
    {
        if (Visible) _lines.Add((a, b, color));
    }

    public void Clear() => _lines.Clear();
}
