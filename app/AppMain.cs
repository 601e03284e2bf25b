using Rickshaw.Runtime.Hosting;
using Rickshaw.Runtime.Scenes;

namespace Rickshaw.App;

/// <summary>The program's entry: reads the command line and runs the game.</summary>
public static class AppMain
{
    public static int Run(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine("rickshaw-hills: a 3D driving game on steep hill roads.");
            return 0;
        }

        var host = new HeadlessHost();
        host.World.Scenes.Register(new DelegateScene("Home", w => w.Create("Home")));
        host.World.Scenes.LoadNow(0);
        host.Frames(60);
        host.World.Quit();
        return 0;
    }
}
