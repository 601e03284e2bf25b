using Rickshaw.Runtime.Scenes;

namespace Rickshaw.Runtime.Core;

/// <summary>
/// A runtime facility that takes part in the frame (physics, animation, audio, visibility, the
/// preference store's write-behind). Systems run in the order of <see cref="Order"/>, then of
/// registration. Every hook is optional.
/// </summary>
public interface IWorldSystem
{
    int Order => 0;

    /// <summary>After time advanced and input was read, before the physics steps.</summary>
    void FrameBegin()
    {
    }

    /// <summary>One physics step, after the components' physics steps; the physics world steps here.</summary>
    void PhysicsStep(float dt)
    {
    }

    /// <summary>After the frame updates, scheduled operations and timed sequences (animation evaluates here).</summary>
    void AfterFrameUpdate()
    {
    }

    /// <summary>After the late updates, before drawing (visibility, audio mixing).</summary>
    void AfterLateFrame()
    {
    }

    /// <summary>At the very end of the frame, after destruction (write-behind of files).</summary>
    void FrameEnd()
    {
    }

    void SceneUnloading(Scene scene)
    {
    }

    void SceneLoaded(Scene scene)
    {
    }

    /// <summary>The program is quitting; every component has had its quitting notice.</summary>
    void Quitting()
    {
    }
}
