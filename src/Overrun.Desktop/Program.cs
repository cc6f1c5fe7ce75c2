namespace Overrun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Overrun: the desktop window is not built yet.");
        return 0;
    }
}
