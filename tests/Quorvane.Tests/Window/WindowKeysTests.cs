/*
 * Feeds batches of key presses to WindowKeys.Classify and compares the three answers: toggle
 * fullscreen, take a screenshot, and whether a key is left for the game. No window is needed,
 * since the keys and the Alt state are passed in.
 */
using Quorvane.Engine.Raylib.Window;
using Raylib_cs;

namespace Quorvane.Tests.Window;

/// <summary>The window's own keys told apart from the game's in one look's batch of presses.</summary>
public sealed class WindowKeysTests
{
    /// <summary>
    /// Order within a batch matters. LeftAlt then Enter gives fullscreen even though Alt is no
    /// longer held, while Enter then LeftAlt leaves Enter to the game. The answers can also
    /// combine, as with Space and F11.
    /// </summary>
    public static TheoryData<string, KeyboardKey[], bool, (bool, bool, bool)> Batches => new()
    {
        { "nothing", [], false, (false, false, false) },
        { "F11", [KeyboardKey.F11], false, (true, false, false) },
        { "Enter alone is the game's", [KeyboardKey.Enter], false, (false, false, true) },
        { "Enter with Alt held", [KeyboardKey.Enter], true, (true, false, false) },
        { "a whole tap of Alt+Enter between two looks", [KeyboardKey.LeftAlt, KeyboardKey.Enter], false, (true, false, false) },
        { "the keypad's Enter with the right Alt", [KeyboardKey.RightAlt, KeyboardKey.KpEnter], false, (true, false, false) },
        { "Enter before Alt is the game's", [KeyboardKey.Enter, KeyboardKey.LeftAlt], false, (false, false, true) },
        { "Alt alone is nothing", [KeyboardKey.LeftAlt], false, (false, false, false) },
        { "F12", [KeyboardKey.F12], false, (false, true, false) },
        { "Space and F11 together", [KeyboardKey.Space, KeyboardKey.F11], false, (true, false, true) },
    };

    [Theory]
    [MemberData(nameof(Batches))]
    public void Fullscreen_screenshot_and_the_game_keys_are_told_apart(string name, KeyboardKey[] keys, bool altHeld, (bool, bool, bool) expected)
    {
        Assert.True(expected == WindowKeys.Classify(keys, altHeld), name);
    }
}
