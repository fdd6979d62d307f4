/*
 * Checks that damaged JSON content is either read or turned down with a fault, without an
 * exception getting out. Run gathers the real files as seeds, then for each input picks one,
 * passes it through Mutate and hands the text to the reader for its kind; Build and BuildWorld
 * turn accepted levels and worlds into scenes on one shared HeadlessHost. A single Random drives
 * the picking, the mutations and the sampling of faults, so an input can be reached again only by
 * running from the start with the same seed and files. The exit code is 0 only when nothing was
 * thrown.
 */
using System.Diagnostics;
using System.Text;
using Busline.Driving.Vehicle;
using Busline.Engine.Hosting;
using Busline.Game.world;
using Busline.Game.world.data;

namespace Busline.Bench;

/// <summary>
/// Fuzzes the content loader: mutates the repository's own level, world and bus files (bytes flipped, cut, copied,
/// numbers swapped for extreme ones, fields dropped or doubled) and feeds each result to the loader. Any exception
/// that escapes is a finding; a level the loader accepts is also built into a scene, which must not throw either.
/// `content-fuzz [inputs] [seed]`, 100,000 inputs by default.
/// </summary>
public static class ContentFuzz
{
    /// <summary>
    /// Raw JSON fragments, pasted in without regard to syntax. Some parse but strain the number
    /// types: 1e39 is beyond a float, and 2147483648 is one more than the largest int. NaN is not
    /// valid JSON at all.
    /// </summary>
    private static readonly string[] Tokens =
    {
        "null", "true", "false", "0", "-1", "1e39", "-1e39", "1e308", "NaN", "\"\"", "[]", "{}", "[[]]", "\"x\"", "99999",
        "-99999", "0.0001", "2147483648", "\"career\"", "\"city\"", "\"DepotStop\"", "\"Passenger:9999\"", "\"Passenger:-1\"",
        "[1,2]", "[1,2,3]", "[1,2,3,4,5]", "\"\\u0000\"", "\"../../etc\"",
    };

