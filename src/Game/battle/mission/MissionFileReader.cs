/*
 * Turns a mission's JSON text into a layout of plain values, stopping at the first mistake with an
 * exception that names the place. Load fetches the text and hands it to Parse, which walks the
 * document section by section. Entry wraps each JSON value with its path and does the type and
 * range checks, so the lambdas in Parse only state which fields a section has. Field, built from
 * the ground size, then checks each position against the ground, which is why the ground is read
 * before everything else.
 */
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Runtime;

/// <summary>A mission file that cannot be used; the message names the file and the entry. <paramref name="name"/> is its resource name ("Missions/Mission_1_2").</summary>
public sealed class MissionFormatException(string name, string? where, string message)
    : ResourceFormatException(name + ".json", where, message);

/// <summary>
/// Reads a mission data file ("Missions/Mission_1_2" = Resources/Missions/Mission_1_2.json) into a
/// <see cref="MissionLayout"/>. Everything is checked before anything is placed, and every field
/// a file names must be known, so a typo fails instead of silently taking a default.
/// </summary>
public static class MissionFileReader
{
    public static readonly string[] ObstacleKinds = [GamePrefabs.Wall, GamePrefabs.Rock, GamePrefabs.Tree, GamePrefabs.Water];
    public static readonly string[] BlockKinds = [GamePrefabs.GoldBlock, GamePrefabs.RockBlock];
    public static readonly string[] PickupKinds = [GamePrefabs.SceneGold, GamePrefabs.SceneBox, GamePrefabs.HPBox, GamePrefabs.ShieldBox];
    public static readonly string[] UnitKinds = [GamePrefabs.Soldier, GamePrefabs.SoldierSquad, GamePrefabs.Tank, GamePrefabs.Humvee, GamePrefabs.Patriot, GamePrefabs.Bomber, GamePrefabs.Nuclear];
    /// <summary>
    /// The order matters: an index here is the faction number itself, 0 neutral, 1 blue, 2 red.
    /// </summary>
    private static readonly string[] FactionNames = ["neutral", "blue", "red"];
    /// <summary>
    /// Starts at blue, so an index is one less than the faction number; the recruit reading adds
    /// the 1 back.
    /// </summary>
    private static readonly string[] SideNames = ["blue", "red"];

    /// <summary>Reads the mission file <paramref name="name"/> ("Missions/Mission_1_2").</summary>
    /// <exception cref="MissionFormatException">The file is missing or malformed.</exception>
    public static MissionLayout Load(string name)
    {
        var text = Resources.LoadText(name) ?? throw new MissionFormatException(name, null, $"{name}: there is no such mission file.");
        return Parse(name, text);
    }

