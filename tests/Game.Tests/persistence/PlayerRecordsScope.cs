using Data.DBCollection;
using Data.Manager;
using Engine;
using Microsoft.Extensions.Time.Testing;
using Modules.Database;
using Modules.Database.Generics;
using Modules.Patterns;
using Modules.Utilities;

namespace Game.Tests;

/// <summary>
/// A fresh save store (see <see cref="SaveStoreScope"/>) with the player's records, the
/// progression managers and the message bus created anew on first use, and the wall clock
/// on a fake at <see cref="Start"/>; all put back on dispose.
/// </summary>
internal sealed class PlayerRecordsScope : IDisposable
{
    public static readonly DateTimeOffset Start = DateTimeOffset.FromUnixTimeSeconds(1_700_000_000);

    private readonly SaveStoreScope save = new();

    public FakeTimeProvider Clock { get; } = new(Start);
    public RecordingStore Store => save.Store;
    public TempResources Resources => save.Resources;

    public PlayerRecordsScope()
    {
        ForgetRecords();
        ResetManagers();
        TimeUtils.Clock = Clock;
    }

    /// <summary>
    /// Drops the records held in memory, as a restart of the game would: the next access loads
    /// them from whatever <see cref="SettingsStore.Current"/> is then.
    /// </summary>
    public static void ForgetRecords()
    {
        Singleton<BaseJsonCollection<Storage.SETTINGS>>.ResetForTests();
        Singleton<TroopsDataCollection>.ResetForTests();
        Singleton<SkillsDataCollection>.ResetForTests();
        Singleton<AttributionDataCollection>.ResetForTests();
    }

    private static void ResetManagers()
    {
        Singleton<MessageBus>.ResetForTests();
        Singleton<CurrencyDataManager>.ResetForTests();
        Singleton<TroopsDataManager>.ResetForTests();
    }

    public void Dispose()
    {
        ForgetRecords();
        ResetManagers();
        TimeUtils.Clock = TimeProvider.System;
        save.Dispose();
    }
}

/// <summary>Counts what the bus delivers of the record types it listens to.</summary>
internal sealed class BusLog
{
    private readonly List<object?> received = new();

    public BusLog Listen<T>()
    {
        Singleton<MessageBus>.Instance.Subscribe<T>(this, (msg, _) => received.Add(msg is null ? typeof(T) : msg));
        return this;
    }

    /// <summary>How many records of type T arrived (with or without an instance).</summary>
    public int Count<T>() => received.Count(r => r is T || Equals(r, typeof(T)));

    /// <summary>The instances of T that arrived, in order.</summary>
    public List<T> Of<T>() => received.OfType<T>().ToList();

    /// <summary>The types of everything that arrived, in order.</summary>
    public List<Type> Order => received.Select(r => r as Type ?? r!.GetType()).ToList();
}
