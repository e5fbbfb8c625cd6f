/*
 * Builds one button per key and stores it at the key's numeric value, so lookup is a plain array
 * index. Press and Release go through the indexer and share its range check.
 */
namespace Thumbkart.Platform.Input;

/// <summary>A keyboard with one button per <see cref="Key"/>.</summary>
public sealed class Keyboard : InputDevice
{
    private readonly ButtonControl[] keys;

    internal Keyboard(InputSystem system)
        : base(system, "Keyboard")
    {
        var values = Enum.GetValues<Key>();
        // Sized by the number of enum values, so each Key must be numbered below that count. The
        // slot for Key.None stays null.
        keys = new ButtonControl[values.Length];
        foreach (var key in values)
        {
            if (key == Key.None)
            {
                continue;
            }
            string name = key.ToString();
            name = char.ToLowerInvariant(name[0]) + name[1..];
            keys[(int)key] = name switch
            {
                "enter" => Add(new ButtonControl(this, name), "return"),
                "leftCtrl" => Add(new ButtonControl(this, name), "leftControl"),
                "rightCtrl" => Add(new ButtonControl(this, name), "rightControl"),
                _ => Add(new ButtonControl(this, name)),
            };
        }
    }

    public ButtonControl this[Key key]
    {
        get
        {
            // The unsigned cast makes a negative key huge, so one comparison covers both ends.
            if ((uint)key >= (uint)keys.Length || key == Key.None)
            {
                throw new ArgumentOutOfRangeException(nameof(key), key, "Not a keyboard key.");
            }
            return keys[(int)key];
        }
    }

    public void Press(Key key) => this[key].Press();

    public void Release(Key key) => this[key].Release();
}
