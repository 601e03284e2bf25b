/*
 * Runs one-line click scripts against a small menu built in a headless 1280 by 720 world and
 * checks the outcome, the error text and the effect on the scene. Each case parses its line, lets
 * a ScriptRunner carry out the steps, and compares the result with a counter that only Play's
 * handler raises. The rectangles are placed so that Covered is the one button with something on
 * top of it.
 */
using System.Numerics;
using Rickshaw.App.Automation;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Scenes;
using Rickshaw.Runtime.UI;

namespace Rickshaw.App.Tests;

/// <summary>Scripted clicks go through the interface's own input path: covers, disabled buttons and duplicates.</summary>
public class ScriptClickTests
{
    public ScriptClickTests()
    {
        Log.ConsoleEnabled = false;
    }

    [Theory]
    [InlineData("click Play", null, 1)]
    [InlineData("click Menu/Play", null, 1)]
    [InlineData("click Covered", "'Menu/Covered' is covered by 'Menu/Sheet'", 0)]
    [InlineData("click Off", "does not take clicks", 0)]
    [InlineData("click Twin", "2 active clickable objects are named 'Twin' (Menu/Twin, Menu/Box/Twin); narrow it with PARENT/NAME", 0)]
    [InlineData("click Box/Twin", null, 0)]
    public void Clicks(string line, string? error, int playClicks)
    {
        var world = new World();
        var clicks = 0;
        world.Scenes.Register(new DelegateScene("Menu", w =>
        {
            UiSystem.Install(w);
            var menu = w.Create("Menu");
            menu.Add<Canvas>().referenceResolution = new Vector2(1280f, 720f);
            Button(w, "Play", menu, new Vector2(100f, 100f)).Clicked += () => clicks++;
            Button(w, "Covered", menu, new Vector2(400f, 100f));
            // Sheet has the same rectangle as Covered and is created after it, so it lies on top.
            // It carries an image and no button, which is enough to block the click.
            Rect(w, "Sheet", menu, new Vector2(400f, 100f)).Add<UiImage>();
            Button(w, "Off", menu, new Vector2(700f, 100f)).interactable = false;
            Button(w, "Twin", menu, new Vector2(100f, 400f));
            var box = Rect(w, "Box", menu, new Vector2(400f, 400f));
            Button(w, "Twin", box, Vector2.Zero);
        }));
        using var host = new HeadlessGameHost(world, new Vector2(1280f, 720f));
        world.Scenes.LoadNow(0);
        var steps = ScriptParser.Parse(line, out _)!;
        var result = new ScriptRunner(host, new InterfaceProbe(), new StateDumper(new InterfaceProbe())).Run(steps);
        // A null error means the run must succeed. Box/Twin succeeds and still expects zero,
        // because its click reaches a button without a handler.
        Assert.Equal(error == null, result.Ok);
        if (error != null)
        {
            Assert.Contains(error, result.Error);
        }

        Assert.Equal(playClicks, clicks);
    }

    private static SceneObject Rect(World w, string name, SceneObject parent, Vector2 at)
    {
        var o = w.Create(name, parent);
        var r = o.Add<UiRect>();
        // With anchors and pivot at zero, the position is that of the rectangle's own corner: at
        // (100, 100) it spans x 100 to 300 and y 100 to 180.
        r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
        r.anchoredPosition = at;
        r.sizeDelta = new Vector2(200f, 80f);
        return o;
    }

    private static Button Button(World w, string name, SceneObject parent, Vector2 at)
    {
        var o = Rect(w, name, parent, at);
        o.Add<UiImage>();
        return o.Add<Button>();
    }
}
