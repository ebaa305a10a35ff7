using System.Diagnostics;
using System.Globalization;
using Data.DBCollection;
using Data.Manager;
using Engine;
using Messages;
using Modules.Patterns;
using Modules.Utilities;

namespace Runtime;

/// <summary>One mission of the campaign as it was last played: its outcome, how often it was played, and the commander after it (coins as the menu shows them).</summary>
public sealed record CampaignRow(int Chapter, int Mission, string Outcome, int Tries, float BattleSeconds, int HealthLeft, int GoldLeft, int Level, string Coins)
{
    public const string Won = "won", Lost = "lost", Unfinished = "unfinished";

    public const string Header = "mission  result      tries  battle_s  health  gold  level  coins";

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0,-8} {1,-10} {2,6} {3,9:F1} {4,7} {5,5} {6,6}  {7}", $"{Chapter}-{Mission}", Outcome, Tries, BattleSeconds, HealthLeft, GoldLeft, Level, Coins);
}

/// <summary>What a campaign run came to.</summary>
public sealed record CampaignResult(int Won, int Missions, double GameSeconds, double WallSeconds)
{
    public bool AllWon => Won == Missions;

    /// <summary>Game seconds played per wall-clock second.</summary>
    public double Speed => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "campaign: won {0} of {1}, game time {2:F0} s, wall time {3:F1} s, {4:F0} x real time", Won, Missions, GameSeconds, WallSeconds, Speed);
}

/// <summary>
/// Plays the campaign from a fresh start as a player would, on the headless engine: boots to the
/// menu, starts each group of five with START, lets the expert <see cref="MissionDriver"/> fight
/// every battle through the stick, takes the revival's video once a mission (declines it the second
/// time), spins and claims the result window, and
/// retries a failed group from its first mission. Between groups it grows the commander through
/// the menus by one fixed policy, a player who takes the videos the menu offers: the level-up
/// whenever it shows, with its video's extra skill point; every skill roll the points and coins pay
/// for; <see cref="FreeRollsPerVisit"/> video rolls; finished trainings claimed and new ones started. It writes one row per mission
/// (a header first) and ends on one summary line, whatever stopped it.
/// </summary>
public sealed class CampaignRun
{
    /// <summary>Skill rolls paid by a video each time the run is back in the menu.</summary>
    public const int FreeRollsPerVisit = 3;

    /// <summary>Tries of one group before the run gives up on it.</summary>
    public const int MaxGroupTries = 5;

    /// <summary>A battle still undecided after this much game time is left from the pause panel, as a lost try.</summary>
    public const float MaxBattleSeconds = 900;

    /// <summary>The longest any screen may take to come before the run stops: a minute.</summary>
    private const float ScreenSeconds = 60;

    /// <summary>A tap's effect shows within this; a page slides in within this.</summary>
    private const float SettleSeconds = 0.6f;

    private readonly HeadlessHost host;
    private readonly TextWriter output;
    private readonly TimeSpan spentBefore;
    private readonly Dictionary<int, CampaignRow> rows = new();
    private readonly Dictionary<int, int> tries = new();
    private readonly Dictionary<int, string> warnings = new();
    private bool missionStarted;
    private int won;

    /// <param name="host">The engine to run on, with the store, tables and missions in place.</param>
    /// <param name="output">Where the rows and the summary go.</param>
    /// <param name="spentBefore">Wall time already spent on the run before this (the process's start-up), counted in the summary.</param>
    public CampaignRun(HeadlessHost host, TextWriter output, TimeSpan spentBefore = default)
    {
        this.host = host;
        this.output = output;
        this.spentBefore = spentBefore;
    }

    /// <summary>How many missions from 1-1 on the run plays: the whole campaign unless a shorter stretch is asked for.</summary>
    public int Missions { get; init; } = MissionProgress.LastChapter * MissionProgress.MissionsPerChapter;

    private static UIManager UI => UIManager.Instance;

    private static MenuView Menu => UI.GetOpenedWindowComponent<MenuView>(WindowID.MenuView)
        ?? throw new CampaignStopped("the menu is not open");

