namespace Rickshaw.Backend.Input;

/// <summary>
/// Matches the presses the display server queued with the presses the window library showed (a rise of
/// the button's state at a sample): a queued press that no rise matched by the next sample came and went
/// between two polls, and is a click of its own. The two arrive on separate connections, so either may
/// come first: a rise is matched against a queued press of the sample before or of this one, or else
/// waits for one.
/// </summary>
internal struct PressMatcher
{
    private int queuedUnseen;
    private int seenUnqueued;

    /// <summary>Takes one sample: whether the button rose since the last, and the presses queued since. True when a click was lost.</summary>
    public bool Sample(bool rose, int queued)
    {
        if (rose)
        {
            if (queuedUnseen > 0)
            {
                queuedUnseen--;
            }
            else if (queued > 0)
            {
                queued--;
            }
            else
            {
                // Never more than two: a rise whose queued press went astray must not swallow later clicks.
                seenUnqueued = Math.Min(2, seenUnqueued + 1);
            }
        }

        var matched = Math.Min(seenUnqueued, queued);
        seenUnqueued -= matched;
        queued -= matched;
        var lost = queuedUnseen > 0;
        queuedUnseen = queued;
        return lost;
    }
}
