/*
 * Checks the typed parameter table of a scenario: declarations with defaults, strict types, the
 * split into game and system scope, and the binary blocks that save each scope. InnTable builds
 * the same set of parameters for most tests, which then change values and compare them after a
 * reset, a copy or a round trip through bytes. TestBytes runs a block's OnWrite into a byte array
 * and feeds such an array to OnRead. Tests that expect a message start a log capture before the
 * step that should write it.
 */
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

public class ParameterTableTests
{
    /// <summary>
    /// Parameters declared without a scope belong to the game scope, as the reset and block tests
    /// show. Cleared and Launches are the two system values. Several tests rely on the defaults
    /// given here, above all Clean = 10 and Launches = 0.
    /// </summary>
    static ParameterTable InnTable()
    {
        var table = new ParameterTable();
        foreach (var (name, value) in new[] { ("Clean", 10), ("Service", 10), ("Quality", 10), ("Facility", 10), ("Cooking", 10), ("ActionPoint", 3), ("Stain", 0) })
            table.Declare(name, ParameterValue.Of(value));
        table.Declare("IsGameOver", ParameterValue.Of(false));
        table.Declare("Rate", ParameterValue.Of(0.5f));
        table.Declare("Heroine", ParameterValue.Of("Diva"));
        table.Declare("Cleared", ParameterValue.Of(false), ParameterScope.System);
        table.Declare("Launches", ParameterValue.Of(0), ParameterScope.System);
        return table;
    }

    [Fact]
    public void Declared_parameters_start_at_their_defaults()
    {
        var table = InnTable();
        Assert.True(table.TryGetInt("ActionPoint", out var points));
        Assert.Equal(3, points);
        Assert.True(table.TryGetBool("IsGameOver", out var over));
        Assert.False(over);
        Assert.True(table.TryGetFloat("Rate", out var rate));
        Assert.Equal(0.5f, rate);
        Assert.True(table.TryGetString("Heroine", out var name));
        Assert.Equal("Diva", name);
        Assert.True(table.Contains("Stain"));
        // Names are case-sensitive, so stain is a different, undeclared name.
        Assert.False(table.Contains("stain"));
    }

    /// <summary>
    /// No conversion takes place between types: an int parameter refuses even a float or bool
    /// access, for reading as well as writing. The undeclared name shows that a setter does not
    /// create a parameter.
    /// </summary>
    [Theory]
    [InlineData("Clean", ParameterType.Int, true)]
    [InlineData("Clean", ParameterType.Bool, false)]
    [InlineData("Clean", ParameterType.Float, false)]
    [InlineData("IsGameOver", ParameterType.Bool, true)]
    [InlineData("IsGameOver", ParameterType.Int, false)]
    [InlineData("Rate", ParameterType.Float, true)]
    [InlineData("Rate", ParameterType.Int, false)]
    [InlineData("Heroine", ParameterType.String, true)]
    [InlineData("Heroine", ParameterType.Int, false)]
    [InlineData("Undeclared", ParameterType.Int, false)]
    public void Set_and_get_accept_only_the_declared_type(string name, ParameterType type, bool accepted)
    {
        var table = InnTable();
        table.TryGetValue(name, out var before);

        var set = type switch
        {
            ParameterType.Int => table.TrySetInt(name, 42),
            ParameterType.Float => table.TrySetFloat(name, 4.2f),
            ParameterType.Bool => table.TrySetBool(name, true),
            _ => table.TrySetString(name, "x"),
        };
        var got = type switch
        {
            ParameterType.Int => table.TryGetInt(name, out _),
            ParameterType.Float => table.TryGetFloat(name, out _),
            ParameterType.Bool => table.TryGetBool(name, out _),
            _ => table.TryGetString(name, out _),
        };

        Assert.Equal(accepted, set);
        Assert.Equal(accepted, got);
        // A refused write must leave the old value in place. For the undeclared name TryGetValue
        // fails, so there is nothing to compare.
        if (!accepted && table.TryGetValue(name, out var after)) Assert.Equal(before, after);
    }

    [Fact]
    public void A_conflicting_declaration_is_refused_and_the_first_one_stays()
    {
        var table = InnTable();
        table.TrySetInt("Clean", 50);
        using var log = Log.Capture();

        // Declaring a name again with the same type succeeds, but changes nothing visible: Clean
        // keeps its current 50 and takes neither the new default 1 nor its old 10. Chapters can
        // therefore repeat a declaration while a game is running. Another type is refused with an
        // error.
        Assert.True(table.Declare("Clean", ParameterValue.Of(1)));
        Assert.False(table.Declare("Clean", ParameterValue.Of(true)));

        Assert.True(table.TryGetInt("Clean", out var clean));
        Assert.Equal(50, clean);
        Assert.True(log.Contains(LogLevel.Error, "\"Clean\""));
    }

    [Fact]
    public void Reset_puts_game_scope_back_and_leaves_system_scope()
    {
        var table = InnTable();
        table.TrySetInt("Clean", 99);
        table.TrySetBool("IsGameOver", true);
        table.TrySetBool("Cleared", true);
        table.TrySetInt("Launches", 7);

        // Game values return to their declared defaults, so Clean goes from 99 to 10. System
        // values such as Launches = 7 survive, because they belong to all games and not to the
        // current one.
        table.ResetToDefaults();

        Assert.True(table.TryGetInt("Clean", out var clean) && clean == 10);
        Assert.True(table.TryGetBool("IsGameOver", out var over) && !over);
        Assert.True(table.TryGetBool("Cleared", out var cleared) && cleared);
        Assert.True(table.TryGetInt("Launches", out var launches) && launches == 7);
    }

