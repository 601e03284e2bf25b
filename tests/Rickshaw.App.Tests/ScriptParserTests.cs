/*
 * Checks how lines of script text become steps, one accepted or rejected line per case. An
 * accepted line is put after a comment and a blank line and ends in a carriage return, so each
 * case also shows that skipped lines count towards the step's line number. A rejected line follows
 * a valid wait, and the parser must then return null with an error that starts with the bad line's
 * number.
 */
using Rickshaw.App.Automation;
using Rickshaw.Runtime.Input;

namespace Rickshaw.App.Tests;

public class ScriptParserTests
{
    /// <summary>
    /// Fields a step does not use come back as an empty string, Key.None or 0, while waitfor
    /// without a number gets 30 seconds. Case and spare spaces do not matter, but a space inside a
    /// file name is kept.
    /// </summary>
    [Theory]
    [InlineData("click PlayButton", StepKind.Click, "PlayButton", Key.None, 0f)]
    [InlineData("click Menu/Play", StepKind.Click, "Menu/Play", Key.None, 0f)]
    [InlineData("  press   space ", StepKind.Press, "", Key.Space, 0f)]
    [InlineData("press 3", StepKind.Press, "", Key.Digit3, 0f)]
    [InlineData("press esc", StepKind.Press, "", Key.Escape, 0f)]
    [InlineData("hold Up 1.5", StepKind.Hold, "", Key.Up, 1.5f)]
    [InlineData("wait 2", StepKind.Wait, "", Key.None, 2f)]
    [InlineData("WAITREAL 0.25", StepKind.WaitReal, "", Key.None, 0.25f)]
    [InlineData("waitfor Garage", StepKind.WaitFor, "Garage", Key.None, 30f)]
    [InlineData("waitfor Garage 4", StepKind.WaitFor, "Garage", Key.None, 4f)]
    [InlineData("screenshot shots/my picture.png", StepKind.Screenshot, "shots/my picture.png", Key.None, 0f)]
    [InlineData("dump out.json", StepKind.Dump, "out.json", Key.None, 0f)]
    [InlineData("quit", StepKind.Quit, "", Key.None, 0f)]
    public void GoodSteps(string line, StepKind kind, string argument, Key key, float seconds)
    {
        var steps = ScriptParser.Parse("# a comment\n\n" + line + "\r\n", out var error);
        Assert.Null(error);
        var step = Assert.Single(steps!);
        Assert.Equal(3, step.Line);
        Assert.Equal((kind, argument, key, seconds), (step.Kind, step.Argument, step.Key, step.Seconds));
    }

    /// <summary>
    /// None is a real member of Key and 42 is a number an enum parser would take, yet both must be
    /// refused. NaN needs its own case because a test for less than zero lets it through.
    /// </summary>
    [Theory]
    [InlineData("jump", "unknown step 'jump'")]
    [InlineData("click", "one object name")]
    [InlineData("click a b", "one object name")]
    [InlineData("press", "one key name")]
    [InlineData("press Banana", "unknown key 'Banana'")]
    [InlineData("press None", "unknown key")]
    [InlineData("press 42", "unknown key")]
    [InlineData("hold W", "a key name and a number")]
    [InlineData("hold W soon", "not a number of seconds")]
    [InlineData("wait -1", "not a number of seconds")]
    [InlineData("wait NaN", "not a number of seconds")]
    [InlineData("waitreal", "a number of seconds")]
    [InlineData("waitfor A 1 2", "optional timeout")]
    [InlineData("screenshot", "a file name")]
    [InlineData("quit now", "no argument")]
    public void BadStepsNameTheLine(string line, string message)
    {
        Assert.Null(ScriptParser.Parse("wait 1\n" + line, out var error));
        Assert.StartsWith("line 2: ", error);
        Assert.Contains(message, error);
    }
}
