namespace Thumbkart.Desktop.Launch;

/// <summary>The parsed options, or the message that says what is wrong with the command line.</summary>
internal sealed class CommandLineResult
{
    private CommandLineResult(LaunchOptions? options, string? error)
    {
        Options = options;
        Error = error;
    }

    public LaunchOptions? Options { get; }
    public string? Error { get; }
    public bool IsValid => Error is null;

    public static CommandLineResult Success(LaunchOptions options) => new(options, null);

    public static CommandLineResult Failure(string error) => new(null, error);
}
