/*
 * Boots the game on its Render_Fixture scene, plays a scripted click through 40 frames and checks
 * the button, the particles and the saved screenshot. The UI is drawn by a UiPainter overlay,
 * which must be added before the host runs. Screen rectangles count y upwards from the bottom
 * while image rows count downwards from the top, so each lookup subtracts y from the image height.
 */
using Drawfall.Hosting;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.Input;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Tests.Rendering;

/// <summary>The shipped Render_Fixture scene, loaded from content and drawn in a window with its UI.</summary>
public sealed class ShippedFixtureTests : IDisposable
{
    private readonly string dataDir = WindowRun.TempPath("data");

    /// <summary>
    /// Removes the parent folder of dataDir, screenshot included, so TempPath must provide a folder
    /// that holds nothing else. The test's using has already disposed the boot by this point.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(dataDir)!, recursive: true);

    [DisplayFact]
    public void The_fixture_shows_its_spheres_label_and_fill_bar_and_a_scripted_click_presses_its_button()
    {
        using var boot = GameBoot.Start(new LaunchOptions { Scene = "Render_Fixture", DataDir = dataDir }, TextWriter.Null);
        Assert.NotNull(boot);
        var scene = boot.Runtime.ActiveScene;
        var button = scene.Find("Canvas/PlayButton")!.GetComponent<Button>()!;
        var clicks = 0;
        // Subscribed before the host runs, since the click is played during the run.
        button.OnClick += () => clicks++;
        // The button sits centred 60 reference pixels above the bottom, 150 high: at half scale its centre is (270, 97.5).
        var click = new List<PointerEvent>
        {
            new(0.2f, PointerEventType.Down, 270, 97.5f),
            new(0.3f, PointerEventType.Up, 270, 97.5f),
        };
        // Saved under dataDir so that Dispose removes it with the rest.
        var shot = Path.Combine(dataDir, "fixture.png");
        var options = new DesktopHostOptions
        {
            MaxFrames = 40,
            Hidden = true,
            FixedDeltaTime = 1f / 60f,
            ScreenshotPath = shot,
            Input = new ScriptedInputSource(click),
        };
        options.Overlays.Add(new UiPainter(boot.Content.Assets.ContentRoot));
        Assert.Equal(0, DesktopHost.Run(boot.Runtime, options));

        // The press at 0.2 s and release at 0.3 s both fall within the run of 40 / 60, about 0.67
        // s, and together must count as one click.
        Assert.Equal(1, clicks);
        Assert.True(scene.Find("Confetti")!.GetComponent<ParticleSystem>()!.ParticleCount >= 40);

        var image = CapturedImage.FromPng(shot)!;
        var camera = Camera.Main(boot.Runtime)!;
        var red = WindowRun.PixelOf(camera, scene.Find("Red Sphere")!.Transform.Position);
        Assert.True(WindowRun.IsRed(image.GetPixel(red.X, red.Y)), $"red sphere pixel {image.GetPixel(red.X, red.Y)}");

        // Fill bar: 60 % filled in green from the left, the rest the light track colour.
        var bar = scene.Find("Canvas/Card/FillBack")!.GetComponent<RectTransform>()!.ScreenRect;
        var row = image.Height - (int)bar.Center.Y;
        // 0.3 of the width is halfway along the filled 60 %, and 0.9 is well into the unfilled
        // rest, so neither sample is near the boundary.
        var filled = image.GetPixel((int)(bar.X + (bar.Width * 0.3f)), row);
        var empty = image.GetPixel((int)(bar.X + (bar.Width * 0.9f)), row);
        Assert.True(filled.G > filled.R + 80 && filled.G > 150, $"filled part {filled}");
        Assert.True(empty.R > 190 && empty.G > 190 && Math.Abs(empty.R - empty.G) < 20, $"empty part {empty}");

        // Label: dark text on the white card, only where the text is.
        var label = scene.Find("Canvas/Card/Label")!.GetComponent<RectTransform>()!.ScreenRect;
        var dark = 0;
        // The rectangle's top edge, YMax, gives the smaller row number, so the loop starts there
        // and runs down to YMin.
        for (var y = image.Height - (int)label.YMax; y < image.Height - (int)label.YMin; y++)
        {
            for (var x = (int)label.XMin; x < (int)label.XMax; x++)
            {
                var p = image.GetPixel(x, y);
                if (p.R < 90 && p.G < 90 && p.B < 120)
                    dark++;
            }
        }

        // The lower limit shows that text was drawn; the upper one fails if a large dark area
        // covers the label instead.
        Assert.InRange(dark, 300, 20000);
    }
}
