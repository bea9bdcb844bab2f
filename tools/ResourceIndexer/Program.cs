namespace ResourceIndexer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: ResourceIndexer <resources-folder> <output-file>");
        return args.Length == 2 ? 0 : 2;
    }
}
