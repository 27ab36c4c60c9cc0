/*
 * Makes the equipables manager and the wallet available for injection; each field is tested
 * separately, so leaving one unset skips that binding and keeps the other.
 */
using Economy;
using Engine.Injection;
using MetaGame;

namespace Installers;

/// <summary>Registers the project's <see cref="EquipablesManager"/>, then its <see cref="PlayerWallet"/>.</summary>
public sealed class MetaGameInstaller : Installer
{
    public EquipablesManager? equipablesManager;
    public PlayerWallet? playerWallet;

    public override void InstallBindings()
    {
        if (equipablesManager != null)
            Container.Bind(equipablesManager);
        if (playerWallet != null)
            Container.Bind(playerWallet);
    }
}
