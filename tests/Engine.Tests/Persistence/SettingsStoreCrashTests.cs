using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Persistence;
using Xunit.Abstractions;

namespace Engine.Tests.Persistence;

/// <summary>
/// Kills a real writer process (tests/StoreCrashWriter) with SIGKILL in the middle of its write loop and checks
/// that the store it leaves behind loads cleanly with only completed writes.
/// </summary>
public sealed class SettingsStoreCrashTests(ITestOutputHelper output)
{
    private static readonly TimeSpan OutputTimeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData(100)]
    [InlineData(137)]
    [InlineData(211)]
    [InlineData(307)]
    [InlineData(401)]
    public async Task A_killed_writer_leaves_a_readable_store_with_its_completed_writes(int killAfter)
    {
        using var temp = new TempDirectory();
        using var timeout = new CancellationTokenSource(OutputTimeout);
        using var child = StartWriter(temp.Path);
        var stderr = child.StandardError.ReadToEndAsync(timeout.Token);

        var lastReported = 0;
        try
        {
            while (lastReported < killAfter)
            {
                var line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                if (line == null)
                    Assert.Fail($"the writer stopped after {lastReported} writes: {await stderr}");
                lastReported = int.Parse(line, CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            // On Unix this is SIGKILL: no finalisers, no flushing, the write in progress is cut off.
            child.Kill();
        }

        // Lines already in the pipe are writes that completed before the kill.
        while (await child.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
                lastReported = Math.Max(lastReported, value);
        }
        await child.WaitForExitAsync(timeout.Token);

        var capture = new LogCapture();
        var logger = new Logger();
        logger.AddSink(capture);
        var store = new SettingsStore(temp.Path, logger, () => DateTimeOffset.UnixEpoch);

        var stored = store.GetInt("n", -1);
        var tempLeft = File.Exists(Path.Combine(temp.Path, SettingsStore.FileName + ".tmp"));
        output.WriteLine($"reported {lastReported}, stored {stored}, temporary file left by the kill: {tempLeft}");
        Assert.Empty(capture.Lines);
        Assert.Empty(Directory.GetFiles(temp.Path, "*.bad-*"));
        // The write under way at the kill may have been renamed into place before its number was printed.
        Assert.InRange(stored, lastReported, lastReported + 1);
        Assert.Equal(64 * 1024, store.GetString("pad").Length);

        // The store carries on from there.
        store.SetInt("n", stored + 1);
        Assert.Equal(stored + 1, new SettingsStore(temp.Path, logger, () => DateTimeOffset.UnixEpoch).GetInt("n"));
        Assert.Empty(capture.Lines);
    }

    private static Process StartWriter(string directory)
    {
        // Built by the project reference in Engine.Tests.csproj and copied next to this assembly.
        var writerDll = Path.Combine(AppContext.BaseDirectory, "StoreCrashWriter.dll");
        Assert.True(File.Exists(writerDll), $"missing {writerDll}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writerDll);
        start.ArgumentList.Add(directory);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the writer");
    }

    // The muxer running these tests, else the one the SDK names, else whatever "dotnet" the PATH finds.
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(fromSdk) ? "dotnet" : fromSdk;
    }
}