    public static int Run(string[] args)
    {
        int inputs = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        int seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
        string folder = FindContent();
        var seeds = new List<(string Kind, string Name, string Text)>();
        foreach (var f in Directory.GetFiles(Path.Combine(folder, "levels"), "*.json")) seeds.Add(("level", Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)));
        foreach (var f in Directory.GetFiles(Path.Combine(folder, "worlds"), "*.json")) seeds.Add(("world", Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)));
        seeds.Add(("buses", "buses", File.ReadAllText(Path.Combine(folder, "buses.json"))));

        var real = ContentLoader.Load(folder);
        // The unmutated content has to load without faults first, because mutated levels are read
        // against its worlds.
        if (real.Faults.Count > 0) { Console.Error.WriteLine("the repository's content has faults: " + real.Faults[0]); return 1; }
        var broken = new HashSet<string>();
        var random = new Random(seed);
        int accepted = 0, rejected = 0, built = 0, findings = 0;
        var kinds = new Dictionary<string, int>();
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost();
        // The process id keeps runs that go on at the same time out of each other's folder.
        var busFolder = Path.Combine(Path.GetTempPath(), "busline-fuzz-" + Environment.ProcessId);
        Directory.CreateDirectory(busFolder);
        var samples = new List<string>();

        for (int i = 0; i < inputs; i++)
        {
            var (kind, name, text) = seeds[random.Next(seeds.Count)];
            string input = Mutate(text, random);
            var faults = new List<string>();
            try
            {
                switch (kind)
                {
                    case "level":
                        var parts = name.Split('-');
                        // The file name supplies the mode and number: "career-3" gives "career"
                        // and 3. A name of another shape throws here and is counted as a finding.
                        int number = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                        var level = ContentLoader.ReadLevel(input, "content/levels/" + name + ".json", parts[0], number, real.Worlds, broken, faults);
                        if (level != null)
                        {
                            accepted++;
                            // A level the loader lets through must build.
                            if (built < 20_000)
                            {
                                // Counted as accepted before building and as built after it, so a
                                // level whose build throws shows up in the first count but not the
                                // second.
                                Build(host, level);
                                built++;
                            }
                        }
                        else rejected++;
                        break;
                    case "world":
                        var world = ContentLoader.ReadWorld(input, "content/worlds/" + name + ".json", name, faults);
                        // Worlds are built without a cap, yet they raise the same counter that
                        // stops level building at 20,000.
                        if (world != null) { accepted++; BuildWorld(host, world); built++; }
                        else rejected++;
                        break;
                    default:
                        // Load takes a folder rather than text, so the mutated bus file goes
                        // through the disk, alone in its folder.
                        File.WriteAllText(Path.Combine(busFolder, "buses.json"), input);
                        var c = ContentLoader.Load(busFolder);
                        // However damaged the file, Load must still return at least one bus; an
                        // empty list is thrown as a finding.
                        if (c.Buses.Count == 0) throw new InvalidOperationException("no buses");
                        accepted++;
                        break;
                }
                // Keeps up to 8 example faults, each with a 1 in 2000 chance. The draw happens
                // only for inputs with faults, so a change in what the loader reports also shifts
                // the inputs that follow.
                if (faults.Count > 0 && samples.Count < 8 && random.Next(2000) == 0) samples.Add(faults[0]);
                foreach (var f in faults)
                {
                    // Every fault names its file.
                    if (!f.StartsWith("content/", StringComparison.Ordinal)) throw new InvalidOperationException("a fault without its file: " + f);
                }
            }
            catch (Exception e)
            {
                findings++;
                // Exceptions of the same type with the same top stack line count as one kind. Only
                // the first of each kind is printed and saved, numbered by the order in which
                // kinds appear.
                string key = e.GetType().Name + " " + (e.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "");
                kinds[key] = kinds.GetValueOrDefault(key) + 1;
                if (kinds[key] == 1)
                {
                    Console.WriteLine($"finding {findings} ({kind} {name}): {e.GetType().Name}: {e.Message}");
                    Console.WriteLine(e.StackTrace);
                    File.WriteAllText($"fuzz-finding-{kinds.Count}.json", input);
                }
            }
        }
        Directory.Delete(busFolder, recursive: true);
        foreach (var sample in samples) Console.WriteLine("  e.g. " + sample);
        Console.WriteLine($"content-fuzz: {inputs} inputs in {clock.Elapsed.TotalSeconds:F1} s, {accepted} accepted ({built} built), {rejected} rejected with a fault, {findings} unhandled exceptions in {kinds.Count} kinds");
        return findings == 0 ? 0 : 1;
    }

    private static void Build(HeadlessHost host, LevelData level)
    {
        // Nothing is caught here, so whatever building throws reaches Run and is recorded against
        // the current input.
        host.Register("fuzz", s =>
        {
            BusFactory.CreateDrivingCamera(s);
            BusFactory.CreateControlsOverlay(s);
            LevelBuilder.Build(s.CreateObject("level"), level);
        });
        host.LoadScene("fuzz");
    }

    private static void BuildWorld(HeadlessHost host, WorldData world)
    {
        host.Register("fuzz-world", s => WorldBuilder.Build(s.CreateObject("world"), world));
        host.LoadScene("fuzz-world");
    }

    /// <summary>
    /// Applies one to four random edits in a row, each to the result of the one before, and stops
    /// early if the text becomes empty.
    /// </summary>
    private static string Mutate(string text, Random r)
    {
        var sb = new StringBuilder(text);
        int rounds = 1 + r.Next(4);
        for (int k = 0; k < rounds && sb.Length > 0; k++)
        {
            int at = r.Next(sb.Length);
            switch (r.Next(8))
            {
                case 0: sb[at] = (char)r.Next(32, 127); break;
                case 1: sb.Remove(at, Math.Min(r.Next(1, 40), sb.Length - at)); break;
                case 2:
                    int len = Math.Min(r.Next(1, 200), sb.Length - at);
                    sb.Insert(r.Next(sb.Length), sb.ToString(at, len));
                    break;
                case 3: sb.Length = at; break;
                case 4:
                case 5:
                {
                    // Swap a number or a string value for a token.
                    int start = NextValue(sb, at);
                    if (start < 0) break;
                    int end = start;
                    // The scan ends at the next quote, even an escaped one. An unclosed string
                    // leaves end one past the text, which the Min below pulls back.
                    if (sb[start] == '"') { end = start + 1; while (end < sb.Length && sb[end] != '"') end++; end++; }
                    else while (end < sb.Length && "-+.eE0123456789".IndexOf(sb[end]) >= 0) end++;
                    end = Math.Min(end, sb.Length);
                    // With 12 in "a": 12, the digits are replaced. A value starting with [, { or t
                    // has end equal to start, so nothing is removed and the token lands in front
                    // of it.
                    sb.Remove(start, end - start).Insert(start, Tokens[r.Next(Tokens.Length)]);
                    break;
                }
                case 6:
                {
                    // Drop one "field": value pair up to the next comma.
                    int q = sb.ToString().IndexOf("\":", at, StringComparison.Ordinal);
                    if (q < 0) break;
                    int open = sb.ToString().LastIndexOf('"', Math.Max(0, q - 1));
                    int comma = sb.ToString().IndexOf(',', q);
                    // For {"a": 1, "b": 2} from position 0, open is 1 and comma is 7, leaving {
                    // "b": 2}. An array value is cut at its first inner comma, and without a later
                    // comma nothing changes.
                    if (open >= 0 && comma > open) sb.Remove(open, comma - open + 1);
                    break;
                }
                default:
                    sb.Insert(at, Tokens[r.Next(Tokens.Length)]);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Returns the index of the first non-space character after the next colon at or after from, or
    /// -1 if there is none. It doesn't wrap round, and a colon inside a string counts too.
    /// </summary>
    private static int NextValue(StringBuilder sb, int from)
    {
        for (int i = from; i < sb.Length - 1; i++)
            if (sb[i] == ':')
            {
                int j = i + 1;
                while (j < sb.Length && sb[j] == ' ') j++;
                return j < sb.Length ? j : -1;
            }
        return -1;
    }

    /// <summary>
    /// Climbs from the program's folder to the one holding Busline.sln; failing that, it falls back
    /// to a content folder beside the program.
    /// </summary>
    private static string FindContent()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Busline.sln"))) dir = dir.Parent;
        return dir != null ? Path.Combine(dir.FullName, "content") : Path.Combine(AppContext.BaseDirectory, "content");
    }
}
