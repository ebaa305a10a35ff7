using Data.DBCollection;
using Messages;
using Modules.Patterns;

namespace Data.Manager;

/// <summary>Ids of the player's currencies.</summary>
public static class Currency
{
    public const int Coins = 0;
    public const int Gems = 1;
    public const int Keys = 2;
}

/// <summary>
/// The one place where coins, gems and keys are tested and changed. Callers pass positive
/// amounts and say whether to deduct; a deduction the stock does not cover answers false and
/// changes nothing. Every change is written at once (the common record saves).
/// </summary>
public sealed class CurrencyDataManager
{
    public const int KeysCap = 100;

    /// <summary>
    /// Whether the stock covers <paramref name="value"/>: a <see cref="BigNumber"/> for coins, a
    /// 32-bit integer for gems and keys. An unknown currency is never enough.
    /// </summary>
    /// <exception cref="ArgumentException">The amount is not of the currency's type.</exception>
    public bool IsCurrencyEnough(int currency, object value) => currency switch
    {
        Currency.Coins => value is BigNumber coins ? coins.CompareTo(CommonDataCollection.Coins) <= 0 : throw WrongAmount(currency, value, "a BigNumber"),
        Currency.Gems => value is int gems ? CommonDataCollection.Gems >= gems : throw WrongAmount(currency, value, "an int"),
        Currency.Keys => value is int keys ? CommonDataCollection.Keys >= keys : throw WrongAmount(currency, value, "an int"),
        _ => false,
    };

    /// <summary>As the boxed form; gems and keys compare with the amount truncated to a whole number.</summary>
    public bool IsCurrencyEnough(int currency, float value) => currency switch
    {
        Currency.Coins => BigNumber.One.Multiply(value).CompareTo(CommonDataCollection.Coins) <= 0,
        Currency.Gems => CommonDataCollection.Gems >= (int)value,
        Currency.Keys => CommonDataCollection.Keys >= (int)value,
        _ => false,
    };

    public bool CoinsChange(BigNumber delta, bool isDeduction, bool sendMsg)
    {
        ArgumentNullException.ThrowIfNull(delta);
        if (isDeduction)
        {
            if (!IsCurrencyEnough(Currency.Coins, delta)) return false;
            CommonDataCollection.Coins = CommonDataCollection.Coins - delta;
        }
        else
        {
            CommonDataCollection.Coins = CommonDataCollection.Coins + delta;
        }
        Announce(sendMsg);
        return true;
    }

    /// <exception cref="OverflowException">Adding would pass the largest count.</exception>
    public bool GemsChange(int delta, bool isDeduction, bool sendMsg) =>
        CountChange(CommonDataCollection.Gems, delta, isDeduction, sendMsg,
            gems => checked(gems + delta), gems => CommonDataCollection.Gems = gems);

    /// <summary>Adding stops at <see cref="KeysCap"/>.</summary>
    public bool KeysChange(int delta, bool isDeduction, bool sendMsg) =>
        CountChange(CommonDataCollection.Keys, delta, isDeduction, sendMsg,
            keys => (int)Math.Min((long)keys + delta, KeysCap), keys => CommonDataCollection.Keys = keys);

    /// <summary>The rule of the counted currencies; only how an addition lands differs.</summary>
    private static bool CountChange(int stock, int delta, bool isDeduction, bool sendMsg, Func<int, int> added, Action<int> store)
    {
        if (isDeduction)
        {
            if (stock < delta) return false;
            store(stock - delta);
        }
        else
        {
            store(added(stock));
        }
        Announce(sendMsg);
        return true;
    }

    private static void Announce(bool sendMsg)
    {
        if (sendMsg) Singleton<MessageBus>.Instance.Publish<CurrencyChange>(null);
    }

    private static ArgumentException WrongAmount(int currency, object? value, string expected) =>
        new($"An amount of currency {currency} is {expected}, not {value?.GetType().Name ?? "null"}.", nameof(value));
}
