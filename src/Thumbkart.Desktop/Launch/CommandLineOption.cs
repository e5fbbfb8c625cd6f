namespace Thumbkart.Desktop.Launch;

/// <summary>
/// One entry of the option table: its name, the placeholder of its value (null for a flag), its help line,
/// and how it stores itself. <see cref="Apply"/> returns null on success or the reason the value is bad.
/// </summary>
internal sealed record CommandLineOption(
    string Name,
    string? ValueName,
    string Help,
    Func<LaunchOptions, string, string?> Apply)
{
    public bool TakesValue => ValueName is not null;
}
