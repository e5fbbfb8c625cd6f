namespace Thumbkart.Platform;

/// <summary>The 32 object layers and their names.</summary>
/// <remarks>The built-in names are fixed; the game names its own layers (8 and up) once at start-up through
/// <see cref="Define"/>. Defining the same name at the same index again is harmless, so parallel test runs
/// that each start a game agree on the table.</remarks>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Mask of every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The mask queries use when none is given: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string?[] names = CreateTable();
    private static readonly object gate = new();

    private static string?[] CreateTable()
    {
        var t = new string?[32];
        t[Default] = "Default";
        t[TransparentFX] = "TransparentFX";
        t[IgnoreRaycast] = "Ignore Raycast";
        t[Water] = "Water";
        t[UI] = "UI";
        return t;
    }

    /// <summary>Names layer <paramref name="index"/> (8–31). Fails when the index already carries another name.</summary>
    public static void Define(int index, string name)
    {
        if (index < 8 || index > 31) throw new ArgumentOutOfRangeException(nameof(index), index, "user layers are 8 to 31");
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate)
        {
            var existing = names[index];
            if (existing == name) return;
            if (existing is not null) throw new InvalidOperationException($"layer {index} is already named \"{existing}\", not \"{name}\"");
            for (var i = 0; i < 32; i++)
            {
                if (names[i] == name) throw new InvalidOperationException($"layer name \"{name}\" is already layer {i}");
            }
            names[index] = name;
        }
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++)
        {
            if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or an empty string for an unnamed one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? string.Empty : string.Empty;

    /// <summary>A mask of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
