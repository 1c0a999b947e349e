/*
 * Checks that KeyMap.ToRaylib gives the engine's keys, None aside, distinct Raylib keys other than
 * Null; the three pairs at the end catch swapped keys, which distinctness alone would let through.
 */
using Exhibition.Engine.Input;
using Exhibition.Raylib.Input;
using Raylib_cs;

namespace Exhibition.Raylib.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_key_of_the_engine_has_its_own_raylib_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();

        var mapped = keys.Select(KeyMap.ToRaylib).ToList();

        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        Assert.Equal(keys.Count, mapped.Distinct().Count());
        Assert.Equal(KeyboardKey.A, KeyMap.ToRaylib(Key.A));
        Assert.Equal(KeyboardKey.Zero, KeyMap.ToRaylib(Key.Alpha0));
        Assert.Equal(KeyboardKey.F12, KeyMap.ToRaylib(Key.F12));
    }
}
