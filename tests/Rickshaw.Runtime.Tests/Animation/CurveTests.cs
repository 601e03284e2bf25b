/*
 * Checks float and rotation keyframe curves by evaluating them at chosen times against values
 * worked out by hand. One theory builds its curve from the kind named in the data row; a separate
 * test covers rotation. A new kind needs a row and its own switch branch, or it runs as the
 * three-key automatic case.
 */
using System.Numerics;
using Rickshaw.Runtime.Animation;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Runtime.Tests.Animation;

public class CurveTests
{
    /// <summary>
    /// Times outside the keys clamp to the end values, as linear at -1 and 5 shows. Smooth at 0.25
    /// is 3t² - 2t³ = 0.1875 - 0.03125 = 0.15625. A step holds its earlier key until the next key's
    /// time is reached.
    /// </summary>
    public static TheoryData<string, float, float> Samples => new()
    {
        { "linear", 0.25f, 0.25f },
        { "linear", -1f, 0f },
        { "linear", 5f, 1f },
        { "smooth", 0.5f, 0.5f },
        { "smooth", 0.25f, 0.15625f },
        { "step", 0.99f, 0f },
        { "step", 1f, 1f },
        { "tangents", 0.5f, 0.75f },
        { "auto", 1f, 1f },
        { "auto", 0.5f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Float_curves_interpolate_as_their_keys_say(string kind, float time, float expected)
    {
        var curve = new FloatCurve();
        switch (kind)
        {
            case "linear":
                // The later key goes in first, so the result must not depend on insertion order.
                curve.AddKey(1f, 1f).AddKey(0f, 0f);
                break;
            case "smooth":
                curve.AddKey(0f, 0f, Interpolation.Smooth).AddKey(1f, 1f, Interpolation.Smooth);
                break;
            case "step":
                curve.AddKey(0f, 0f, Interpolation.Step).AddKey(1f, 1f, Interpolation.Step);
                break;
            case "tangents":
                // Slope 2 leaving 0 and 0 arriving at 1: h10 * 2 + h01 = 0.25 + 0.5.
                curve.AddKey(0f, 0f, 0f, 2f).AddKey(1f, 1f, 0f, 0f);
                break;
            default:
                // The middle key's automatic slope runs through its neighbours ((4 - 0) / 2 = 2), the
                // ends are flat: h01 + h11 * 2 = 0.5 - 0.25 halfway into the first segment.
                curve.AddKey(0f, 0f, Interpolation.Smooth).AddKey(2f, 4f, Interpolation.Smooth).AddKey(1f, 1f, Interpolation.Smooth);
                break;
        }

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Rotation_curves_turn_spherically_along_the_shorter_arc()
    {
        // The short way from 350 to 30 degrees is 40 degrees through 0, so halfway is 370, read
        // back as 10. Time 3 lies past the last key and holds 30.
        var curve = new QuaternionCurve()
            .AddKey(0f, new Vector3(0f, 350f, 0f))
            .AddKey(1f, new Vector3(0f, 30f, 0f));

        Assert.Equal(10f, MathX.ToEuler(curve.Evaluate(0.5f)).Y, 2);
        Assert.Equal(30f, MathX.ToEuler(curve.Evaluate(3f)).Y, 2);
    }
}
