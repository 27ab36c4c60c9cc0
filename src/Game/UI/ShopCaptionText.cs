using System.Globalization;
using MetaGame;

namespace UI;

/// <summary>
/// What the shop's caption says under a kind's items: what "On" means there, with the count, and after a tap what the
/// tap did. Skins marked On are the ones worn in the player's crowd; celebrations marked On are the ones it plays
/// after a win (each character picks one of them).
/// </summary>
public static class ShopCaptionText
{
    public static string Summary(ItemType kind, int on, int total) => kind == ItemType.characterCelebration
        ? Format($"On: played by your crowd after a win ({on} of {total}). Tap one you own to put it on or off.")
        : Format($"On: worn in your crowd ({on} of {total} skins). Tap a skin you own to put it on or off.");

    public static string PutOn(ItemType kind, string name, int on) => Format($"{name} is on. {Count(kind, on)}");

    public static string TakenOff(ItemType kind, string name, int on) => Format($"{name} is off. {Count(kind, on)}");

    public static string AlwaysOn(ItemType kind, string name, int on) => Format($"{name} always stays on. {Count(kind, on)}");

    public static string LastOn(ItemType kind, string name, int on) => Format($"{name} stays on: one is always on. {Count(kind, on)}");

    public static string Offer(ItemType kind, string name, int price) => kind == ItemType.characterCelebration
        ? Format($"{name}: {price} coins. Buy it and your crowd plays it after a win.")
        : Format($"{name}: {price} coins. Buy it and your crowd wears it.");

    public static string Bought(ItemType kind, string name, int on) => Format($"{name} is yours and on. {Count(kind, on)}");

    private static string Count(ItemType kind, int on) => kind == ItemType.characterCelebration
        ? Format($"Your crowd plays {on} {(on == 1 ? "celebration" : "celebrations")} after a win.")
        : Format($"Your crowd wears {on} {(on == 1 ? "skin" : "skins")}.");

    private static string Format(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