    /// <summary>Reads the text of the mission file <paramref name="name"/>.</summary>
    /// <exception cref="MissionFormatException">The text is malformed.</exception>
    public static MissionLayout Parse(string name, string text)
    {
        JsonDocument doc;
        try
        {
            // Comments in the file are skipped, while trailing commas still fail as the parser's
            // default.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // The parser counts lines and bytes from 0, hence the + 1 on both. The column counts
            // bytes, so it runs ahead of the visible column after non-ASCII text.
            throw new MissionFormatException(name, $"line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}",
                $"{name}: line {e.LineNumber + 1}: not valid JSON ({FirstSentence(e.Message)}).");
        }
        // Elements can be read only until the document is disposed, so the whole layout is built
        // inside this block, from copied numbers and texts.
        using (doc)
        {
            var root = new Entry(name, "", doc.RootElement);
            root.RequireObject();
            root.AllowOnly("ground", "birth", "obstacles", "blocks", "pickups", "flags", "units", "zoomAreas");

            var groundEntry = root.Child("ground");
            groundEntry.AllowOnly("size");
            var ground = groundEntry.Vector("size", 2, positive: true);
            var groundSize = new Vector2(ground[0], ground[1]);
            var field = new Field(groundSize);

            var birth = root.Child("birth");
            birth.AllowOnly("position");
            // Arguments are evaluated in the order written, so the first faulty section is the one
            // reported. The name keeps what follows the last slash, "Mission_1_2" from
            // "Missions/Mission_1_2"; without a slash the index is -1 and the whole name stays.
            var layout = new MissionLayout(
                Name: name[(name.LastIndexOf('/') + 1)..],
                GroundSize: groundSize,
                Birth: field.Position(birth),
                Obstacles: root.List("obstacles", required: false, e =>
                {
                    e.AllowOnly("kind", "position", "size", "rotation");
                    return new ObstacleEntry(e.Kind(ObstacleKinds), field.Position(e), Vec3(e.Vector("size", 3, positive: true)), e.OptionalFloat("rotation", 0));
                }),
                Blocks: root.List("blocks", required: false, e =>
                {
                    e.AllowOnly("kind", "position", "rotation", "health", "layers", "gold");
                    var kind = e.Kind(BlockKinds);
                    // Absent layers pass on as null rather than a number. The gold default follows
                    // the kind, true for a gold block and false for a rock block, and the file may
                    // override either.
                    return new BlockEntry(kind, field.Position(e), e.OptionalFloat("rotation", 0), e.Int("health", min: 1),
                        e.Has("layers") ? e.Int("layers", min: 1) : null, e.OptionalBool("gold", kind == GamePrefabs.GoldBlock));
                }),
                Pickups: root.List("pickups", required: false, e =>
                {
                    e.AllowOnly("kind", "position", "amount");
                    return new PickupEntry(e.Kind(PickupKinds), field.Position(e), e.Int("amount", min: 1));
                }),
                Flags: root.List("flags", required: true, e =>
                {
                    e.AllowOnly("position", "rotation", "price");
                    return new FlagEntry(field.Position(e), e.OptionalFloat("rotation", 0), e.Int("price", min: 1));
                }),
                Units: root.List("units", required: false, e =>
                {
                    e.AllowOnly("kind", "faction", "level", "position", "rotation", "recruit", "path");
                    var kind = e.Kind(UnitKinds);
                    IReadOnlyList<Vector3>? path = null;
                    // A bomber must bring a path of exactly the bomber's point count; on another
                    // kind the field is refused rather than ignored.
                    if (kind == GamePrefabs.Bomber) path = e.Points("path", Bomber.PathPointCount);
                    else if (e.Has("path")) throw e.Error("path is only for bombers");
                    var faction = e.Choice("faction", FactionNames);
                    var level = e.Has("level") ? e.Int("level", min: 0) : 0;
                    RecruitEntry? recruit = null;
                    // A neutral unit must have a recruit object, since Child fails when it is
                    // missing. Its level falls back to the unit's own and its side to blue; "red"
                    // is index 1 in SideNames and becomes faction 2.
                    if (faction == Faction.Neutral)
                    {
                        var r = e.Child("recruit");
                        r.AllowOnly("price", "level", "faction");
                        recruit = new RecruitEntry(r.Int("price", min: 1), r.Has("level") ? r.Int("level", min: 0) : level,
                            r.Has("faction") ? r.Choice("faction", SideNames) + 1 : Faction.Blue);
                    }
                    else if (e.Has("recruit"))
                    {
                        throw e.Error("recruit is only for neutral units");
                    }
                    return new UnitEntry(kind, faction, level, field.Position(e), e.OptionalFloat("rotation", 0), recruit, path);
                }),
                ZoomAreas: root.List("zoomAreas", required: false, e =>
                {
                    e.AllowOnly("position", "size");
                    return new ZoomAreaEntry(field.Position(e), Vec3(e.Vector("size", 3, positive: true)));
                }));
            // The required list only proves the field is there; an empty [ ] gets through it and
            // is stopped here.
            if (layout.Flags.Count == 0) throw root.Error("flags must hold at least one flag, or the mission cannot be won");
            return layout;
        }
    }

    private static Vector3 Vec3(float[] v) => new(v[0], v[1], v[2]);

