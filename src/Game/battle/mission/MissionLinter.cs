using Data.Manager;
using Engine;
using Modules.Patterns;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>
/// Checks mission files for what reading them cannot see: the file is read (every reader error is a
/// problem), its prices are weighed against the gold its field yields, and its root is built from
/// the object templates registered now and looked over (<see cref="CheckRoot"/>). Each
/// problem is one line naming the file and the entry: "Missions/Mission_1_2: flags[1]: ...".
/// Needs the battle templates (<see cref="GameTemplates.RegisterAll"/>) and a running engine,
/// headless or not; the roots it builds are destroyed before it returns.
/// </summary>
public static partial class MissionLinter
{
    /// <summary>
    /// The names ("Missions/Mission_1_2") of every mission file under the resources' Missions
    /// folder, in name order; the root templates are registered afresh so files added since count.
    /// </summary>
    public static List<string> MissionFiles()
    {
        MissionRootBuilder.RegisterTemplates();
        var names = new List<string>();
        var folder = Path.Combine(Resources.Root, MissionRootBuilder.MissionsFolder);
        if (!Directory.Exists(folder)) return names;
        foreach (var file in Directory.EnumerateFiles(folder, "Mission_*_*.json"))
            names.Add(MissionRootBuilder.MissionsFolder + "/" + Path.GetFileNameWithoutExtension(file));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The problems of every mission file, file by file.</summary>
    public static List<string> LintAll()
    {
        var problems = new List<string>();
        foreach (var name in MissionFiles()) problems.AddRange(Lint(name));
        return problems;
    }

    /// <summary>
    /// Lints every mission file, writes each problem on a line of its own and then how many files
    /// and problems there were; the exit code of a lint run: 0 when every file is sound, 1 when not.
    /// </summary>
    public static int Print(TextWriter output)
    {
        var files = MissionFiles();
        var problems = new List<string>();
        foreach (var name in files) problems.AddRange(Lint(name));
        foreach (var line in problems) output.WriteLine(line);
        output.WriteLine($"{files.Count} mission files, {problems.Count} problem{(problems.Count == 1 ? "" : "s")}.");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The problems of the mission file <paramref name="name"/> ("Missions/Mission_1_2"); empty when it is sound.</summary>
    public static List<string> Lint(string name)
    {
        var problems = new List<string>();
        MissionLayout layout;
        try
        {
            layout = MissionFileReader.Load(name);
        }
        catch (MissionFormatException e)
        {
            problems.Add(e.Message);
            return problems;
        }
        var report = new MissionProblems(name, problems);
        CheckPrices(layout, report);

        MissionRootBuilder.RegisterTemplates(); // a file written since the last registration counts too
        var template = Singleton<ResourcePool>.Instance.GetGameItem(name);
        if (template == null)
        {
            report.Add("", $"there is no root template \"{ResourcePool.GAME_TEMPLATE_DIR}{name}\"");
            return problems;
        }
        // Under a holder of its own the copy wakes at once, even while a scene loads, so its colliders stand in the physics world.
        var holder = new SceneObject("MissionLint");
        try
        {
            SceneObject root;
            try
            {
                root = Templates.Instantiate(template, holder.Transform);
            }
            catch (MissionFormatException e)
            {
                problems.Add(e.Message); // a template missing, or without what its entry sets up
                return problems;
            }
            CheckRoot(layout, root, report);
        }
        finally
        {
            SceneObject.DestroyImmediate(holder);
        }
        return problems;
    }
}

/// <summary>Collects the problems of one file as "file: entry: message." lines.</summary>
public readonly struct MissionProblems(string file, List<string> lines)
{
    public void Add(string entry, string message) =>
        lines.Add(entry.Length == 0 ? $"{file}: {message}." : $"{file}: {entry}: {message}.");
}
