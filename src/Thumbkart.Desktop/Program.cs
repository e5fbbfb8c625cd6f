using Thumbkart.Desktop.Launch;

namespace Thumbkart.Desktop;

internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.IsValid)
        {
            error.WriteLine($"Thumbkart: {parsed.Error}");
            error.WriteLine();
            error.Write(CommandLineParser.Usage());
            return CommandLineParser.UsageExitCode;
        }

        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            output.Write(CommandLineParser.Usage());
            return 0;
        }

        return 0;
    }
}
