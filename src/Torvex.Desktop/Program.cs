namespace Torvex.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("Torvex desktop host: not wired yet.");
        return 0;
    }
}
