using Engine.Desktop;
using Engine.Desktop.UI;

namespace Drawfall.Hosting;

/// <summary>
/// A window opened while the game was still booting, with the UI painter whose fonts were being rasterised meanwhile.
/// The run that takes it draws in it (and closes it); a start that ends before any run takes it (a boot or a pointer
/// script that failed) closes it on dispose.
/// </summary>
public sealed class EarlyWindow(DesktopHostOptions options, UiPainter painter) : IDisposable
{
    private bool taken;

    public UiPainter Painter => painter;

    public DesktopHostOptions Take()
    {
        taken = true;
        return options;
    }

    public void Dispose()
    {
        if (!taken)
        {
            painter.Dispose();
            DesktopHost.CloseWindow();
        }

        taken = true;
    }
}
