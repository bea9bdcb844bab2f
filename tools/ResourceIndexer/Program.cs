using Kolvex.Engine;

namespace ResourceIndexer;

/// <summary>Writes the resource index of a resource folder (run by the build, see resources/Resources.targets).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: ResourceIndexer <resources-folder> <output-file>");
            return 2;
        }
        try
        {
            // A project without resources gets an empty index.
            var index = ResourceIndex.Build(args[0]);
            index.Save(args[1]);
            return 0;
        }
        catch (Exception e) when (e is ResourceException or IOException or UnauthorizedAccessException)
        {
            // MSBuild shows "error:" lines as build errors.
            Console.Error.WriteLine($"ResourceIndexer: error: {e.Message}");
            return 1;
        }
    }
}
