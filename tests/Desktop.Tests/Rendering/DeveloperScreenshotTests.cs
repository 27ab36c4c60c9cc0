/*
 * Boots a fixture scene with developer mode on, presses S in two frames of a hidden window, and
 * inspects the files that result. The scene's screenshot component does the saving; the test sets
 * its scale before the host starts and reads the picture sizes straight from the PNG headers.
 */
using System.Buffers.Binary;
using Drawfall.Hosting;
using Engine.Desktop;
using Engine.Input;

namespace Desktop.Tests.Rendering;

/// <summary>The developer screenshot key in a real window: files in the data folder, numbered, at the chosen scale.</summary>
public sealed class DeveloperScreenshotTests : IDisposable
{
    private readonly string dataDir = WindowRun.TempPath("data");

    /// <summary>
    /// Removes the parent folder along with the data folder, so nothing that must survive the test
    /// may be placed beside it.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(dataDir)!, recursive: true);

    private static (int Width, int Height) PngSize(string path)
    {
        // A PNG starts with an 8-byte signature, then the IHDR chunk's length and type, 4 bytes
        // each. Width follows at byte 16 and height at byte 20, both big-endian. A file shorter
        // than 24 bytes throws here.
        var header = File.ReadAllBytes(path).AsSpan(0, 24);
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(header.Slice(16, 4)), (int)BinaryPrimitives.ReadUInt32BigEndian(header.Slice(20, 4)));
    }

    [DisplayFact]
    public void Pressing_S_twice_with_dev_saves_two_numbered_pictures_at_twice_the_window_size()
    {
        using var boot = GameBoot.Start(new LaunchOptions { Scene = "Fixture_Prototypes", DataDir = dataDir, Dev = true }, TextWriter.Null);
        Assert.NotNull(boot);
        boot.Runtime.FindFirst<global::ScreenShotUtility>()!.scaling = 2;
        var input = new ManualInputSource();
        var options = new DesktopHostOptions
        {
            Width = 270,
            Height = 480,
            MaxFrames = 8,
            Hidden = true,
            FixedDeltaTime = 1f / 60f,
            Input = input,
            OnFrame = (_, frame) =>
            {
                // Frame 3 lies between the presses, and the limit of 8 frames leaves time after
                // the second one.
                if (frame is 2 or 4)
                    input.Press(Key.S);
            },
        };
        Assert.Equal(DesktopHost.ExitOk, DesktopHost.Run(boot.Runtime, options));

        var folder = Path.Combine(dataDir, global::ScreenShotUtility.FolderName);
        // GetFiles promises no order, so the names are sorted ordinally, where '.' comes before
        // '1'. Comparing the whole list also shows that each press saved exactly one picture.
        Assert.Equal(["Prototypes.png", "Prototypes1.png"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The window is 270 x 480 and the scale is 2, hence 540 x 960.
        Assert.Equal((540, 960), PngSize(Path.Combine(folder, "Prototypes.png")));
        Assert.Equal((540, 960), PngSize(Path.Combine(folder, "Prototypes1.png")));
        Assert.False(File.Exists(Path.Combine(Directory.GetCurrentDirectory(), global::ScreenShotUtility.FolderName, "Prototypes.png")));
    }
}
