using Thumbkart.Desktop.Text;

namespace Thumbkart.Desktop.Hosting;

/// <summary>
/// The machine's font probe with fontconfig's two answers (the bold and the regular sans face) asked for on
/// another thread as the launch starts: each is a process of its own, which the canvases would otherwise
/// start and wait for one after the other on the main thread while the window opens.
/// </summary>
internal sealed class FontLookupAhead : IFontProbe
{
    private readonly IFontProbe machine;
    private readonly Dictionary<string, Task<string?>> asked = [];

    public FontLookupAhead(IFontProbe machine)
    {
        this.machine = machine;
        // A font named by the player's variable is used without asking fontconfig.
        if (machine.Environment(FontResolver.OverrideVariable) is not null)
            return;
        foreach (var pattern in Patterns)
            asked[pattern] = Task.Run(() => machine.FontconfigMatch(pattern));
    }

    /// <summary>The patterns the font resolver asks for, bold first.</summary>
    public static readonly string[] Patterns = ["sans:bold", "sans"];

    public HostOs Os => machine.Os;

    public bool FileExists(string path) => machine.FileExists(path);

    public string? Environment(string name) => machine.Environment(name);

    public string? FontconfigMatch(string pattern) =>
        asked.TryGetValue(pattern, out var answer) ? answer.GetAwaiter().GetResult() : machine.FontconfigMatch(pattern);
}
