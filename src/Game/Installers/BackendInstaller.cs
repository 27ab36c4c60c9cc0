/*
 * Binds the two backend managers into the injection container; each is checked for null on its
 * own, so one can be bound without the other.
 */
using Backend;
using Engine.Injection;

namespace Installers;

/// <summary>Registers the project's <see cref="AnalyticsManager"/>, then its <see cref="AdsManager"/>.</summary>
public sealed class BackendInstaller : Installer
{
    public AnalyticsManager? analyticsManager;
    public AdsManager? addsManager;

    public override void InstallBindings()
    {
        if (analyticsManager != null)
            Container.Bind(analyticsManager);
        if (addsManager != null)
            Container.Bind(addsManager);
    }
}
