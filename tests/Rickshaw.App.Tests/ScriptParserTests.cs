/*
 * Checks the script parser one step at a time, comparing the parsed step's fields, or the error
 * text, with what each row expects. Parsing needs no world or window, so the tests call
 * ScriptParser.Parse directly and share no state. Two theories cover accepted lines: the first
 * compares a fixed set of fields, the second turns the fields that matter for each kind into text,
 * because the kinds use different ones. The third covers rejected lines. All three also hold Parse
 * to its contract: steps with a null error, or null steps with a message that names the line.
 */
using Rickshaw.App.Automation;
using Rickshaw.Runtime.Input;

namespace Rickshaw.App.Tests;

public class ScriptParserTests
{
    /// <summary>
    /// Each row gives the line, then the expected kind, argument, key and seconds; a field the step
    /// doesn't use keeps its empty value. The rows also fix the defaults and spellings: waitfor
    /// without a number gets 30 seconds, step words and key names ignore case, extra spaces are
    /// dropped, "3" means Digit3, and only screenshot here takes an unquoted name with a space.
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
    /// The second string is the step's kind followed by the text built in the switch below. For
    /// example, waitfor with the quoted name and 2 must lose its outer quotes and its backslashes,
    /// and gives: WaitFor say "hi" 2s.
    /// </summary>
    [Theory]
    [InlineData("click \"Stunt track 3/Scenery\"", "Click Stunt track 3/Scenery")]
    [InlineData("waitfor \"say \\\"hi\\\"\" 2", "WaitFor say \"hi\" 2s")]
    [InlineData("keydown w", "KeyDown W")]
    [InlineData("keyup LeftShift", "KeyUp LeftShift")]
    [InlineData("pad lefttrigger 0.75", "Pad LeftTrigger=0.75")]
    [InlineData("pad LeftX -1", "Pad LeftX=-1")]
    [InlineData("padbutton DpadUp Down", "PadButton DpadUp down")]
    [InlineData("padpress start", "PadPress Start")]
    [InlineData("padhold X 0.5", "PadHold X 0.5s")]
    [InlineData("tilt -0.25", "Tilt -0.25")]
    [InlineData("holdbutton Gas 2", "HoldButton Gas 2s")]
    [InlineData("drag \"Steering Wheel\" -90 0 0.5", "Drag Steering Wheel (-90, 0) 0.5s")]
    [InlineData("waituntil player.speedKmh >= 20", "WaitUntil player.speedKmh GreaterOrEqual 20 30s")]
    [InlineData("waituntil scene == \"Gameplay\" 5", "WaitUntil scene Equal \"Gameplay\" 5s")]
    [InlineData("waituntil level.hasFailed != true", "WaitUntil level.hasFailed NotEqual true 30s")]
    [InlineData("invoke levelComplete/Retry Retry", "Invoke levelComplete/Retry.Retry")]
    [InlineData("invoke UIGamePlay SetLevel 3", "Invoke UIGamePlay.SetLevel 3")]
    [InlineData("invoke Spawner Use @\"Rickshaw 2\"", "Invoke Spawner.Use @Rickshaw 2")]
    [InlineData("invoke Spawner Use @Rickshaw", "Invoke Spawner.Use @Rickshaw")]
    [InlineData("place pickUpApproach1", "Place pickUpApproach1")]
    public void StepsThatPlayALevel(string line, string expected)
    {
        var step = Assert.Single(ScriptParser.Parse(line, out var error)!);
        Assert.Null(error);
        // Only the fields a kind uses go into the text, so a new kind with more than an Argument
        // needs its own arm or its other fields go unchecked. Numbers are formatted with the
        // invariant culture, so 0.75 doesn't become 0,75 on some machines. An invoke without a
        // value adds nothing after the operation, not even a space.
        var what = step.Kind switch
        {
            StepKind.KeyDown or StepKind.KeyUp => $"{step.Key}",
            StepKind.Pad => FormattableString.Invariant($"{step.Axis}={step.Amount}"),
            StepKind.PadButton => $"{step.Button} {(step.Down ? "down" : "up")}",
            StepKind.PadPress => $"{step.Button}",
            StepKind.PadHold => FormattableString.Invariant($"{step.Button} {step.Seconds}s"),
            StepKind.Tilt => FormattableString.Invariant($"{step.Amount}"),
            StepKind.HoldButton or StepKind.WaitFor => FormattableString.Invariant($"{step.Argument} {step.Seconds}s"),
            StepKind.Drag => FormattableString.Invariant($"{step.Argument} ({step.Delta.X}, {step.Delta.Y}) {step.Seconds}s"),
            StepKind.WaitUntil => FormattableString.Invariant($"{step.Argument} {step.Comparison} {step.Value} {step.Seconds}s"),
            StepKind.Invoke => $"{step.Argument}.{step.Operation}{(step.Value is { } v ? " " + v : "")}",
            _ => step.Argument,
        };
        Assert.Equal(expected, $"{step.Kind} {what}");
        // Describe must give back the line as it was written, with its quotes, escapes and letter
        // case, not a text rebuilt from the parsed fields.
        Assert.Equal(line, step.Describe());
    }

    /// <summary>
    /// The expected message is a fragment, so the wording around it may change. "None" is refused
    /// although Key has such a member, and "42" although .NET's enum parsing accepts plain numbers.
    /// Sticks take -1 to 1 but triggers only 0 to 1, so -0.5 fails for RightTrigger where LeftX
    /// would accept it.
    /// </summary>
    [Theory]
    [InlineData("jump", "unknown step 'jump'")]
    [InlineData("click \"Stunt track", "a quote is not closed")]
    [InlineData("click \"a\"b", "a closing quote must end its word")]
    [InlineData("keydown", "one key name")]
    [InlineData("pad LeftX 1.5", "not a number from -1 to 1")]
    [InlineData("pad RightTrigger -0.5", "not a number from 0 to 1")]
    [InlineData("pad Wobble 0", "unknown gamepad axis 'Wobble'")]
    [InlineData("padbutton A sideways", "down or up")]
    [InlineData("padpress Z", "unknown gamepad button 'Z'")]
    [InlineData("tilt 2", "not a number from -1 to 1")]
    [InlineData("holdbutton Gas", "an object name and a number of seconds")]
    [InlineData("drag Wheel 10 0.5", "DX and DY")]
    [InlineData("waituntil scene", "a dump path, a comparison")]
    [InlineData("waituntil scene = 3", "'=' is not a comparison")]
    [InlineData("waituntil scene < \"Home\"", "can only be compared with == or !=")]
    [InlineData("waituntil level..mode == 1", "is not a dump path")]
    [InlineData("waituntil frame > soon", "'soon' is not a value")]
    [InlineData("waituntil frame > @Home", "'@Home' is not a value")]
    [InlineData("invoke Menu", "an object name, an operation")]
    [InlineData("place", "one object name")]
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
        // The good first step shows two things: one bad line makes the whole result null, and the
        // number in the message is that of the bad line, 2, not of the first.
        Assert.Null(ScriptParser.Parse("wait 1\n" + line, out var error));
        Assert.StartsWith("line 2: ", error);
        Assert.Contains(message, error);
    }
}
