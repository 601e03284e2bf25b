using System.Numerics;
using Rickshaw.Platform.Paths;

namespace Rickshaw.Content.Roads;

/// <summary>What the road does on the stretch that starts at a control point.</summary>
public enum RoadFeature
{
    /// <summary>On the hillside, cut into the slope.</summary>
    Hillside,

    /// <summary>On a deck over a valley, with parapets and pillars.</summary>
    Bridge,

    /// <summary>Through the hill, lined and roofed.</summary>
    Tunnel,
}

/// <summary>Which side of the road falls away (gets the wall or rail); the other side is cut rock.</summary>
public enum DropSide
{
    Right,
    Left,
}

/// <summary>What guards the drop side.</summary>
public enum Barrier
{
    Rail,
    Wall,
    None,
}

/// <summary>A control point of a hill road and the stretch that starts there.</summary>
public readonly record struct RoadPoint(
    Vector3 Position,
    float Width = 8f,
    float Bank = 0f,
    RoadFeature Feature = RoadFeature.Hillside,
    DropSide Drop = DropSide.Right,
    Barrier Barrier = Barrier.Rail)
{
    public PathPoint ToPathPoint() => new(Position, Width, Bank);
}
