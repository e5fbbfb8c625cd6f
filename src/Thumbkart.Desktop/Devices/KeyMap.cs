/*
 * Translates MonoGame key codes to engine keys through a 256-entry table, built once when the
 * class is initialised and only read after that. Build fills the letter, digit and function key
 * runs by arithmetic and the rest from a list of pairs.
 */
using Thumbkart.Platform.Input;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Thumbkart.Desktop.Devices;

/// <summary>MonoGame key codes to the engine's keys (keys the engine does not know map to None).</summary>
internal static class KeyMap
{
    private static readonly Key[] Table = Build();

    /// <summary>
    /// A negative code turns into a huge number as uint, so one comparison guards both ends of the
    /// table.
    /// </summary>
    public static Key ToKey(Keys key) => (uint)key < (uint)Table.Length ? Table[(int)key] : Key.None;

    private static Key[] Build()
    {
        var table = new Key[256];
        // Relies on the letters being consecutive in both enums: i = 2 maps C to Key.A + 2.
        for (var i = 0; i < 26; i++)
            table[(int)Keys.A + i] = Key.A + i;
        // Zero is set apart because the loop counts on from Digit1: D3 becomes Digit1 + 2.
        table[(int)Keys.D0] = Key.Digit0;
        for (var i = 1; i <= 9; i++)
            table[(int)Keys.D0 + i] = Key.Digit1 + (i - 1);
        for (var i = 0; i < 12; i++)
            table[(int)Keys.F1 + i] = Key.F1 + i;
        (Keys From, Key To)[] pairs =
        [
            (Keys.Space, Key.Space), (Keys.Enter, Key.Enter), (Keys.Tab, Key.Tab), (Keys.OemTilde, Key.Backquote),
            (Keys.OemQuotes, Key.Quote), (Keys.OemSemicolon, Key.Semicolon), (Keys.OemComma, Key.Comma),
            (Keys.OemPeriod, Key.Period), (Keys.OemQuestion, Key.Slash), (Keys.OemPipe, Key.Backslash),
            (Keys.OemOpenBrackets, Key.LeftBracket), (Keys.OemCloseBrackets, Key.RightBracket),
            (Keys.OemMinus, Key.Minus), (Keys.OemPlus, Key.Equals),
            (Keys.LeftShift, Key.LeftShift), (Keys.RightShift, Key.RightShift), (Keys.LeftAlt, Key.LeftAlt),
            (Keys.RightAlt, Key.RightAlt), (Keys.LeftControl, Key.LeftCtrl), (Keys.RightControl, Key.RightCtrl),
            (Keys.Escape, Key.Escape), (Keys.Left, Key.LeftArrow), (Keys.Right, Key.RightArrow),
            (Keys.Up, Key.UpArrow), (Keys.Down, Key.DownArrow), (Keys.Back, Key.Backspace),
            (Keys.PageDown, Key.PageDown), (Keys.PageUp, Key.PageUp), (Keys.Home, Key.Home), (Keys.End, Key.End),
            (Keys.Insert, Key.Insert), (Keys.Delete, Key.Delete),
        ];
        // Runs last, so a pair naming a code already filled above would replace it.
        foreach (var (from, to) in pairs)
            table[(int)from] = to;
        return table;
    }
}
