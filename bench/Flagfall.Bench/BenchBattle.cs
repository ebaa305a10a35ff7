using System.Globalization;
using System.Text;
using Data.DBCollection;
using Engine;
using Runtime;

/// <summary>
/// The steady battle the frame benchmarks play, headless with the real object templates and the
/// real UI layer: a generated mission with 100 mine blocks, flags and pickups round the
/// commander's landing place, and far off a firefight of 30 blue and 30 red troops of all five
/// kinds with a bomber and a silo on each side, the commander with 12 followers, the scripted
/// driver playing the commander (digging, carrying and paying a flag too dear ever to be taken).
/// Every troop is healed back to full once it is down to half, so nobody falls, the fight lasts
/// and the status bars show the figures of a real battle. The battle
/// starts as the game starts it: the battle scene opens the battle HUD, which loads the mission.
/// A larger scale sets that many copies of the blocks and the firefight side by side across a
/// field as many times wider, so the battle grows without growing denser.
/// </summary>
internal sealed class BenchBattle : IDisposable
{
    private const int Chapter = 1, Mission = 4;
    private const int PerKindAndSide = 6, Blocks = 100;
    private static readonly string[] Kinds = ["Soldier", "SoldierSquad", "Tank", "Humvee", "Patriot"];
    private const string BombingRun = "[[0, 0, -8], [0, 0, -5], [0, 0, -2.5], [0, 0, 0], [0, 1.5, 5], [5, 3, 9], [10, 4, 9]]";
    private const int Followers = 12;

    /// <summary>Long enough for the commander to land and dig out a few blocks, and for every pool and buffer to reach its size.</summary>
    public const int WarmUpFrames = 3000;

    private readonly string folder;
    private readonly string previousRoot;
    private readonly ISettingsStore previousStore;
    private readonly MissionDriver driver;
    private readonly List<GroundUnit> units;
    private readonly bool quiet;

    public HeadlessHost Host { get; }

    public int Troops { get; }

    /// <param name="hud">
    /// False closes the battle HUD once it has started the mission, and lets the birds fly on as
    /// the HUD had them: the same battle with no HUD in the frame.
    /// </param>
    /// <param name="scale">Copies of the blocks and the firefight (1 is the battle above).</param>
    /// <param name="quiet">True prints no end note: a battle run only to warm the code up.</param>
    public BenchBattle(bool hud, int scale = 1, bool quiet = false)
    {
        this.quiet = quiet;
        ArgumentOutOfRangeException.ThrowIfLessThan(scale, 1);
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        previousRoot = Resources.Root;
        previousStore = SettingsStore.Current;
        folder = Directory.CreateTempSubdirectory("flagfall-battle-bench-").FullName;
        CopyFolder(Resources.Root, folder);
        File.WriteAllText(Path.Combine(folder, MissionRootBuilder.MissionsFolder, $"Mission_{Chapter}_{Mission}.json"), Layout(scale));
        Resources.Root = folder;
        SettingsStore.Current = new MemorySettingsStore();

        Host = new HeadlessHost(seed: 1);
        CommonDataCollection.GameChapter = Chapter;
        CommonDataCollection.GameLv = Mission;
        CommonDataCollection.GameUnlockLv = 1;
        driver = new MissionDriver(Host.Input);
        BattleSession.LoadScene();
        Host.Step(2);
        if (!UIManager.Instance.IsOpen(WindowID.HomeView))
            throw new InvalidOperationException("The battle scene did not open the battle HUD.");
        if (!hud)
        {
            UIManager.Instance.CloseWindow(WindowID.HomeView);
            SceneObject.FindObjectOfType<ModelEffectController>()?.SetBirdEffect(true);
        }
        units = SceneObject.FindObjectsOfType<GroundUnit>();
        Troops = units.Count;
        // The battle gives the commander its followers; make them a flock of twelve.
        if (UIManager.Instance.Player is { } commander)
            FlockTemplates.AddFollowers(commander.SceneObject, Followers - FlockTemplates.FollowerCount);
        Host.Input.Script = _ =>
        {
            HealTroops();
            driver.Tick(Time.DeltaTime);
        };
    }

    private void HealTroops()
    {
        foreach (var unit in units)
        {
            var data = unit._ActorData;
            if (data.RemainingHealth * 2 < data.Health) data.RemainingHealth = data.Health;
        }
    }

    /// <summary>
    /// The battle still runs: the commander neither fell nor failed the mission. It runs some
    /// 54 000 frames, until the gold blocks are dug out and the commander sets off for the far
    /// flag; the short job stays well inside that, a longer run may not.
    /// </summary>
    public bool IsRunning =>
        UIManager.Instance is var ui && ui.Player is { } player && player.IsDroppable()
        && !ui.IsOpen(WindowID.RevivalView) && !ui.IsOpen(WindowID.MissionCompleteView);

    /// <summary>Printed when a benchmark is done: whether its frames were all frames of the running battle.</summary>
    public string EndNote() => IsRunning
        ? $"// The battle ran to the end of the benchmark ({Host.Frame} frames)."
        : $"// WARNING: the battle had ended before the benchmark did ({Host.Frame} frames): the figures include frames after it.";

