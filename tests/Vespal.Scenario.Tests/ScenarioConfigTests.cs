/*
 * Checks ScenarioConfig as a set of values with defaults, ranges, a change event and a fixed-size
 * binary block. Most tests compare whole configurations by turning them into arrays with Stored,
 * usually against Changed, whose settings differ from the defaults. Reading is expected to be all
 * or nothing: an unknown version or a short block leaves the target as it was.
 */
using Vespal.Engine;

namespace Vespal.Scenario.Tests;

public class ScenarioConfigTests
{
    /// <summary>
    /// Each value here differs from its default, so a setting that Reset or Read forgets shows up.
    /// The seven volumes also differ from one another, which exposes swapped fields.
    /// </summary>
    static ScenarioConfig Changed()
    {
        var config = new ScenarioConfig
        {
            MessageSpeed = 0.9f,
            AutoPageSpeed = 0.1f,
            MessageWindowTransparency = 0.6f,
            ChangeReadTextColor = false,
            SkipStopsAtChoices = false,
            AutoStopsAtChoices = true,
            SkipUnread = true,
            MouseWheelAdvances = false,
            VoiceStop = VoiceStopType.PlayOn,
            MasterVolume = 0.3f,
            BgmVolume = 0.4f,
            SeVolume = 0.5f,
            AmbienceVolume = 0.6f,
            SystemSeVolume = 0.7f,
            VoiceVolume = 0.8f,
            MovieVolume = 0.9f,
        };
        return config;
    }

    /// <summary>
    /// The order must match the literal array in the defaults test. A new setting has to be added
    /// here and in Changed, or the comparisons pass without looking at it. IsSkip and IsAutoAdvance
    /// are left out because Reset keeps them.
    /// </summary>
    static object[] Stored(ScenarioConfig c) =>
    [
        c.MessageSpeed, c.AutoPageSpeed, c.MessageWindowTransparency, c.ChangeReadTextColor, c.SkipStopsAtChoices,
        c.AutoStopsAtChoices, c.SkipUnread, c.MouseWheelAdvances, c.VoiceStop, c.MasterVolume, c.BgmVolume,
        c.SeVolume, c.AmbienceVolume, c.SystemSeVolume, c.VoiceVolume, c.MovieVolume,
    ];

    [Fact]
    public void Defaults_are_the_documented_ones()
    {
        var config = new ScenarioConfig();

        Assert.False(config.IsSkip);
        Assert.False(config.IsAutoAdvance);
        Assert.Equal(
            new object[] { 0.5f, 0.5f, 0.2f, true, true, false, false, true, VoiceStopType.StopOnAdvance, 1f, 0.7f, 0.8f, 0.8f, 0.8f, 1f, 0.8f },
            Stored(config));
    }

    [Fact]
    public void Reset_restores_every_setting_but_leaves_skip_and_auto()
    {
        var config = Changed();
        config.IsSkip = true;
        config.IsAutoAdvance = true;
        // Counting starts after the setup, so the single event belongs to Reset, however many
        // settings it changes.
        var raised = 0;
        config.Changed += _ => raised++;

        config.Reset();

        Assert.Equal(Stored(new ScenarioConfig()), Stored(config));
        Assert.True(config.IsSkip);
        Assert.True(config.IsAutoAdvance);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_block_round_trips_inline_with_a_known_size()
    {
        var source = Changed();
        var bytes = TestBytes.Write(w => { source.Write(w); w.Write("after"); });

        // The 6 extra bytes are the string "after": one length byte and five letters. Reading it
        // back intact proves that Read consumes exactly its own block.
        Assert.Equal(ScenarioConfig.BlockSize + 6, bytes.Length);
        Assert.Equal("01000000", TestBytes.ToHex(bytes[..4]));

        var target = new ScenarioConfig();
        var after = TestBytes.Read(bytes, r => { Assert.True(target.Read(r)); return r.ReadString(); });
        Assert.Equal(Stored(source), Stored(target));
        Assert.Equal("after", after);
    }

    [Fact]
    public void An_unknown_version_is_logged_and_reads_nothing()
    {
        var target = Changed();
        using var log = Log.Capture();

        // The tuple is evaluated left to right, so BytesLeft is taken after Read. Four bytes left
        // means that only the version was consumed.
        var read = TestBytes.Read(TestBytes.Hex("02000000 FFFFFFFF"), r => (target.Read(r), r.BytesLeft()));

        Assert.False(read.Item1);
        Assert.Equal(4, read.Item2);
        Assert.Equal(Stored(Changed()), Stored(target));
        Assert.True(log.Contains(LogLevel.Error, "Unsupported version 2"));
    }

    [Fact]
    public void A_short_block_throws_and_changes_nothing()
    {
        var bytes = TestBytes.Write(new ScenarioConfig().Write);
        var target = Changed();

        // With just the last byte missing, assigning fields while reading would already have put
        // defaults into the target before the failure.
        Assert.Throws<InvalidDataException>(() => TestBytes.Read(bytes[..^1], r => target.Read(r)));

        Assert.Equal(Stored(Changed()), Stored(target));
    }

    [Fact]
    public void Values_out_of_range_are_brought_into_range()
    {
        // Numbers beyond an end go to that end, 3 to 1 and -1 to 0. NaN and an undefined enum
        // value have no nearest end and fall back to the default.
        var config = new ScenarioConfig { MasterVolume = 3f, BgmVolume = -1f, VoiceVolume = float.NaN, VoiceStop = (VoiceStopType)7 };
        Assert.Equal(1f, config.MasterVolume);
        Assert.Equal(0f, config.BgmVolume);
        Assert.Equal(ScenarioConfig.DefaultVoiceVolume, config.VoiceVolume);
        Assert.Equal(ScenarioConfig.DefaultVoiceStop, config.VoiceStop);

        var bytes = TestBytes.Write(new ScenarioConfig().Write);
        // Offsets follow the block layout: the version takes 0 to 3, three floats start at 4, 8
        // and 12, five one-byte bools fill 16 to 20, and VoiceStop starts at 21. Inserting a field
        // before these moves them.
        BitConverter.GetBytes(float.NaN).CopyTo(bytes, 4);
        BitConverter.GetBytes(9f).CopyTo(bytes, 8);
        BitConverter.GetBytes(5).CopyTo(bytes, 21);
        var read = new ScenarioConfig();
        TestBytes.Read(bytes, r => read.Read(r));
        Assert.Equal(ScenarioConfig.DefaultMessageSpeed, read.MessageSpeed);
        Assert.Equal(1f, read.AutoPageSpeed);
        Assert.Equal(ScenarioConfig.DefaultVoiceStop, read.VoiceStop);
    }

    [Fact]
    public void Changed_is_raised_once_per_real_change()
    {
        var config = new ScenarioConfig();
        var raised = 0;
        config.Changed += _ => raised++;

        // The second assignment repeats the value and must stay silent, so the two events are one
        // for VoiceVolume and one for IsSkip.
        config.VoiceVolume = 0.25f;
        config.VoiceVolume = 0.25f;
        config.IsSkip = true;

        Assert.Equal(2, raised);
    }
}