    /// <summary>
    /// Parser messages carry their own position after the first sentence, and the caller already
    /// states it. "Bad value. LineNumber: 0" becomes "Bad value"; with no ". " inside, the whole
    /// message stays, less its closing dot.
    /// </summary>
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd('.');
    }

    /// <summary>Positions must lie on the ground, which is centred on the root.</summary>
    private readonly struct Field(Vector2 size)
    {
        public Vector3 Position(Entry e)
        {
            var p = Vec3(e.Vector("position", 3, positive: false));
            // Half the size each way from the centre, edges included: a ground of 40 by 60 takes X
            // from -20 to 20 and Z from -30 to 30. The size's Y is the extent along Z; the height
            // p.Y is not limited here.
            if (MathF.Abs(p.X) > size.X / 2 || MathF.Abs(p.Z) > size.Y / 2)
                throw e.Error($"position ({p.X}, {p.Z}) lies off the ground ({size.X} by {size.Y}, centred on 0)");
            return p;
        }
    }

    /// <summary>One JSON value with the path that names it in messages ("blocks[3]").</summary>
    private readonly struct Entry(string file, string path, JsonElement value)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write throw inside
        /// expressions. The root has an empty path, and its messages name only the file.
        /// </summary>
        public MissionFormatException Error(string message) =>
            path.Length == 0 ? new(file, null, $"{file}: {message}.") : new(file, path, $"{file}: {path}: {message}.");

        public void RequireObject()
        {
            if (value.ValueKind != JsonValueKind.Object) throw Error("must be an object { ... }");
        }

        /// <summary>
        /// Names must match in case too. Calling this first also proves the value is an object,
        /// which Has and Get rely on: looking up a property on any other kind of value throws an
        /// exception that names no file.
        /// </summary>
        public void AllowOnly(params string[] names)
        {
            RequireObject();
            foreach (var property in value.EnumerateObject())
                if (Array.IndexOf(names, property.Name) < 0) throw Error($"unknown field \"{property.Name}\"");
        }

        /// <summary>
        /// A field written as null counts as present, so it fails the type check that follows
        /// instead of taking the default.
        /// </summary>
        public bool Has(string name) => value.TryGetProperty(name, out _);

        public Entry Child(string name)
        {
            var child = new Entry(file, Join(name), Get(name));
            child.RequireObject();
            return child;
        }

        public List<T> List<T>(string name, bool required, Func<Entry, T> read)
        {
            var list = new List<T>();
            // An absent optional list comes back empty, never null.
            if (!required && !Has(name)) return list;
            var array = Get(name);
            if (array.ValueKind != JsonValueKind.Array) throw Error($"{name} must be a list [ ... ]");
            int i = 0;
            // Each item carries its index from 0 in its path, such as "units[2]", and is read at
            // once, while the document is still open.
            foreach (var item in array.EnumerateArray()) list.Add(read(new Entry(file, $"{Join(name)}[{i++}]", item)));
            return list;
        }

        public int Int(string name, int min)
        {
            var v = Get(name);
            // The kind is tested first because TryGetInt32 throws on a value that is not a number.
            // It returns false for fractions and for numbers beyond the int range.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n)) throw Error($"{name} must be a whole number");
            // The minimum itself is allowed; with min 1 the message reads "must be > 0".
            if (n < min) throw Error($"{name} must be > {min - 1}");
            return n;
        }

        public float OptionalFloat(string name, float fallback)
        {
            if (!Has(name)) return fallback;
            var v = Get(name);
            if (v.ValueKind != JsonValueKind.Number) throw Error($"{name} must be a number");
            return Finite(name, v.GetDouble());
        }

        public bool OptionalBool(string name, bool fallback)
        {
            if (!Has(name)) return fallback;
            var v = Get(name);
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error($"{name} must be true or false"),
            };
        }

        public float[] Vector(string name, int count, bool positive) => Numbers(Get(name), name, count, positive);

        /// <summary>A list of exactly <paramref name="count"/> points, each [x, y, z].</summary>
        public List<Vector3> Points(string name, int count)
        {
            var v = Get(name);
            // The length may be asked only of an array, so the kind test has to come first.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
                throw Error($"{name} must be a list of {count} points [x, y, z]");
            var points = new List<Vector3>(count);
            int i = 0;
            // Each point gets its own path, so a bad second one is reported under "path[1]" within
            // its unit.
            foreach (var item in v.EnumerateArray())
                points.Add(Vec3(new Entry(file, $"{Join(name)}[{i++}]", item).Numbers(item, "point", 3, positive: false)));
            return points;
        }

        private float[] Numbers(JsonElement v, string name, int count, bool positive)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw Error($"{name} must be a list of {count} numbers");
            var result = new float[count];
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) throw Error($"{name} must be a list of {count} numbers");
                result[i] = Finite(name, item.GetDouble());
                // Tested after narrowing to float, so a tiny positive number that rounds to 0 is
                // refused as well.
                if (positive && result[i] <= 0) throw Error($"{name} must be > 0 in every direction");
                i++;
            }
            return result;
        }

        /// <summary>A template name from <paramref name="kinds"/>.</summary>
        public string Kind(string[] kinds) => kinds[Choice("kind", kinds, ignoreCase: false)];

        /// <summary>The index of the text of <paramref name="name"/> in <paramref name="choices"/>.</summary>
        public int Choice(string name, string[] choices, bool ignoreCase = true)
        {
            var v = Get(name);
            if (v.ValueKind != JsonValueKind.String) throw Error($"{name} must be a text, one of {string.Join(", ", choices)}");
            var text = v.GetString()!;
            // Faction names match in any case, but Kind asks for an exact match; it returns the
            // spelling from the list, not the file's.
            for (int i = 0; i < choices.Length; i++)
                if (string.Equals(choices[i], text, ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal)) return i;
            throw Error($"{name} \"{text}\" is not one of {string.Join(", ", choices)}");
        }

        /// <summary>
        /// When an object names a field twice, the lookup takes the last one.
        /// </summary>
        private JsonElement Get(string name) =>
            value.TryGetProperty(name, out var v) ? v : throw Error($"{name} is missing");

        private float Finite(string name, double d)
        {
            // Limits values to a million either way, both ends included, which also keeps the cast
            // to float finite.
            if (!double.IsFinite(d) || Math.Abs(d) > 1e6) throw Error($"{name} is out of range");
            return (float)d;
        }

        /// <summary>
        /// Gives "ground" at the root and "units[2].recruit" further down.
        /// </summary>
        private string Join(string name) => path.Length == 0 ? name : $"{path}.{name}";
    }
}
