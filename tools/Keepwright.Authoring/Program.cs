namespace Keepwright.Authoring;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Keepwright authoring: nothing to import yet.");
        return 0;
    }
}
