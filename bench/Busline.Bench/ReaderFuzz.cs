/*
 * Mutation fuzzing of two text readers: seed files are edited at random and each result is fed to
 * a function that names its outcome, "read" or "reported". The shared loop counts outcomes, treats
 * an exception that escapes that function as a finding, and lets some of the accepted texts join
 * the pool for later edits. One random generator drives every choice, so the same seed, seed files
 * and reader behaviour give the same sequence of texts. The exit code is 0 without findings, 1
 * with some, and 2 for a wrong command line.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Platform;
using Busline.Engine.UI;
using Busline.Game.foundations;

namespace Busline.Bench;

/// <summary>
/// Feeds the two text readers of the game mutated copies of real inputs (bench/Busline.Bench/fuzz/): the timed-input
/// script reader (each script that reads is also played on a headless game) and the settings reader. A bad input must
/// come back as a message; any other exception is a finding, saved with its input under the findings folder.
/// `fuzz script|settings [--inputs N] [--seed S] [--findings DIR]`.
/// </summary>
public static class ReaderFuzz
{
    private static readonly string[] ScriptWords =
    {
        "move", "point", "down", "up", "click", "key", "keydown", "keyup", "type", "pad", "padbutton", "padaxis",
        "left", "right", "middle", "on", "off", "A", "Enter", "F12", "W", "Go", "D1", "None", "Count", "LeftX",
        "RightTrigger", "DPadUp", "0", "1", "2", "7", "-1", "500", "999", "77", "2147483645", "2147483646", "2147483647",
        "2147483648", "99999999999", "-0", "0x10", "1e39", "-1e39", "NaN", "Infinity", "0.5", "1.0000001", "Left,Right",
        "\uff11", "#", "\t", "\r", "\n", " ", "\0", "😀",
    };

    /// <summary>
    /// Besides loose JSON punctuation, these hold 1e400, which is beyond a double's range, an
    /// escaped lone surrogate, property names in differing case, and runs of 200 and 70 opening
    /// brackets for deep nesting.
    /// </summary>
    private static readonly string[] SettingsWords =
    {
        "null", "true", "1e400", "-0", "{", "}", "[", "]", ":", ",", "\"", "\\", "\\u0000", "\\ud800", "//", "/*", "*/",
        "\"PrivacyPolicyUrl\"", "\"StorePageUrl\"", "\"moregamesurl\"", "\"PrivacyPageUrl\"", "\"\"", "\"  \"",
        "\"https://example.net/\"", "\uFEFF", "\n", " ", new string('[', 200), new string('{', 70),
    };

    /// <summary>Findings are saved as UTF-8 with any lone surrogate the mutations made replaced.</summary>
    private static readonly UTF8Encoding Lenient = new(false, false);

    public static int Run(string[] args)
    {
        // Main has already cut off the word "fuzz", so the target comes first and the options
        // follow in name and value pairs. With `script --seed 7`, i = 1 takes the name from index
        // 1 and the value from index 2.
        string which = args.Length > 0 ? args[0] : "";
        int inputs = 100_000, seed = 1;
        string findings = Path.Combine(Environment.CurrentDirectory, "fuzz-findings");
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--inputs": inputs = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--findings": findings = args[i + 1]; break;
                default: Console.Error.WriteLine($"unknown fuzz option {args[i]}"); return 2;
            }
        }
        // Each target saves into its own subfolder, because the finding numbers start at 001 in
        // every run and would otherwise overwrite the other target's files.
        return which switch
        {
            "script" => new ScriptTarget().Fuzz(Seeds("script"), ScriptWords, inputs, seed, Path.Combine(findings, "script")),
            "settings" => Fuzz(Seeds("settings"), SettingsWords, inputs, seed, Path.Combine(findings, "settings"), SettingsOnce, "settings"),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("fuzz script|settings [--inputs N] [--seed S] [--findings DIR]");
        return 2;
    }

    /// <summary>The real inputs the mutations start from.</summary>
    private static List<string> Seeds(string kind)
    {
        // The search climbs from the program's own folder, so the current directory does not
        // matter. The files are sorted because the file system promises no order, and a random
        // index must pick the same seed text in each run.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string folder = Path.Combine(dir.FullName, "bench", "Busline.Bench", "fuzz", kind);
            if (Directory.Exists(folder)) return Directory.GetFiles(folder).Order().Select(File.ReadAllText).ToList();
        }
        throw new DirectoryNotFoundException($"no fuzz/{kind} folder of seed inputs above {AppContext.BaseDirectory}");
    }

    /// <summary>One settings text: whatever the text, each address comes out either not set (empty) or one the game opens.</summary>
    private static string SettingsOnce(string text)
    {
        // The addresses are checked even when a problem was reported, since settings come back in
        // that case too. The exceptions thrown below are caught by the fuzz loop and so become
        // findings.
        var (settings, problem) = GameSettings.Parse(text);
        foreach (var address in new[] { settings.PrivacyPolicyUrl, settings.StorePageUrl, settings.MoreGamesUrl, settings.PrivacyPageUrl })
        {
            if (address == null) throw new InvalidOperationException("an address came out null");
            if (address.Length > 0 && !BrowserOpener.IsAllowed(address, out string reason))
                throw new InvalidOperationException($"an address the game would not open came out set ({reason})");
        }
        return problem == null ? "read" : "reported";
    }

    /// <summary>The script reader and a headless game to play what it read.</summary>
    private sealed class ScriptTarget
    {
        /// <summary>
        /// One game serves all the inputs, so what a script leaves behind can carry over to the
        /// next. A saved finding may therefore need the inputs before it to happen again.
        /// </summary>
        private readonly HeadlessHost _host = new();

        public ScriptTarget()
        {
            // The panel gives the scripts something to hit; its name "Go" is also in the script
            // dictionary.
            _host.Register("Fuzz", scene =>
            {
                var canvas = UIBuilder.Canvas(scene);
                UIBuilder.Panel(canvas, "Go", Anchor.Center, Vector2.Zero, new Vector2(200, 80), Engine.Rendering.Color.White);
            });
            _host.LoadScene("Fuzz");
        }

        public int Fuzz(List<string> seeds, string[] words, int inputs, int seed, string findings) =>
            ReaderFuzz.Fuzz(seeds, words, inputs, seed, findings, Once, "script");

        private string Once(string text)
        {
            InputScript script;
            // Only the parse is guarded. A FormatException counts as a proper report from the
            // reader, but the same exception while playing the script goes up to the loop as a
            // finding.
            try
            {
                script = InputScript.Parse(text, "fuzz");
            }
            catch (FormatException)
            {
                return "reported";
            }
            // Play it: every event at once, then a frame of the game over what it holds.
            script.Apply(script.LastFrame / 2, _host.Context);
            // The first call stops at half the script's length; this one passes the largest int,
            // so no frame number can lie beyond it.
            script.Apply(int.MaxValue, _host.Context);
            _host.RunFrame();
            return "read";
        }
    }

    private static int Fuzz(List<string> seeds, string[] words, int inputs, int seed, string findings, Func<string, string> once, string name)
    {
        var random = new Random(seed);
        // A copy, so that the pool can grow while seeds.Count still tells the number of real
        // inputs in the summary.
        var corpus = new List<string>(seeds);
        var outcomes = new Dictionary<string, int>();
        var kinds = new Dictionary<string, int>();
        int found = 0;
        var clock = Stopwatch.StartNew();
        for (int n = 0; n < inputs; n++)
        {
            string text = Mutate(corpus[random.Next(corpus.Count)], corpus, words, random);
            string outcome;
            try
            {
                outcome = once(text);
                // About one accepted text in eight joins the pool, until it holds 2000, so edits
                // can pile up on texts that still read. The draw happens only after the first two
                // tests pass, so a change in what the reader accepts shifts every later random
                // choice for the same seed.
                if (outcome == "read" && corpus.Count < 2000 && random.Next(8) == 0) corpus.Add(text);
            }
            catch (Exception e)
            {
                outcome = "unhandled";
                // Exceptions of one type with the same top stack line are counted as one kind.
                string kind = $"{e.GetType().Name} at {e.StackTrace?.Split('\n')[0].Trim()}";
                kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
                // Every finding is counted but only the first 50 are saved. The increment comes
                // before the block, so the names run from finding-001 to finding-050.
                if (found++ < 50)
                {
                    Directory.CreateDirectory(findings);
                    File.WriteAllText(Path.Combine(findings, $"finding-{found:D3}.txt"), text, Lenient);
                    File.WriteAllText(Path.Combine(findings, $"finding-{found:D3}.error"), e.ToString());
                }
            }
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }
        Console.WriteLine($"fuzz {name}: {inputs} inputs in {clock.Elapsed.TotalSeconds:F1} s from {seeds.Count} seeds (seed {seed}); " +
                          string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => $"{o.Key} {o.Value}")));
        foreach (var (kind, count) in kinds) Console.WriteLine($"  {count} x {kind}");
        if (found > 0) Console.WriteLine($"  inputs saved under {findings}");
        return found == 0 ? 0 : 1;
    }

    /// <summary>One to four edits: a word swapped, inserted or cut, a character changed, lines repeated or spliced.</summary>
    private static string Mutate(string text, List<string> corpus, string[] words, Random random)
    {
        var b = new StringBuilder(text);
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits; e++)
        {
            // The place may equal the length, which lets an edit append; cases that index a
            // character must pull it back by one.
            int at = b.Length == 0 ? 0 : random.Next(b.Length + 1);
            switch (random.Next(7))
            {
                case 0: // replace the word at a place by a dictionary word
                {
                    // In "click Go" with at = 7, start goes back to 6 and end on to 8, so "Go" is
                    // replaced. Between two blanks both stay put and the word is just inserted.
                    int start = at, end = at;
                    while (start > 0 && !char.IsWhiteSpace(b[start - 1])) start--;
                    while (end < b.Length && !char.IsWhiteSpace(b[end])) end++;
                    b.Remove(start, end - start).Insert(start, words[random.Next(words.Length)]);
                    break;
                }
                case 1: b.Insert(at, words[random.Next(words.Length)]); break;
                // The space goes in first and the word before it: "7" at 6 in "click Go" gives
                // "click 7 Go", where the case above gives "click 7Go".
                case 2: b.Insert(at, ' ').Insert(at, words[random.Next(words.Length)]); break;
                case 3: // a character changed to any other
                    // Half the draws stay within ASCII; the others range up to 0xFFFE and can
                    // leave a lone surrogate.
                    if (b.Length > 0) b[Math.Min(at, b.Length - 1)] = (char)random.Next(random.Next(2) == 0 ? 128 : 0xFFFF);
                    break;
                case 4: // a stretch cut
                    // The cut is 1 to 16 characters, limited to what is left: with length 10 and
                    // at = 8, at most 2.
                    if (b.Length > 0) { int len = Math.Min(b.Length - Math.Min(at, b.Length - 1), 1 + random.Next(16)); b.Remove(Math.Min(at, b.Length - 1), len); }
                    break;
                case 5: // a line repeated somewhere else
                {
                    var lines = b.ToString().Split('\n');
                    string line = lines[random.Next(lines.Length)];
                    b.Insert(at, line + "\n");
                    break;
                }
                default: // spliced with another input
                {
                    // Keeps this text up to at and adds the other's tail from cut: "abcdef" at 3
                    // with "uvwxyz" cut at 4 gives "abcyz". A cut at the other's end only shortens
                    // this text.
                    string other = corpus[random.Next(corpus.Count)];
                    int cut = random.Next(other.Length + 1);
                    b.Length = Math.Min(at, b.Length);
                    b.Append(other, cut, other.Length - cut);
                    break;
                }
            }
        }
        return b.ToString();
    }
}
