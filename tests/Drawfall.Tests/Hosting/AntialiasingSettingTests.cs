/*
 * Checks how the anti-aliasing choice is settled from the command-line flag and the settings file.
 * Resolve goes through a SettingsStore and keeps a given flag there, while Peek gets only the data
 * folder and must reach the same answer. The last test covers how the flag itself is parsed.
 */
using Drawfall.Hosting;
using Engine.Core;
using Engine.Persistence;
using Engine.Tests.Persistence;

namespace Drawfall.Tests.Hosting;

/// <summary>The anti-aliasing choice: the flag decides and is kept; without it the kept choice holds.</summary>
public sealed class AntialiasingSettingTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each call opens a new store on the same folder, so a value seen by the next one must have
    /// come from disk. The clock is fixed.
    /// </summary>
    private SettingsStore Store() => new(temp.Path, new Logger(), static () => DateTimeOffset.UnixEpoch);

    [Fact]
    public void The_flag_is_kept_for_later_runs_and_without_any_choice_the_default_holds()
    {
        // Has to come before a flag is given, since the calls below leave a choice in the folder.
        Assert.Equal(AntialiasingSetting.Default, AntialiasingSetting.Resolve(null, Store()));
        Assert.Equal(AntialiasingSetting.Default, AntialiasingSetting.Resolve(null, null));
        Assert.True(AntialiasingSetting.Resolve(true, Store()));
        // No flag this time, so true can only come from the file the previous call wrote. The
        // false pair below shows that a later flag replaces it, and that neither answer is merely
        // the default.
        Assert.True(AntialiasingSetting.Resolve(null, Store()));
        Assert.False(AntialiasingSetting.Resolve(false, Store()));
        Assert.False(AntialiasingSetting.Resolve(null, Store()));
    }

    /// <summary>
    /// A null case means no settings file. The others cover a byte order mark, repeated keys,
    /// values of the wrong type, text after the end, a cut-off file and a root that isn't an
    /// object. No case states its answer: the test demands only that both readers agree.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"ints\": { \"Settings_Antialiasing\": 1 }, \"strings\": {} }")]
    [InlineData("{ \"strings\": { \"x\": \"y\" }, \"ints\": { \"Other\": 1, \"Settings_Antialiasing\": 1 } }")]
    [InlineData("\uFEFF{ \"ints\": { \"Settings_Antialiasing\": 1 } }")]
    [InlineData("{ \"ints\": { \"Settings_Antialiasing\": 0 } }")]
    [InlineData("{ \"ints\": { \"Settings_Antialiasing\": 1, \"Settings_Antialiasing\": 0 } }")]
    [InlineData("{ \"ints\": { \"Settings_Antialiasing\": 1.5, \"Settings_Antialiasing\": 1 } }")]
    [InlineData("{ \"strings\": { \"Settings_Antialiasing\": \"on\" }, \"ints\": { \"Settings_Antialiasing\": 1 } }")]
    [InlineData("{ \"ints\": { \"Settings_Antialiasing\": 1 }, \"strings\": [] }")]
    [InlineData("{ \"ints\": { \"Settings_Antialiasing\": 1 } } x")]
    [InlineData("{ \"ints\": { \"Settings_Antialiasing\": 1.5 } }")]
    [InlineData("{ \"ints\": { \"Settings_Antialiasing\": \"1\" } }")]
    [InlineData("{ \"strings\": { \"Settings_Antialiasing\": 1 } }")]
    [InlineData("{ \"ints\": { \"Settings_Antialiasing\": 1 } ")]
    [InlineData("[1]")]
    public void The_choice_read_ahead_of_the_store_is_the_one_the_store_reads(string? file)
    {
        if (file != null)
            File.WriteAllText(Path.Combine(temp.Path, SettingsStore.FileName), file);

        // Read first: the store may move a damaged file aside.
        var peeked = AntialiasingSetting.Peek(null, temp.Path);
        Assert.Equal(AntialiasingSetting.Resolve(null, Store()), peeked);
        // The flag wins whatever the file holds, damaged or not.
        Assert.True(AntialiasingSetting.Peek(true, temp.Path));
        Assert.False(AntialiasingSetting.Peek(false, temp.Path));
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void Msaa_takes_on_or_off(string value, bool expected)
    {
        Assert.True(CommandLine.TryParse(["--msaa", value], out var options, out var error), error);
        Assert.Equal(expected, options.Msaa);
        // A number is refused: the option takes a word, not a sample count.
        Assert.False(CommandLine.TryParse(["--msaa", "4"], out _, out _));
    }
}
