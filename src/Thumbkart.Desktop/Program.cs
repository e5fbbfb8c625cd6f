namespace Thumbkart.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Thumbkart");
        return 0;
    }
}
