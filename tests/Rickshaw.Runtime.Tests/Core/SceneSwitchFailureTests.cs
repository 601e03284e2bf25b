/*
 * Checks what happens when a scene's build throws during a queued or asynchronous switch. Breaking
 * supplies a scene that creates two objects and then throws, and the tests register it behind a
 * home scene at index 0. LoadNow(0) brings home up first, then a load of index 1 is requested and
 * the host is stepped so the switch runs. The half-built objects must be gone and home built
 * again; if home fails as well, the world asks to quit and FatalError holds the reason.
 */
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Runtime.Tests.Core;

public class SceneSwitchFailureTests
{
    /// <summary>
    /// Counts destructions instead of setting a flag, so a second teardown of the same object would
    /// show up.
    /// </summary>
    private sealed class Watcher : Component
    {
        public int destroyed;

        protected internal override void OnDestroyed() => destroyed++;
    }

    /// <summary>A scene that makes a few objects and then throws, as a builder with bad data does.</summary>
    private static DelegateScene Breaking(string name, Exception error, List<SceneObject> made) => new(name, w =>
    {
        made.Add(w.Create(name + " half"));
        // Parents the second object to made[0], so the list must be empty when the build starts.
        // The pair shows that teardown reaches children too.
        made.Add(w.Create(name + " child", made[0]));
        throw error;
    });

    /// <summary>
    /// One exception the scene system defines and one general one: the fallback must not depend on
    /// the type thrown.
    /// </summary>
    public static TheoryData<Exception> Failures => new()
    {
        new SceneBuildException("the level table has no entry 7"),
        new InvalidOperationException("the road generator ran out of points"),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_scene_that_throws_while_it_is_built_during_a_switch_is_torn_down_and_home_loads(Exception error)
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        var made = new List<SceneObject>();
        var scenes = host.World.Scenes;
        var homeBuilds = 0;
        scenes.Register(new DelegateScene("Home", w =>
        {
            homeBuilds++;
            w.Create("home").Add<Watcher>();
        }));
        var level = "Level " + error.GetType().Name;
        scenes.Register(Breaking(level, error, made));
        scenes.LoadNow(0);
        var firstHome = host.World.FindFirst<Watcher>()!;

        scenes.Load(1);
        host.Frame();
        host.Frame();

        Assert.All(made, o => Assert.False(o.IsAlive, o.Name));
        Assert.Equal(1, firstHome.destroyed);
        // Home is built once by LoadNow and once more as the fallback. The old home was already
        // destroyed when the level failed, so it cannot simply be kept.
        Assert.Equal(2, homeBuilds);
        Assert.Equal("Home", scenes.ActiveScene!.Name);
        Assert.NotNull(host.World.FindByName("home"));
        Assert.Null(scenes.FatalError);
        Assert.False(host.World.QuitRequested);
        Assert.True(log.Contains(LogLevel.Error, $"Scene '{level}' failed while it was built; loading the home scene instead."));
        Assert.True(log.Contains(LogLevel.Error, error.Message));
    }

    [Fact]
    public void An_asynchronous_load_that_fails_to_build_falls_back_to_home_too()
    {
        var host = new HeadlessHost();
        var made = new List<SceneObject>();
        var scenes = host.World.Scenes;
        // Keeps preparation on the stepping thread, so a fixed number of frames is enough and the
        // test need not wait for a worker.
        scenes.PrepareOnMainThread = true;
        scenes.Register(new DelegateScene("Home", w => w.Create("home")));
        scenes.Register(Breaking("Async level", new SceneBuildException("bad"), made));
        scenes.LoadNow(0);

        var op = scenes.LoadAsync(1);
        host.Frames(3);

        // The operation completes even though its scene failed, so code waiting on it is not left
        // hanging.
        Assert.True(op.IsDone);
        Assert.Equal("Home", scenes.ActiveScene!.Name);
        Assert.All(made, o => Assert.False(o.IsAlive, o.Name));
    }

    [Fact]
    public void When_home_itself_cannot_be_built_the_game_quits_and_says_why()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        var scenes = host.World.Scenes;
        // Home has to succeed once so that there is a scene to leave. Raising the flag afterwards
        // makes only the fallback build fail.
        var homeFails = false;
        scenes.Register(new DelegateScene("Broken home", w =>
        {
            w.Create("home");
            if (homeFails)
            {
                throw new SceneBuildException("the menu's play button calls nothing");
            }
        }));
        scenes.Register(Breaking("Broken level", new SceneBuildException("the road is empty"), []));
        scenes.LoadNow(0);

        homeFails = true;
        scenes.Load(1);
        // One frame covers the whole chain: leaving home, the level failing, the fallback to home
        // failing, and the request to quit.
        host.Frame();

        Assert.True(host.World.QuitRequested);
        Assert.NotNull(scenes.FatalError);
        Assert.Contains("'Broken home' cannot be built", scenes.FatalError);
        Assert.Contains("the menu's play button calls nothing", scenes.FatalError);
        // Home creates its object before it throws, so finding none shows that the failed fallback
        // was torn down as well.
        Assert.Null(host.World.FindByName("home"));
        Assert.True(log.Contains(LogLevel.Error, scenes.FatalError!));
    }
}
