/*
 * Builds one table of key pairs when the type is first used; RaylibPresentation.FeedInput walks it
 * each frame and turns raylib's press and release edges into key state.
 */
using Engine.Input;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Engine.Raylib;

/// <summary>The raylib key of each key the model knows.</summary>
internal static class KeyMap
{
    /// <summary>
    /// A key with no pair here never reaches the input state through FeedInput.
    /// </summary>
    public static readonly (Key key, KeyboardKey raylib)[] Keys = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Return, KeyboardKey.Enter), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Space, KeyboardKey.Space), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift), (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        // Adding i to both sides needs both enums to number F1 to F12 consecutively; i = 11 pairs
        // the two F12 members.
        for (int i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        // Starts at digit 0, so i = 9 is digit 9.
        for (int i = 0; i < 10; i++)
        {
            list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        }
        // Typed text does not depend on these pairs; FeedInput reads characters separately.
        for (int i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, KeyboardKey.A + i));
        }
        return list.ToArray();
    }
}
