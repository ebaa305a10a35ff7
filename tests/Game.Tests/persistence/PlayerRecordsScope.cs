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

    /// <summary>Gives the scope the ranks, skills and troops tables the game ships with.</summary>
    public PlayerRecordsScope WithShippedTables()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "CSV");
        foreach (var table in new[] { "ranks.csv", "skills.csv", "troops.csv" })
            Resources.Write("CSV/" + table, File.ReadAllText(Path.Combine(shipped, table)));
        return this;
    }

    /// <summary>Gives the scope the small skills and troops tables of <see cref="ProgressionTables"/>.</summary>
    public PlayerRecordsScope WithTables()
    {
        Resources.Write("CSV/skills.csv", ProgressionTables.Skills);
        Resources.Write("CSV/troops.csv", ProgressionTables.Troops);
        return this;
    }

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
        Singleton<AutoCsvReaderManager>.ResetForTests();
        Singleton<CurrencyDataManager>.ResetForTests();
        Singleton<TroopsDataManager>.ResetForTests();
        Singleton<PlayerDataManager>.ResetForTests();
    }

    public void Dispose()
    {
        ForgetRecords();
        ResetManagers();
        TimeUtils.Clock = TimeProvider.System;
        save.Dispose();
    }
}

/// <summary>Small skills and troops tables with round numbers, for the progression rules.</summary>
internal static class ProgressionTables
{
    public const string Skills =
        "skill_id,name,sprite,desc,boost_base,boost_multi\n" +
        "int,text,text list,text,float,float\n" +
        "1001,Health,Skills#hp,Health {0},100,20\n" +
        "1002,Attack,Skills#atk,Attack {0},10,2\n" +
        "1003,Shield,Skills#shield,Shield {0},50,10\n" +
        "1004,Extra shots,Skills#shots,{1} shots and {0}% more,50,100\n" +
        "1005,Gold capacity,Skills#capacity,Carry {0},20,5\n" +
        "1006,Mining strength,Skills#mine,Mining {0},4.5,1.5\n" +
        "1007,Extra gold,Skills#gold,{1} bars and {0}% more,30,35\n" +
        "1008,Move speed,Skills#speed,Speed {0},5,0.25\n";

    public const int Tank = 3;

    public const string Troops =
        "troop_id,name,desc,sprite,atk_int,damage_base,damage_multi,damage_train,range_base,range_multi,range_train,hp_base,hp_multi,hp_train,unlock_base,unlock_multi\n" +
        "int,text,text,text list,float,int,int,int,int,int,int,int,int,int,int,int\n" +
        "1,Infantry,Rifles,Troops#inf,0.8,8,2,1,10,1,1,60,15,10,2,1\n" +
        "3,Tank,Heavy gun,Troops#tank,2.5,40,6,5,14,1,2,300,50,30,4,2\n";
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
