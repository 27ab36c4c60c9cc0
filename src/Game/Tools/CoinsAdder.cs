using Economy;
using Engine.Core;
using Engine.Injection;
using Engine.Input;

/// <summary>Developer key: C adds 10000 coins. Works only when the game runs with --dev.</summary>
public sealed class CoinsAdder : Component
{
    public const int COINS_PER_PRESS = 10000;

    [Inject]
    private PlayerWallet? playerWallet;

    [Inject(Optional = true)]
    private DeveloperMode? developerMode;

    protected override void Update()
    {
        if (developerMode is not { IsOn: true } || playerWallet == null)
            return;
        if (InputSystem.Of(Runtime).GetKeyDown(Key.C))
            playerWallet.AddCoins(COINS_PER_PRESS);
    }
}
