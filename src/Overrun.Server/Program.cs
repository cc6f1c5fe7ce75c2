namespace Overrun.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Overrun room server: not built yet.");
        return 0;
    }
}
