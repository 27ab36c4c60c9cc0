using Engine.Desktop;

namespace Drawfall.Hosting;

/// <summary>
/// A window opened while the game was still booting. The run that takes it draws in it (and closes it); a start that
/// ends before any run takes it (a boot or a pointer script that failed) closes it on dispose.
/// </summary>
public sealed class EarlyWindow(DesktopHostOptions options) : IDisposable
{
    private bool taken;

    public DesktopHostOptions Take()
    {
        taken = true;
        return options;
    }

    public void Dispose()
    {
        if (!taken)
            DesktopHost.CloseWindow();
        taken = true;
    }
}
