namespace Rickshaw.Runtime.Physics;

/// <summary>
/// Tyre friction against slip: from zero it rises to (<see cref="ExtremumSlip"/>,
/// <see cref="ExtremumValue"/>), then falls to (<see cref="AsymptoteSlip"/>, <see cref="AsymptoteValue"/>)
/// and stays flat beyond. Both pieces are smooth cubic ease curves (zero slope at their ends, so the
/// peak is a true maximum). <see cref="Stiffness"/> multiplies the result; the force is that factor
/// times the wheel's load. The curve is symmetric: the sign of the slip gives the force's direction.
/// </summary>
[Serializable]
public sealed class FrictionCurve
{
    public float ExtremumSlip = 0.4f;
    public float ExtremumValue = 1f;
    public float AsymptoteSlip = 0.8f;
    public float AsymptoteValue = 0.5f;
    public float Stiffness = 1f;

    /// <summary>The force factor for a slip (of either sign, the factor is never negative).</summary>
    public float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        if (!float.IsFinite(s))
        {
            return Math.Max(0f, AsymptoteValue * Stiffness);
        }

        var extremumSlip = Math.Max(1e-4f, ExtremumSlip);
        var asymptoteSlip = Math.Max(extremumSlip + 1e-4f, AsymptoteSlip);
        float value;
        if (s <= extremumSlip)
        {
            // Rising piece: steep at zero slip so small slips already grip, flat at the peak.
            var t = s / extremumSlip;
            value = ExtremumValue * (1f - ((1f - t) * (1f - t) * (1f - t)));
        }
        else if (s < asymptoteSlip)
        {
            var t = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
            var smooth = t * t * (3f - (2f * t));
            value = ExtremumValue + ((AsymptoteValue - ExtremumValue) * smooth);
        }
        else
        {
            value = AsymptoteValue;
        }

        return Math.Max(0f, value * Stiffness);
    }
}
