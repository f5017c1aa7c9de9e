using System.Numerics;
using Hearth;

namespace Vantorin.Game;

/// <summary>A ground probe point of the own controller.</summary>
public class Mark : Component
{
    public Vector3 Position => Transform.Position;
}

/// <summary>The point that sits at the water surface while swimming.</summary>
public sealed class MarkHips : Component
{
    public Vector3 Position => Transform.Position;
}

/// <summary>The shallow-water probe point.</summary>
public sealed class MarkWaterGround : Component
{
    public Vector3 Position => Transform.Position;
}
