/*
 * Checks the rules for changing and querying the player's coins, gems and keys through
 * CurrencyDataManager. Balances are set up and read back through CommonDataCollection, which saves
 * to the scope's RecordingStore, while a BusLog counts the CurrencyChange messages. Together they
 * show whether a call changed the balance, wrote to the store and told its listeners.
 */
using Data.DBCollection;
using Data.Manager;
using Game.Tests.Numbers;
using Messages;
using Modules.Patterns;

namespace Game.Tests.Progression;

[Collection(GlobalState.Name)]
public sealed class CurrencyDataManagerTests : IDisposable
{
    private readonly PlayerRecordsScope scope = new();
    private readonly CultureScope culture = new("");
    /// <summary>
    /// Must come after scope: field initializers run in order, and the scope's constructor resets
    /// the MessageBus, so an earlier subscription would sit on a discarded bus.
    /// </summary>
    private readonly BusLog bus = new BusLog().Listen<CurrencyChange>();

    /// <summary>
    /// Looked up on each use, because the scope resets the singleton and a cached instance would
    /// outlive its test.
    /// </summary>
    private static CurrencyDataManager Currencies => Singleton<CurrencyDataManager>.Instance;

    public void Dispose()
    {
        culture.Dispose();
        scope.Dispose();
    }

    [Fact]
    public void CoinsCanBeSpentDownToZeroButNotBeyond()
    {
        CommonDataCollection.Coins = new BigNumber(500);
        // Counted after the setup, which itself writes, so that only writes made by the refused
        // deduction would show.
        int writes = scope.Store.Writes.Count;

        Assert.False(Currencies.CoinsChange(new BigNumber(501), isDeduction: true, sendMsg: true));
        Assert.Equal(0, CommonDataCollection.Coins.CompareTo(new BigNumber(500)));
        Assert.Equal(writes, scope.Store.Writes.Count);
        Assert.Equal(0, bus.Count<CurrencyChange>());

        Assert.True(Currencies.CoinsChange(new BigNumber(500), isDeduction: true, sendMsg: true));
        Assert.True(CommonDataCollection.Coins.IsZero());
        Assert.Equal(1, bus.Count<CurrencyChange>());
    }

    [Fact]
    public void GemsAndKeysRefuseADeductionTheyCannotCoverAndKeysStopAtTheCap()
    {
        CommonDataCollection.Gems = 4;
        CommonDataCollection.Keys = 95;

        Assert.False(Currencies.GemsChange(5, isDeduction: true, sendMsg: true));
        Assert.False(Currencies.KeysChange(96, isDeduction: true, sendMsg: true));
        Assert.Equal((4, 95), (CommonDataCollection.Gems, CommonDataCollection.Keys));
        Assert.Equal(0, bus.Count<CurrencyChange>());

        // 95 + 10 would be 105; the balance stops at 100 and the call still reports success.
        Assert.True(Currencies.KeysChange(10, isDeduction: false, sendMsg: true));
        Assert.Equal(100, CommonDataCollection.Keys);
        Assert.True(Currencies.GemsChange(4, isDeduction: true, sendMsg: true));
        Assert.Equal(0, CommonDataCollection.Gems);
        // One message for each of the two successful calls, none for the refused ones.
        Assert.Equal(2, bus.Count<CurrencyChange>());
    }

    [Fact]
    public void AChangeWithoutAMessageIsStillMade()
    {
        Assert.True(Currencies.CoinsChange(new BigNumber(70), isDeduction: false, sendMsg: false));
        Assert.True(Currencies.GemsChange(3, isDeduction: false, sendMsg: false));

        Assert.Equal(0, CommonDataCollection.Coins.CompareTo(new BigNumber(70)));
        Assert.Equal(3, CommonDataCollection.Gems);
        Assert.Equal(0, bus.Count<CurrencyChange>());
    }

    [Fact]
    public void ASingleCoinAddedToALargeBalanceIsKept()
    {
        CommonDataCollection.Coins = BigNumber.Parse("123.4K");
        Currencies.CoinsChange(BigNumber.One, isDeduction: false, sendMsg: false);

        // Forces a reload from the store, so the saved text must keep all digits: 123,400 + 1 =
        // 123,401, not a rounded 123.4K.
        PlayerRecordsScope.ForgetRecords();
        Assert.Equal(0, CommonDataCollection.Coins.CompareTo(new BigNumber(123_401)));
    }

    [Fact]
    public void AddingGemsPastTheLargestCountIsAnErrorThatChangesNothing()
    {
        CommonDataCollection.Gems = int.MaxValue - 1;
        // 2 is the smallest amount that overflows here, since adding 1 would still give
        // int.MaxValue.
        Assert.Throws<OverflowException>(() => Currencies.GemsChange(2, isDeduction: false, sendMsg: true));
        Assert.Equal(int.MaxValue - 1, CommonDataCollection.Gems);
    }

    [Fact]
    public void EnoughIsAskedWithTheCurrencysOwnAmountOrAFloat()
    {
        CommonDataCollection.Coins = new BigNumber(1500);
        CommonDataCollection.Gems = 7;

        // The casts choose between the object and float overloads. An amount equal to the balance
        // counts as enough: 1.5K is 1500.
        Assert.True(Currencies.IsCurrencyEnough(Currency.Coins, (object)BigNumber.Parse("1.5K")));
        Assert.False(Currencies.IsCurrencyEnough(Currency.Coins, (object)new BigNumber(1501)));
        Assert.True(Currencies.IsCurrencyEnough(Currency.Gems, (object)7));
        Assert.False(Currencies.IsCurrencyEnough(Currency.Keys, (object)1));
        Assert.True(Currencies.IsCurrencyEnough(Currency.Coins, 1500f));
        Assert.False(Currencies.IsCurrencyEnough(Currency.Coins, 1500.5f));
        // The float is cut down to whole gems, so 7.9 asks for 7; coins are compared with their
        // fraction, so 1500.5 is too much for 1500.
        Assert.True(Currencies.IsCurrencyEnough(Currency.Gems, 7.9f));
        // 3 is not a known currency, so the answer is false even for an amount of zero.
        Assert.False(Currencies.IsCurrencyEnough(3, (object)0));
        Assert.False(Currencies.IsCurrencyEnough(3, 0f));

        // The boxed type must be the currency's own, BigNumber for coins and int for gems; a
        // mismatch throws instead of being converted.
        Assert.Throws<ArgumentException>(() => Currencies.IsCurrencyEnough(Currency.Coins, (object)1500));
        Assert.Throws<ArgumentException>(() => Currencies.IsCurrencyEnough(Currency.Gems, (object)new BigNumber(1)));
    }
}
