namespace Thumbkart.Platform.Input;

/// <summary>One binding of an action set as its text gives it: the action it feeds, a control path (or the
/// composite kind, for a composite), interactions and the binding groups it belongs to.</summary>
public readonly record struct InputBinding
{
    public string name { get; init; }

    public string id { get; init; }

    public string path { get; init; }

    public string interactions { get; init; }

    public string processors { get; init; }

    /// <summary>Binding groups separated by ';'. A binding without a group belongs to every scheme.</summary>
    public string groups { get; init; }

    public string action { get; init; }

    public bool isComposite { get; init; }

    public bool isPartOfComposite { get; init; }

    /// <summary>A mask that keeps the bindings of one group (and those that belong to no group).</summary>
    public static InputBinding MaskByGroup(string group) => new() { groups = group };

    /// <summary>Whether this binding passes the group test of <paramref name="mask"/>.</summary>
    public bool MatchesGroupsOf(InputBinding mask)
    {
        if (string.IsNullOrEmpty(mask.groups) || string.IsNullOrEmpty(groups))
        {
            return true;
        }
        foreach (var wanted in mask.groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            foreach (var own in groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (string.Equals(wanted, own, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