    /// <summary>Plays the missions and writes the table; the last line written is always the summary.</summary>
    public CampaignResult Play()
    {
        var wall = Stopwatch.StartNew();
        var gameStart = Time.RealTimeSinceStartAsDouble;
        var clock = TimeUtils.Clock;
        // Trainings run on the game's clock: as a player's would, they run out over the battles played meanwhile.
        TimeUtils.Clock = new PlayedClock(clock.GetUtcNow(), gameStart);
        var bus = Singleton<MessageBus>.Instance;
        bus.Subscribe<MissionStart>(this, (_, _) => missionStarted = true);
        output.WriteLine(CampaignRow.Header);
        try
        {
            BootScene.Load();
            WaitFor(() => UI.IsOpen(WindowID.MenuView) && !UI.IsWindowLoaded(WindowID.LoadingView), "the menu did not open after the loading window");
            const int campaign = MissionProgress.LastChapter * MissionProgress.MissionsPerChapter;
            while (won < Missions && PlayGroup())
            {
                if (won < campaign) Grow(); // after the last group the menu tells the campaign's end instead
            }
            if (won == campaign)
                WaitFor(() => UI.IsOpen(WindowID.CampaignCompleteView), "the campaign's end was not told on the menu");
        }
        catch (CampaignStopped stop)
        {
            output.WriteLine(stop.Message);
        }
        catch (Exception e)
        {
            // The game itself failed: the table so far and the summary still stand.
            output.WriteLine($"stopped: the game failed: {e.Message}");
            Console.Error.WriteLine(e);
        }
        finally
        {
            bus.Unsubscribe<MissionStart>(this);
            TimeUtils.Clock = clock;
        }
        var result = new CampaignResult(won, Missions, Time.RealTimeSinceStartAsDouble - gameStart, (wall.Elapsed + spentBefore).TotalSeconds);
        output.WriteLine(result.ToString());
        return result;
    }

    /// <summary>Plays the group the menu starts, retried until won; false when the run ends with it.</summary>
    private bool PlayGroup()
    {
        var chapter = CommonDataCollection.GameChapter;
        var first = CommonDataCollection.GameUnlockLv;
        var last = Math.Min(first + MissionProgress.GroupSize - 1, first + Missions - won - 1);
        for (var attempt = 1; ; attempt++)
        {
            var lv = first;
            var passed = true;
            try
            {
                StartBattle();
                for (; lv <= last && passed; lv++) passed = PlayMission(chapter, lv);
            }
            catch
            {
                WriteRows(chapter, first, lv - 1);
                throw;
            }
            if (passed)
            {
                WriteRows(chapter, first, last);
                won += last - first + 1;
                // A stretch that ends inside a group stops at its last battle; a whole group is claimed.
                if (!MissionProgress.EndsGroup(last)) return false;
                ClaimResult();
                return true;
            }
            ClaimResult();
            if (attempt < MaxGroupTries) continue;
            WriteRows(chapter, first, lv - 1);
            output.WriteLine($"gave up: the group {chapter}-{first} to {chapter}-{first + MissionProgress.GroupSize - 1} failed {MaxGroupTries} tries, the last at {chapter}-{lv - 1}");
            return false;
        }
    }

    /// <summary>START (or the guide's tap on it) from the menu, into the battle's first landing.</summary>
    private void StartBattle()
    {
        DismissDialogs();
        missionStarted = false;
        if (!TapGuide()) host.Tap(Menu._BtnStart!);
        WaitFor(() => missionStarted && UI.IsOpen(WindowID.HomeView) && !UI.IsSceneObjectOpen(WindowID.CloudTransition), "START did not lead into a battle");
    }

    /// <summary>A mission file the flow found broken or missing keeps the player in the menu with its panel: the run ends on the mission's row.</summary>
    private static CampaignStopped FaultShown() =>
        UI.GetOpenedWindowComponent<ResourceErrorView>(WindowID.ResourceErrorView)?.Fault is { } fault
            // The detail names the file and the place in it.
            ? new CampaignStopped($"{MissionOf(fault.File) ?? fault.File,-8} cannot load: {fault.Detail}", asIs: true)
            : new CampaignStopped("a game file cannot be read");

    /// <summary>"2-3" from a mission file's name ("Missions/Mission_2_3.json"); null for another file.</summary>
    private static string? MissionOf(string file)
    {
        var parts = Path.GetFileNameWithoutExtension(file).Split('_');
        return parts.Length == 3 && parts[0] == "Mission" ? $"{parts[1]}-{parts[2]}" : null;
    }

