using Engine.Core;
using Engine.Injection;
using Engine.Persistence;

namespace Economy;

/// <summary>
/// The player's coin balance, stored under <see cref="COINS_ID"/> at every change. <see cref="OnCoinsChanged"/> gets
/// the amount by which the balance just changed (the whole balance after the load); listeners read the total from
/// <see cref="Coins"/>. Main thread only.
/// </summary>
public sealed class PlayerWallet : Component
{
    public const string COINS_ID = "Coins";

    [Inject(Optional = true)]
    private SettingsStore? store;

    public event Action<int>? OnCoinsChanged;

    public int Coins { get; private set; }

    /// <summary>
    /// Adds <paramref name="amount"/> (negative lowers the balance), stores it and raises the event. The balance
    /// stops at the ends of the 32-bit range instead of wrapping round.
    /// </summary>
    public void AddCoins(int amount)
    {
        Coins = (int)Math.Clamp((long)Coins + amount, int.MinValue, int.MaxValue);
        SaveCoins();
        OnCoinsChanged?.Invoke(amount);
    }

    /// <summary>Spends <paramref name="amount"/> if the balance covers it; a negative amount or too few coins change nothing.</summary>
    public bool SpendCoins(int amount)
    {
        if (amount < 0 || Coins < amount)
            return false;
        Coins -= amount;
        SaveCoins();
        OnCoinsChanged?.Invoke(-amount);
        return true;
    }

    /// <summary>
    /// Spends <paramref name="amount"/> and, when that succeeds, runs <paramref name="onPaid"/> (which typically hands
    /// over what was bought), storing both in one write: a crash keeps both or neither.
    /// </summary>
    public bool SpendCoins(int amount, Action onPaid)
    {
        ArgumentNullException.ThrowIfNull(onPaid);
        var paid = false;
        void Purchase()
        {
            paid = SpendCoins(amount);
            if (paid)
                onPaid();
        }

        if (store == null)
            Purchase();
        else
            store.WriteTogether(Purchase);
        return paid;
    }

    // The balance is there before any other component starts.
    protected override void Awake()
    {
        if (store == null)
            Log.Warning("PlayerWallet has no settings store: coins are kept for this run only.");
        Coins = store?.GetInt(COINS_ID, 0) ?? 0;
        OnCoinsChanged?.Invoke(Coins);
    }

    private void SaveCoins() => store?.SetInt(COINS_ID, Coins);
}
