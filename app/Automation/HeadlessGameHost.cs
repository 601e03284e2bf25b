/*
 * Lets automation drive a HeadlessHost through IGameHost: each Frame call advances the world by
 * the default frame time, screenshots are refused with a reason, and Dispose quits the world.
 */
using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Hosting;

namespace Rickshaw.App.Automation;

/// <summary>The headless host for the program: fixed 60 Hz frames as fast as possible, nothing drawn.</summary>
internal sealed class HeadlessGameHost(World world, Vector2 interfaceSize) : IGameHost
{
    private readonly HeadlessHost host = new(world);

    public World World => host.World;

    public bool Running => !World.HasQuit;

    public Vector2 InterfaceSize { get; } = interfaceSize;

    public void Frame() => host.Frame(HeadlessHost.DefaultFrameTime);

    public bool DrawsPictures => false;

    public bool TrySaveScreenshot(string path, out string? error)
    {
        error = "a headless run draws nothing";
        return false;
    }

    public double? BareFrame() => null;

    public void Dispose()
    {
        // A script or the game may have quit already; the check keeps Quit from being called
        // twice.
        if (!World.HasQuit)
        {
            World.Quit();
        }
    }
}
