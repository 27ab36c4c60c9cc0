/*
 * Checks how the anti-aliasing flag, the stored choice and the default combine, and how the
 * command line reads the flag. The stores share one temporary folder, so a choice passes from one
 * call to the next only through what was saved there.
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
    /// Gives each call a new store, as a later run of the game would have, with a fixed clock.
    /// </summary>
    private SettingsStore Store() => new(temp.Path, new Logger(), static () => DateTimeOffset.UnixEpoch);

    [Fact]
    public void The_flag_is_kept_for_later_runs_and_without_any_choice_the_default_holds()
    {
        // Must come before the calls with a flag, since those save a choice.
        Assert.Equal(AntialiasingSetting.Default, AntialiasingSetting.Resolve(null, Store()));
        Assert.Equal(AntialiasingSetting.Default, AntialiasingSetting.Resolve(null, null));
        Assert.True(AntialiasingSetting.Resolve(true, Store()));
        Assert.True(AntialiasingSetting.Resolve(null, Store()));
        // An explicit false must replace the saved true, not count as no choice.
        Assert.False(AntialiasingSetting.Resolve(false, Store()));
        Assert.False(AntialiasingSetting.Resolve(null, Store()));
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void Msaa_takes_on_or_off(string value, bool expected)
    {
        Assert.True(CommandLine.TryParse(["--msaa", value], out var options, out var error), error);
        Assert.Equal(expected, options.Msaa);
        Assert.False(CommandLine.TryParse(["--msaa", "4"], out _, out _));
    }
}
