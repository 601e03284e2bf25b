using Rickshaw.Runtime.Core;

namespace Rickshaw.Runtime.UI;

/// <summary>
/// Clips everything below its object to its rectangle, for drawing and for the ray caster (a part of a
/// child outside the mask can neither be seen nor hit). Nested masks clip to their overlap. The mask's
/// own graphic, if any, is drawn as usual. Rotation is not taken into account.
/// </summary>
public sealed class Mask : Component
{
}
