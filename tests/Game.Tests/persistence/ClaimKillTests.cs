using System.Diagnostics;
using System.Text.Json;
using Data.DBCollection;
using Data.RuntimeData;
using Engine;
using Engine.Desktop;
using Modules.Database;
using Modules.Patterns;
using Runtime;

namespace Game.Tests.Persistence;

/// <summary>
/// The claim killed at random instants, in a real process on a real store: what is on disk
/// afterwards never holds a payment without its advance, nor an advance without its payment.
/// </summary>
public sealed class ClaimKillTests : IDisposable
{
    public const string ChildCommand = "claim-loop";
    /// <summary>Claims per child; the medals stay under the first level's cap of 100.</summary>
    private const int ClaimsPerChild = 45;
    private const int FlagsPerClaim = 80, MedalsPerClaim = 2, Troop = 3;
    private const int Kills = 20;

    private readonly string dir = Directory.CreateTempSubdirectory("flagfall-kill-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_kill_at_any_instant_of_a_claim_keeps_the_payments_and_the_advance_together()
    {
        var random = new Random(19);
        var password = ShippedPassword();
        var claimedSomewhere = 0;
        for (var run = 0; run < Kills; run++)
        {
            var path = Path.Combine(dir, $"run{run}", SqliteSettingsStore.FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var child = StartChild(path))
            {
                Assert.Equal("ready", child.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 8));
                child.Kill(); // SIGKILL: no handler, no flush
                child.WaitForExit();
            }

            using var store = SqliteSettingsStore.Open(path);
            var common = Record(store, "BaseJsonCollection`1", password);
            var troops = Record(store, nameof(TroopsDataCollection), password);
            var claims = (Member(common, "GameChapter") - 1) * 20 + Member(common, "GameLv") - 1;
            var coins = common?.GetProperty("Coins").GetString() ?? "0";
            var medals = troops?.GetProperty(Troop.ToString()).GetProperty("Medals").GetInt64() ?? 0;
            Assert.True(new BigNumber(FlagsPerClaim * claims).CompareTo(BigNumber.Parse(coins, ".")) == 0, $"{coins} coins after {claims} claims");
            Assert.Equal(MedalsPerClaim * claims, medals);
            if (claims is > 1 and < ClaimsPerChild) claimedSomewhere++;
        }
        Assert.True(claimedSomewhere > 0, "no kill landed while claims were being made");
    }

    /// <summary>The child: claims a group's flags and medals and advances, over and over, on the store at <paramref name="path"/>.</summary>
    public static int RunChild(string path)
    {
        using var store = SqliteSettingsStore.Open(path);
        SettingsStore.Current = store;
        MissionReward[] rewards = [MissionReward.FlagsOf(new BigNumber(FlagsPerClaim)), MissionReward.MedalsOf(Troop, MedalsPerClaim)];
        // The first claim loads the tables and the records; the kills aim at the quick ones after it.
        MissionCompleteView.PayAndAdvance(rewards, 1, success: true);
        Console.WriteLine("ready");
        for (var i = 1; i < ClaimsPerChild; i++) MissionCompleteView.PayAndAdvance(rewards, 1, success: true);
        Thread.Sleep(Timeout.Infinite); // wait for the kill
        return 0;
    }

    private static Process StartChild(string path)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Game.Tests.dll"), ChildCommand, path }) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>A counter of the common record; absent, it is at its default of 1.</summary>
    private static int Member(JsonElement? record, string name) =>
        record is { } r && r.TryGetProperty(name, out var value) ? value.GetInt32() : 1;

    private static JsonElement? Record(SqliteSettingsStore store, string name, string password)
    {
        var stored = store.GetString(PersistenceManager.PrefsKey(name));
        return stored == null ? null : JsonDocument.Parse(AESEncryptor.Decrypt(stored, password)).RootElement.Clone();
    }

    private static string ShippedPassword()
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "BuildSettings.json")));
        return settings.RootElement.GetProperty("StorePassword").GetString()!;
    }
}

/// <summary>The test assembly's entry point, run only as the child process of the kill tests.</summary>
public static class TestProgram
{
    public static int Main(string[] args) =>
        args is [ClaimKillTests.ChildCommand, var path] ? ClaimKillTests.RunChild(path) : 2;
}