    /// <summary>Plays mission <paramref name="lv"/>, which is landing or about to; true when it was won.</summary>
    private bool PlayMission(int chapter, int lv)
    {
        WaitFor(() => missionStarted && !UI.IsSceneObjectOpen(WindowID.CloudTransition), $"{chapter}-{lv} did not start");
        missionStarted = false;
        var due = $"Mission_{chapter}_{lv}";
        if (Singleton<MissionDataManager>.Instance.CurrentMission?.Mission is var playing && playing != due)
            throw new CampaignStopped($"{playing ?? "no mission"} is in play where {due} was due");
        CheckSkills(chapter, lv);

        var key = Key(chapter, lv);
        tries[key] = tries.GetValueOrDefault(key) + 1;
        var report = new MissionDriver(host.Input).Play(host, MaxBattleSeconds);
        if (report.Lost && Revive())
        {
            // Revived: the same mission again, health refilled, as a player who takes the video would.
            tries[key] += 1;
            missionStarted = false;
            report = new MissionDriver(host.Input).Play(host, MaxBattleSeconds);
        }
        var outcome = report.Won ? CampaignRow.Won : report.Lost ? CampaignRow.Lost : CampaignRow.Unfinished;
        rows[key] = new CampaignRow(chapter, lv, outcome, tries[key], report.BattleSeconds, report.HealthLeft, report.GoldLeft,
            CommonDataCollection.PlayerLv, CommonDataCollection.Coins.ToString(4));
        if (report.Won)
        {
            // Within a group the next battle comes under the clouds; the group's last opens the result window.
            if (MissionProgress.EndsGroup(lv)) WaitFor(() => UI.IsOpen(WindowID.MissionCompleteView), $"no result window after {chapter}-{lv}");
            return true;
        }
        if (report.Lost)
        {
            // Lost again after the revival: the offer runs out untouched, the defeat stands and the result window opens.
            WaitFor(() => UI.IsOpen(WindowID.MissionCompleteView), $"no result window after losing {chapter}-{lv}");
            return false;
        }
        LeaveBattle();
        return false;
    }

    private static int Key(int chapter, int lv) => chapter * 100 + lv;

    /// <summary>Takes the revival offer's video once the defeat shows it; true when the same mission has started again.</summary>
    private bool Revive()
    {
        WaitFor(() => UI.IsOpen(WindowID.RevivalView), "no revival offer after a defeat");
        missionStarted = false;
        var offer = UI.GetOpenedWindowComponent<RevivalView>(WindowID.RevivalView)!;
        host.Tap(offer._VideoBtn!);
        WaitFor(() => (missionStarted && !UI.IsSceneObjectOpen(WindowID.CloudTransition)) || UI.IsOpen(WindowID.MissionCompleteView),
            "the revival's video led nowhere");
        return !UI.IsOpen(WindowID.MissionCompleteView);
    }

    /// <summary>A battle that does not end is left from the pause panel: back in the menu, the counters as they were.</summary>
    private void LeaveBattle()
    {
        var battle = UI.GetOpenedWindowComponent<HomeView>(WindowID.HomeView) ?? throw new CampaignStopped("the battle screen is gone");
        host.Tap(battle._BtnPause!);
        Settle();
        host.Tap(battle._BtnLeave!);
        WaitFor(() => UI.IsOpen(WindowID.MenuView) && !UI.IsSceneObjectOpen(WindowID.CloudTransition), "leaving the battle did not lead back to the menu");
    }

    /// <summary>The result window, if open: the lucky spin, then the claim once it shows, and back to the menu.</summary>
    private void ClaimResult()
    {
        if (UI.GetOpenedWindowComponent<MissionCompleteView>(WindowID.MissionCompleteView) is not { } result) return;
        host.RunSeconds(1); // the rewards pop in
        host.Tap(result._RollBtn!);
        WaitFor(() => result.IsRolled && result._RollPanel is not { IsSpinning: true } && result._ClaimBtn!.SceneObject.GetComponent<CanvasGroup>() is not { Alpha: < 1 },
            "the lucky spin did not end with the claim shown");
        host.Tap(result._ClaimBtn!);
        WaitFor(() => UI.IsOpen(WindowID.MenuView) && !UI.IsSceneObjectOpen(WindowID.CloudTransition), "the claim did not lead back to the menu");
    }

