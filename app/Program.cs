using Kolvex.Engine;

namespace KolvexKitchen;

public static class Program
{
    public static int Main(string[] args)
    {
        var world = new World(new SystemClock());
        world.Step();
        Console.WriteLine("Kolvex Kitchen: the window is not built yet; the engine started and ran one frame.");
        world.Quit();
        return 0;
    }
}
