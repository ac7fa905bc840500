/*
 * Guards the tables that tie engine keys and gamepad buttons to Raylib codes. One test compares
 * whole tables with the enums, and the other pins single pairs that a swapped but still complete
 * table would get wrong.
 */
using Raylib_cs;
using Vespal.Engine.Desktop.Input;
using EngineGamepadButton = Vespal.Engine.Input.GamepadButton;
using EngineKey = Vespal.Engine.Input.Key;

namespace Vespal.Engine.Desktop.Tests.Input;

public class RaylibInputTablesTests
{
    [Fact]
    public void Every_key_and_pad_button_reads_one_distinct_window_code()
    {
        // Comparing the sorted table with the full enum catches a missing entry and a doubled one
        // alike. The distinct count then catches two engine keys reading the same window code.
        Assert.Equal(Enum.GetValues<EngineKey>(), RaylibInputSource.Keys.Select(k => k.Key).Order());
        Assert.Equal(RaylibInputSource.Keys.Length, RaylibInputSource.Keys.Select(k => k.Raylib).Distinct().Count());
        Assert.DoesNotContain(RaylibInputSource.Keys, k => k.Raylib == KeyboardKey.Null || !Enum.IsDefined(k.Raylib));

        Assert.Equal(Enum.GetValues<EngineGamepadButton>(), RaylibInputSource.PadButtons.Select(b => b.Button).Order());
        Assert.Equal(RaylibInputSource.PadButtons.Length, RaylibInputSource.PadButtons.Select(b => b.Raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(EngineKey.A, KeyboardKey.A)]
    [InlineData(EngineKey.Z, KeyboardKey.Z)]
    [InlineData(EngineKey.Digit0, KeyboardKey.Zero)]
    [InlineData(EngineKey.Digit9, KeyboardKey.Nine)]
    [InlineData(EngineKey.NumpadEnter, KeyboardKey.KpEnter)]
    [InlineData(EngineKey.UpArrow, KeyboardKey.Up)]
    [InlineData(EngineKey.RightCtrl, KeyboardKey.RightControl)]
    public void Keys_map_to_their_window_codes(EngineKey key, KeyboardKey code) =>
        Assert.Equal(code, RaylibInputSource.Keys.Single(k => k.Key == key).Raylib);
}
