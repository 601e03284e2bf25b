using Rickshaw.Runtime.Core;

namespace Rickshaw.Game.Tests.Util;

/// <summary>Counts the calls of its operation: the target of scene-bound callbacks in these tests.</summary>
public sealed class Tally : Component
{
    public int hits;

    public void Hit() => hits++;
}