    /// <summary>
    /// Between groups, as a player who spends everything: the level-up whenever it shows, skill
    /// rolls while points and coins last, then each troop's finished training claimed and a new
    /// one started where the medals are in; back on the chapter page for START.
    /// </summary>
    private void Grow()
    {
        DismissDialogs();
        for (var ups = 0; Menu._PlayerUpgradeBtn!.SceneObject.ActiveInHierarchy; ups++)
        {
            if (ups > 100) throw new CampaignStopped("the level-up button does not go away");
            host.Tap(Menu._PlayerUpgradeBtn);
            ClaimLevelUp();
        }

        var menu = Menu;
        if (!menu._TabItems[MenuView.SkillsTab].isUnlocked) return;
        ShowPage(MenuView.SkillsTab);
        var skills = menu._SkillsPanel!;
        var players = Singleton<PlayerDataManager>.Instance;
        while (CommonDataCollection.RankPoints > 0 && SkillsPanel.CanRoll
            && Singleton<CurrencyDataManager>.Instance.IsCurrencyEnough(Currency.Coins, players.GetSkillUpgradeCost()))
        {
            var points = CommonDataCollection.RankPoints;
            Roll(skills, skills._BtnNormal!);
            if (CommonDataCollection.RankPoints >= points) throw new CampaignStopped("a skill roll took no skill point");
        }
        for (var free = 0; free < FreeRollsPerVisit && SkillsPanel.CanRoll; free++) Roll(skills, skills._BtnVideo!);

        ShowPage(MenuView.TroopsTab);
        var troops = Singleton<TroopsDataManager>.Instance;
        var panel = menu._TroopsPanel!;
        for (var i = 0; i < panel.AllTroops.Count; i++)
        {
            var id = panel.AllTroops[i];
            if (!troops.IsTrainingClaimable(id) && !troops.IsTrainable(id)) continue;
            host.Tap(panel._TroopItems[i]);
            Settle();
            var view = UI.GetOpenedWindowComponent<TroopUpgradeView>(WindowID.TroopUpgradeView) ?? throw new CampaignStopped($"troop {id}'s training window did not open");
            if (troops.IsTrainingClaimable(id)) TapAndSettle(view._VideoBtn!);
            if (troops.IsTrainable(id)) TapAndSettle(view._VideoBtn!);
            if (troops.IsTrainingClaimable(id) || troops.IsTrainable(id)) throw new CampaignStopped($"troop {id}'s training was neither claimed nor started");
            host.Tap(view._CloseBtn!);
            Settle();
        }
        ShowPage(MenuView.ChapterTab);
    }

    /// <summary>One skill roll from <paramref name="button"/> (a video's plays first), landed, and the rank-up it brings seen.</summary>
    private void Roll(SkillsPanel skills, Button button)
    {
        var levels = SkillLevels();
        host.Tap(button);
        WaitFor(() => SkillLevels() > levels && !skills.IsRolling, "a skill roll did not end");
        Settle();
        if (UI.GetOpenedWindowComponent<RankUpgradeView>(WindowID.RankUpgradeView) is { } rankUp)
        {
            WaitFor(() => !rankUp.IsPlaying, "the rank-up did not end");
            host.Tap(rankUp._TouchArea!);
            Settle();
        }
    }

    private static int SkillLevels()
    {
        var players = Singleton<PlayerDataManager>.Instance;
        var sum = 0;
        for (var skill = SkillIds.First; skill <= SkillIds.Last; skill++) sum += players.GetSkillsData(skill).Level;
        return sum;
    }

    /// <summary>The level-up window the quick level-up opened: its reveal, then its video for the extra skill point.</summary>
    private void ClaimLevelUp()
    {
        var level = CommonDataCollection.PlayerLv;
        WaitFor(() => UI.IsOpen(WindowID.PlayerUpgradeView), "the level-up window did not open");
        host.RunSeconds(PlayerUpgradeView.RevealDelay + 4 * PlayerUpgradeView.RevealStepSeconds + 0.1f);
        host.Tap(UI.GetOpenedWindowComponent<PlayerUpgradeView>(WindowID.PlayerUpgradeView)!._VideoBtn!);
        WaitFor(() => !UI.IsOpen(WindowID.PlayerUpgradeView), "the level-up window did not close");
        if (CommonDataCollection.PlayerLv != level + 1) throw new CampaignStopped("the level-up's claim did not raise the level");
        Settle();
    }

