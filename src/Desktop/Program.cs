using Wreckway.Platform;

namespace Wreckway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        engine.Scenes.Add("Startup", _ => { });
        engine.Scenes.LoadNow(0);
        host.Run(5f);
        Console.WriteLine($"stats: frames={host.Stats.Frames}");
        return 0;
    }
}
