using System.Globalization;
using Rickshaw.Runtime.Hosting;

namespace Rickshaw.TestSupport;

/// <summary>A named wait that did not end: the message says what was awaited.</summary>
public sealed class WaitFailedException(string message) : Exception(message);

/// <summary>Waiting steps for scenario tests: each names what it waits for, so that a failure says it.</summary>
public static class WaitSteps
{
    /// <summary>
    /// Runs frames until the condition holds. If it does not within <paramref name="maxSeconds"/>, throws
    /// "Waited N s for WHAT; it did not happen" with the state that <paramref name="describe"/> gives.
    /// </summary>
    public static void WaitFor(this HeadlessHost host, string what, Func<bool> condition, float maxSeconds = 10f, Func<string>? describe = null)
    {
        if (host.Until(condition, maxSeconds))
        {
            return;
        }

        var state = describe == null ? "" : " (" + describe() + ")";
        throw new WaitFailedException(string.Format(CultureInfo.InvariantCulture, "Waited {0:0.##} s for {1}; it did not happen{2}.", maxSeconds, what, state));
    }
}