    /// <summary>What the commander is doing, to show that two runs play the same battle.</summary>
    public string Status()
    {
        var player = UIManager.Instance.Player;
        return $"{Troops} troops, commander {driver.Doing}, {(player != null ? driver.Status(player) : "no commander")}";
    }

    public void Dispose()
    {
        if (!quiet) Console.WriteLine(EndNote());
        Host.Dispose();
        Resources.Root = previousRoot;
        SettingsStore.Current = previousStore;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A 40 by 90 m field: blocks in a 10 by 10 grid by the landing place, a flag behind them, the
    /// armies 6 m apart at the far end, out of reach of the commander and its work. At a larger
    /// scale the field is that many times 40 m wide, with a copy of the blocks and the armies in
    /// every 40 m.
    /// </summary>
    private static string Layout(int scale)
    {
        var json = new StringBuilder();
        json.Append(CultureInfo.InvariantCulture, $"{{ \"ground\": {{ \"size\": [{40 * scale}, 90] }}, \"birth\": {{ \"position\": [0, 0, -32] }},\n");
        json.Append("\"obstacles\": [ { \"kind\": \"Rock\", \"position\": [16, 0, -40], \"size\": [1.5, 1, 1.5] },");
        json.Append(" { \"kind\": \"Tree\", \"position\": [-16, 0, -40], \"size\": [1.2, 3.5, 1.2] } ],\n\"blocks\": [");
        for (int i = 0; i < Blocks * scale; i++)
        {
            int x = (i % 10) * 3 - 14 + CopyOffset(i / Blocks, scale), z = (i % Blocks / 10) * 3 - 28;
            json.Append(i > 0 ? ",\n" : "\n").Append(CultureInfo.InvariantCulture,
                $"  {{ \"kind\": \"{(i % 4 == 3 ? "RockBlock" : "GoldBlock")}\", \"position\": [{x}, 0, {z}], \"health\": 60 }}");
        }
        json.Append(" ],\n\"pickups\": [");
        json.Append(" { \"kind\": \"SceneGold\", \"position\": [-17, 0, -36], \"amount\": 4 },");
        json.Append(" { \"kind\": \"SceneBox\", \"position\": [17, 0, -36], \"amount\": 5 },");
        json.Append(" { \"kind\": \"HPBox\", \"position\": [-17, 0, 0], \"amount\": 20 },");
        json.Append(" { \"kind\": \"ShieldBox\", \"position\": [17, 0, 0], \"amount\": 20 } ],\n");
        json.Append("\"flags\": [ { \"position\": [0, 0, -38], \"price\": 100000 }, { \"position\": [0, 0, 43], \"price\": 100000 } ],\n");
        json.Append("\"units\": [");
        int n = 0;
        for (int copy = 0; copy < scale; copy++)
        for (int side = 0; side < 2; side++)
            for (int k = 0; k < Kinds.Length; k++)
                for (int j = 0; j < PerKindAndSide; j++, n++)
                {
                    int slot = k * PerKindAndSide + j;
                    float x = (slot % 15) * 2.5f - 17.5f + CopyOffset(copy, scale), z = side == 0 ? 24 + slot / 15 * 2 : 32 + slot / 15 * 2;
                    json.Append(n > 0 ? ",\n" : "\n").Append(CultureInfo.InvariantCulture,
                        $"  {{ \"kind\": \"{Kinds[k]}\", \"faction\": \"{(side == 0 ? "blue" : "red")}\", \"level\": 1, \"position\": [{x}, 0, {z}], \"rotation\": {(side == 0 ? 0 : 180)} }}");
                }
        // A bomber and a silo on each side, striking again and again over the fight.
        for (int copy = 0; copy < scale; copy++)
        {
            int dx = CopyOffset(copy, scale);
            json.Append(CultureInfo.InvariantCulture, $",\n  {{ \"kind\": \"Bomber\", \"faction\": \"blue\", \"position\": [{dx - 10}, 0, 18], \"path\": {BombingRun} }}");
            json.Append(CultureInfo.InvariantCulture, $",\n  {{ \"kind\": \"Nuclear\", \"faction\": \"blue\", \"position\": [{dx + 10}, 0, 18] }}");
            json.Append(CultureInfo.InvariantCulture, $",\n  {{ \"kind\": \"Bomber\", \"faction\": \"red\", \"position\": [{dx + 10}, 0, 40], \"rotation\": 180, \"path\": {BombingRun} }}");
            json.Append(CultureInfo.InvariantCulture, $",\n  {{ \"kind\": \"Nuclear\", \"faction\": \"red\", \"position\": [{dx - 10}, 0, 40], \"rotation\": 180 }}");
        }
        json.Append(" ],\n\"zoomAreas\": [ { \"position\": [0, 0, -20], \"size\": [10, 2, 3] } ] }\n");
        return json.ToString();
    }

    // Where copy c of the blocks and armies stands across the field, the copies centred on x = 0.
    private static int CopyOffset(int copy, int scale) => (2 * copy - (scale - 1)) * 20;

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
