namespace Thumbkart.Desktop.Text;

/// <summary>What the font resolver asks of the machine; faked in tests.</summary>
public interface IFontProbe
{
    /// <summary>The operating system whose well-known font folders apply.</summary>
    HostOs Os { get; }

    bool FileExists(string path);

    /// <summary>Output of <c>fc-match -f '%{file}' pattern</c>, or null when fontconfig is missing or fails.</summary>
    string? FontconfigMatch(string pattern);

    /// <summary>The value of an environment variable (WINDIR, HOME), or null.</summary>
    string? Environment(string name);
}

public enum HostOs
{
    Linux,
    MacOs,
    Windows,
}