    private void ShowPage(int tab)
    {
        var menu = Menu;
        host.Tap(menu._TabItems[tab]);
        WaitFor(() => menu._TabMenu!._Container!.CurrentPage == tab, $"the menu's page {tab} did not show");
        Settle();
    }

    /// <summary>What the menu may put over itself as it opens: the first-run guide's step, the rating ask, the campaign's end.</summary>
    private void DismissDialogs()
    {
        if (UI.GetOpenedWindowComponent<RateUsView>(WindowID.RateUsView) is { } rateUs) TapAndSettle(rateUs._BtnDecline!);
        if (UI.GetOpenedWindowComponent<CampaignCompleteView>(WindowID.CampaignCompleteView) is { } end) TapAndSettle(end._BtnOk!);
        if (CommonDataCollection.GuideStep == GuideView.LevelUpStep && TapGuide()) ClaimLevelUp();
    }

    /// <summary>Taps where the first-run guide points, when it shows; the tap does what the control does.</summary>
    private bool TapGuide()
    {
        if (UI.GetOpenedWindowComponent<GuideView>(WindowID.GuideView) is not { } guide) return false;
        var step = CommonDataCollection.GuideStep;
        if (step < 0 || step >= guide._Highlights.Length || !guide._GuideSteps[step].ActiveSelf) return false;
        host.RunSeconds(GuideView.BlockSeconds + 0.1f); // taps right after the step shows are not taken
        host.Tap(guide._Highlights[step]);
        return true;
    }

    private void TapAndSettle(Component target)
    {
        host.Tap(target);
        Settle();
    }

    private void Settle() => host.RunSeconds(SettleSeconds);

    /// <summary>Writes a warning when the commander's weakest skill is below the level the mission is balanced for.</summary>
    private void CheckSkills(int chapter, int lv)
    {
        var balanced = Singleton<MissionDataManager>.Instance.GetMissionConfig(chapter, lv).skills;
        var lowest = LowestSkill();
        if (lowest < balanced)
            warnings[Key(chapter, lv)] = $"warning: {chapter}-{lv} is balanced for every skill at level {balanced}; the commander's lowest is at {lowest}";
        else warnings.Remove(Key(chapter, lv));
    }

    private static int LowestSkill()
    {
        var players = Singleton<PlayerDataManager>.Instance;
        var lowest = int.MaxValue;
        for (var skill = SkillIds.First; skill <= SkillIds.Last; skill++) lowest = Math.Min(lowest, players.GetSkillsData(skill).Level);
        return lowest;
    }

    private void WriteRows(int chapter, int first, int last)
    {
        for (var lv = first; lv <= last; lv++)
        {
            if (warnings.TryGetValue(Key(chapter, lv), out var warning)) output.WriteLine(warning);
            if (rows.TryGetValue(Key(chapter, lv), out var row)) output.WriteLine(row.ToString());
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; a mission file's fault shown meanwhile, or a minute without it, ends the run.</summary>
    private void WaitFor(Func<bool> condition, string failure)
    {
        var shown = false;
        if (!condition() && !host.RunUntil(() => condition() || (shown = UI.IsOpen(WindowID.ResourceErrorView)), (int)(ScreenSeconds / host.FrameSeconds)))
            throw new CampaignStopped(failure);
        if (shown) throw FaultShown();
    }

    /// <summary>The run ends on this line: what the flow did not do that a player's tap should have, or the row of a mission that cannot load.</summary>
    private sealed class CampaignStopped(string message, bool asIs = false) : Exception(asIs ? message : "stopped: " + message);

    /// <summary>"Now" as the played game sees it: from the wall clock at the start, on by the engine's time.</summary>
    private sealed class PlayedClock(DateTimeOffset start, double engineStart) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromSeconds(Time.RealTimeSinceStartAsDouble - engineStart);
    }
}
