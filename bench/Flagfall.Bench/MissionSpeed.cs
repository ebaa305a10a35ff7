using System.Diagnostics;
using System.Globalization;
using Data.DBCollection;
using Engine;
using Runtime;

// Figures (this machine): 1-10 plays its 131 s in 2.2 s of a fresh process, 58x real time (54x
// before troops searched on a cadence), 0.8 s of it loading the battle; 1-20 its 152 s in 2.5 s,
// 62x (47x). Warm, the chapter run plays the same missions at 200-300x: the rest is the code
// being compiled, and, in a profile of the fresh run, about a fifth painting the menu's sprites
// and a sixth synthesising the sounds and music, neither of which a headless run shows or plays.
// Peak RSS 103 MB headless; the windowed game autoplaying 1-20 holds 244 MB (peak 246 MB).

/// <summary>
/// A console mode that plays one shipped mission headless with the scripted driver, as the first
/// thing the process does, and prints its game time against the wall time from the process's
/// start (code loading and JIT included) and from the battle's start: how fast a fresh process
/// plays a mission. "mission-speed [C-M]" (default 1-10); run it once per process.
/// </summary>
internal static class MissionSpeed
{
    public static int Run(string[] args)
    {
        var name = args.Length > 1 ? args[1] : "1-10";
        var parts = name.Split('-');
        int chapter = int.Parse(parts[0], CultureInfo.InvariantCulture), mission = int.Parse(parts[1], CultureInfo.InvariantCulture);
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        SettingsStore.Current = new MemorySettingsStore();
        using var host = new HeadlessHost(seed: 1);
        CommonDataCollection.GameUnlockLv = 1;
        // The commander at the skill level the mission is balanced for, as the chapter runs play it.
        ProgressPresets.SetEverySkill(Modules.Patterns.Singleton<Data.Manager.MissionDataManager>.Instance.GetMissionConfig(chapter, mission).skills);
        BattleSession.SetMission(chapter, mission);
        var battle = Stopwatch.StartNew();
        BattleSession.LoadScene();
        host.Step(2);
        var loaded = battle.Elapsed.TotalSeconds;
        var report = new MissionDriver(host.Input).Play(host, maxSeconds: 900);
        var sinceBattle = battle.Elapsed.TotalSeconds;
        var sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Console.WriteLine(FormattableString.Invariant(
            $"{report}: {report.BattleSeconds / sinceStart:0}x real time from the process's start ({sinceStart:0.00} s), {report.BattleSeconds / sinceBattle:0}x from the battle's ({sinceBattle:0.00} s, {loaded:0.00} s of it loading); peak RSS {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0} MB"));
        return 0;
    }
}
