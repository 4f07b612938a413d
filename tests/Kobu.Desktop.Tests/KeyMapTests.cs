/*
 * Walks the engine's keys through KeyMap.For and back through KeyMap.ToEngine, so both directions
 * must agree and no two engine keys may share a window key.
 */
namespace Kobu.Desktop.Tests;

using Kobu.Engine.Desktop.Input;
using Kobu.Engine.Input;
using Raylib_cs;

public sealed class KeyMapTests
{
    [Fact]
    public void EveryEngineKeyHasItsOwnWindowKeyAndMapsBack()
    {
        var seen = new HashSet<KeyboardKey>();
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            var window = KeyMap.For(key);
            Assert.NotEqual(KeyboardKey.Null, window);
            Assert.True(seen.Add(window), $"{key} shares {window} with another key");
            Assert.Equal(key, KeyMap.ToEngine(window));
        }
        // The way back also takes keypad keys, and gives None for a window key without an engine
        // counterpart.
        Assert.Equal(Key.Enter, KeyMap.ToEngine(KeyboardKey.KpEnter));
        Assert.Equal(Key.Digit7, KeyMap.ToEngine(KeyboardKey.Kp7));
        Assert.Equal(Key.None, KeyMap.ToEngine(KeyboardKey.CapsLock));
    }
}
