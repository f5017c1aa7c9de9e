using Hearth;

namespace Vantorin.Utils.PathPoints;

/// <summary>One point of a walking path, linked to its neighbours in both directions.</summary>
public sealed class Point : Component
{
    public Point? nextPoint;
    public Point? previousPoint;

    /// <summary>Links <paramref name="points"/> in order; a loop also links the last back to the first.</summary>
    public static void Link(IReadOnlyList<Point> points, bool loop)
    {
        for (int i = 0; i < points.Count; i++)
        {
            bool hasNext = i + 1 < points.Count || (loop && points.Count > 1);
            bool hasPrevious = i > 0 || (loop && points.Count > 1);
            points[i].nextPoint = hasNext ? points[(i + 1) % points.Count] : null;
            points[i].previousPoint = hasPrevious ? points[(i - 1 + points.Count) % points.Count] : null;
        }
    }
}