    [Fact]
    public void A_definition_copy_starts_at_the_defaults()
    {
        var table = InnTable();
        table.TrySetInt("Clean", 77);

        // The copy takes names, types, defaults and scopes, not current values: the source holds
        // 77 and the copy starts at 10.
        var copy = table.CopyDefinitions();

        Assert.Equal(table.Definitions, copy.Definitions);
        Assert.True(copy.TryGetInt("Clean", out var clean) && clean == 10);
    }

    [Fact]
    public void Scope_blocks_carry_only_their_own_scope()
    {
        var source = InnTable();
        source.TrySetInt("Clean", 31);
        source.TrySetString("Heroine", "湯守");
        source.TrySetFloat("Rate", 0.25f);
        source.TrySetInt("Launches", 5);
        // Both blocks come from the same source, so Launches = 5 has to appear in the system block
        // and stay out of the game block. The non-ASCII name also checks that strings survive the
        // round trip.
        var game = TestBytes.Write(source.GameScopeBlock.OnWrite);
        var system = TestBytes.Write(source.SystemScopeBlock.OnWrite);

        var target = InnTable();
        TestBytes.Read(game, target.GameScopeBlock.OnRead);
        Assert.True(target.TryGetInt("Clean", out var clean) && clean == 31);
        Assert.True(target.TryGetString("Heroine", out var heroine) && heroine == "湯守");
        Assert.True(target.TryGetFloat("Rate", out var rate) && rate == 0.25f);
        // Launches is still 0 here, which shows that reading the game block does not touch the
        // system scope.
        Assert.True(target.TryGetInt("Launches", out var launches) && launches == 0);

        TestBytes.Read(system, target.SystemScopeBlock.OnRead);
        Assert.True(target.TryGetInt("Launches", out launches) && launches == 5);
    }

    [Fact]
    public void System_values_read_before_the_scenario_declares_them_are_kept_and_written_back()
    {
        var saved = InnTable();
        saved.TrySetBool("Cleared", true);
        saved.TrySetInt("Launches", 12);
        var bytes = TestBytes.Write(saved.SystemScopeBlock.OnWrite);

        // Boot reads the system file into an empty table; the chapters declare later.
        var table = new ParameterTable();
        TestBytes.Read(bytes, table.SystemScopeBlock.OnRead);
        // Values with no declaration yet must be written back byte for byte. Otherwise, saving
        // before the chapters are loaded would lose the player's system data.
        Assert.Equal(bytes, TestBytes.Write(table.SystemScopeBlock.OnWrite));

        // The declaration picks up the waiting stored value, so Cleared becomes true although its
        // default is false.
        table.Declare("Cleared", ParameterValue.Of(false), ParameterScope.System);
        Assert.True(table.TryGetBool("Cleared", out var cleared) && cleared);
        using var log = Log.Capture();
        // Launches was stored as an int and is now declared as a string. The stored 12 cannot be
        // used, so the new default applies and a warning names the parameter.
        table.Declare("Launches", ParameterValue.Of("none"), ParameterScope.System);
        Assert.True(table.TryGetString("Launches", out var launches) && launches == "none");
        Assert.True(log.Contains(LogLevel.Warning, "\"Launches\""));
    }

    [Fact]
    public void A_stored_value_of_another_type_is_skipped_with_a_warning()
    {
        var other = new ParameterTable();
        other.Declare("Clean", ParameterValue.Of(true));
        other.Declare("Stain", ParameterValue.Of(4));
        var bytes = TestBytes.Write(other.GameScopeBlock.OnWrite);
        var table = InnTable();
        using var log = Log.Capture();

        TestBytes.Read(bytes, table.GameScopeBlock.OnRead);

        Assert.True(table.TryGetInt("Clean", out var clean) && clean == 10);
        // Stain comes after the mismatched Clean in the same block and still gets its 4, so
        // skipping one value must keep the reader in step with the next.
        Assert.True(table.TryGetInt("Stain", out var stain) && stain == 4);
        Assert.True(log.Contains(LogLevel.Warning, "\"Clean\""));
    }

    [Fact]
    public void A_damaged_block_throws_and_changes_nothing()
    {
        var source = InnTable();
        source.TrySetInt("Clean", 1);
        source.TrySetInt("Stain", 2);
        var bytes = TestBytes.Write(source.GameScopeBlock.OnWrite);
        var table = InnTable();

        // Three missing bytes at the end must make the read throw. Which exception is left open,
        // since it depends on where the data runs out.
        Assert.ThrowsAny<Exception>(() => TestBytes.Read(bytes[..^3], table.GameScopeBlock.OnRead));
        var huge = (byte[])bytes.Clone();
        // Overwrites the four bytes that follow the version number with the largest int. The
        // reader has to reject this as invalid data instead of trying to read or allocate that
        // much.
        BitConverter.GetBytes(int.MaxValue).CopyTo(huge, 4);
        Assert.Throws<InvalidDataException>(() => TestBytes.Read(huge, table.GameScopeBlock.OnRead));

        // Clean is still 10 and not the 1 that both damaged blocks carry. A block must therefore
        // be read completely before its values are applied.
        Assert.True(table.TryGetInt("Clean", out var clean) && clean == 10);
    }

    [Fact]
    public void An_unknown_block_version_is_logged_and_ignored()
    {
        var table = InnTable();
        using var log = Log.Capture();

        // The first four bytes are the version in little-endian order, here 2. Reading returns
        // without an exception and leaves an error in the log.
        TestBytes.Read(TestBytes.Hex("02000000 00000000"), table.GameScopeBlock.OnRead);

        Assert.True(log.Contains(LogLevel.Error, "Unsupported version 2"));
    }
}
