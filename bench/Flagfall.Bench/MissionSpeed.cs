using System.Diagnostics;
using System.Globalization;
using Data.DBCollection;
using Engine;
using Engine.Desktop;
using Runtime;

// Figures (this machine, Release): 1-10 plays its 135 s in 0.49-0.55 s of a fresh process, 245-275x
// real time (81x before sounds were synthesised only when played, the JIT's tiers were set for short
// processes and the physics world stopped stepping without a rigidbody), 0.15 s of it loading the
// battle; 4-20 its 167 s in 0.66-0.78 s, 215-251x. The higher figure of each replays the JIT record
// an earlier run left. Peak RSS 70 MB headless.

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
        // As the game keeps one in its data folder: the JIT record of an earlier run of this mission, if any.
        var recorded = JitProfile.Start(Path.Combine(AppContext.BaseDirectory, JitProfile.FolderName), "mission-" + name);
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
            $"{report}: {report.BattleSeconds / sinceStart:0}x real time from the process's start ({sinceStart:0.00} s, {(recorded ? "with the JIT record of an earlier run" : "no JIT record yet")}), {report.BattleSeconds / sinceBattle:0}x from the battle's ({sinceBattle:0.00} s, {loaded:0.00} s of it loading); peak RSS {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0} MB"));
        return 0;
    }
}
