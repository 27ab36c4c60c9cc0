/*
 * Starts Level_01 headless on a 1600 x 900 screen and checks that the pause button and panel lie
 * within the centred board's left and right edges. Each case uses its own data folder, removed
 * afterwards.
 */
using Drawfall.Hosting;
using Engine.UI;

namespace Drawfall.Tests.Content;

/// <summary>On a landscape screen a level's buttons stay over the centred 9:16 board, not out in the corners.</summary>
public sealed class LevelCanvasFitTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drawfall-fit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    [Theory]
    [InlineData("PauseCanvas/PauseButton")]
    [InlineData("PauseCanvas/PausePanel")]
    public void A_level_button_lies_inside_the_board_on_a_landscape_screen(string path)
    {
        const int width = 1600;
        const int height = 900;
        var options = new LaunchOptions { Scene = "Level_01", Headless = true, DataDir = dataDir, Width = width, Height = height };
        using var boot = GameBoot.Start(options, TextWriter.Null);
        Assert.NotNull(boot);
        // Lets the level run 60 frames before the rectangles are read.
        HeadlessHost.Run(boot.Runtime, 60, options.Dt);

        var rect = boot.Runtime.ActiveScene.Find("Level/" + path)!.GetComponent<RectTransform>()!.ScreenRect;
        var boardWidth = height * 9f / 16f;
        var left = (width - boardWidth) / 2f;
        // The board is 900 * 9 / 16 = 506.25 wide, so it spans 546.875 to 1053.125; half a pixel
        // is allowed at the outer edges.
        Assert.InRange(rect.X, left - 0.5f, left + boardWidth);
        Assert.InRange(rect.XMax, left, left + boardWidth + 0.5f);
    }
}
