using System.Text;
using Busline.Desktop;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Platform;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.scenes;

namespace Busline.EndToEnd;

/// <summary>
/// The layout check: every scene built as the game builds it (no window needed), every panel of it switched on in
/// turn, and every label's text measured with the fonts the window draws with against its box, at window sizes
/// from the smallest the game allows to wide and tall ones. A text that runs out of its box is reported.
/// </summary>
public sealed class TextFitTests
{
    /// <summary>The smallest window, the usual ones and the widest and tallest shapes the canvas takes.</summary>
    private static readonly (int Width, int Height)[] Sizes =
    {
        (DisplaySettings.MinWidth, DisplaySettings.MinHeight), (800, 600), (1280, 720), (1920, 1080), (2560, 1080), (1920, 1200),
    };

    /// <summary>How far a text may reach past its box, in window pixels (rounding).</summary>
    private const float Slack = 1f;

    /// <summary>
    /// A scene and the state it is walked in: what the saved game says, what is done once it is up, and texts that a
    /// label shows one of at a time (it is measured with each).
    /// </summary>
    private sealed record Case(string Name, string Scene, (string Key, int Value)[] Saved, Action<HeadlessHost>? Then = null,
        (string Label, string[] Texts)? Each = null);

    private static readonly (string, int)[] Profiled = { (PrefKeys.Profile, 1), (PrefKeys.Policy, 1), (PrefKeys.Avatar, 2), (PrefKeys.Cash, 500), (PrefKeys.Bus, 1) };

    private static (string, int)[] With(params (string, int)[] more) => Profiled.Concat(more).ToArray();

    /// <summary>The choice of steering holds a level's time until one is picked.</summary>
    private static void Steer(HeadlessHost host) => host.PressButton("SteerButtons");

    private static void OpenKeys(HeadlessHost host)
    {
        host.Click("SettingsButton");
        host.Click("ChangeKeysButton");
    }

    private static IEnumerable<Case> Build()
    {
        var none = Array.Empty<(string, int)>();
        yield return new Case("splash, first start", SceneNames.Splash, none);
        yield return new Case("main menu, first start", SceneNames.MainMenu, none);
        yield return new Case("main menu, profile without a face", SceneNames.MainMenu, none, h => h.Click("OKButton"));
        yield return new Case("main menu", SceneNames.MainMenu, Profiled);
        yield return new Case("main menu, keys screen waiting for a key", SceneNames.MainMenu, Profiled, h =>
        {
            OpenKeys(h);
            h.Click("RemapKey Accelerate");
        });
        yield return new Case("main menu, keys screen waiting for a gamepad button", SceneNames.MainMenu, Profiled, h =>
        {
            OpenKeys(h);
            h.Click("RemapPad Accelerate");
        });
        foreach (var (mode, name) in new[] { (PrefKeys.ModeHillDrive, "hill drive"), (PrefKeys.ModeCareer, "career"), (PrefKeys.ModeStunt, "stunt") })
            yield return new Case("level selection, " + name, SceneNames.LevelSelection, With((PrefKeys.Mode, mode)));
        yield return new Case("bus selection", SceneNames.CarSelection, With((PrefKeys.Mode, PrefKeys.ModeHillDrive)));
        var tips = LoadingTip.Career.Concat(LoadingTip.Hill).Concat(LoadingTip.Stunt).Concat(LoadingTip.General).ToArray();
        yield return new Case("loading, every tip", SceneNames.Loading, Profiled, Each: ("Tip", tips));

        var catalog = Busline.Game.world.data.ContentCatalog.Current;
        foreach (var (mode, key, scene, slots) in new[]
                 {
                     (PrefKeys.ModeHillDrive, PrefKeys.HillDriving, SceneNames.GamePlay, catalog.Hill),
                     (PrefKeys.ModeCareer, PrefKeys.Career, SceneNames.GamePlay, catalog.Career),
                     (PrefKeys.ModeStunt, PrefKeys.Stunt, SceneNames.GamePlay2, catalog.Stunt),
                 })
        {
            foreach (var slot in slots)
                if (slot.Level != null)
                    yield return new Case($"{key} level {slot.Number}", scene, With((PrefKeys.Mode, mode), (key, slot.Number)), Steer);
        }
    }

    private static readonly Case[] All = Build().ToArray();

    public static TheoryData<string> Cases()
    {
        var names = new TheoryData<string>();
        foreach (var c in All) names.Add(c.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_of_every_panel_fits_its_box_at_every_window_size(string name)
    {
        var c = Array.Find(All, x => x.Name == name)!;
        using var fonts = FontLibrary.ForMeasuring(new DiagnosticLog(TextWriter.Null));
        Assert.True(fonts.HasSystemFont, "no DejaVu font was found: the check measures with the fonts the window draws with");
        var walk = new Walk(new UIDrawer(fonts), c);
        walk.Run();
        Assert.True(walk.Problems.Count == 0, $"{walk.Problems.Count} texts run out of their boxes:\n" + string.Join("\n", walk.Problems.Values));
    }

    /// <summary>Shows each panel of one scene in turn and measures what is shown.</summary>
    private sealed class Walk
    {
        private readonly UIDrawer _drawer;
        private readonly Case _case;
        private readonly HeadlessHost _host;
        private readonly List<Label> _labels = new();
        private readonly List<SceneObject> _switched = new();

        /// <summary>One line per label and text that does not fit (its worst size).</summary>
        public readonly SortedDictionary<string, string> Problems = new(StringComparer.Ordinal);

        public Walk(UIDrawer drawer, Case c)
        {
            _drawer = drawer;
            _case = c;
            _host = new HeadlessHost(registerScenes: g => GameScenes.Register(g.Director));
        }

        public void Run()
        {
            try
            {
                Open();
                MeasureAll("as it opens");
                var panels = new List<SceneObject>();
                foreach (var root in _host.Scene.Roots) CollectPanels(root, underCanvas: false, panels);
                foreach (var panel in panels)
                {
                    if (panel.IsRemoved || panel.Scene != _host.Scene) continue;
                    ShowAlone(panel);
                    // A panel may move the game on (a level's end, a scene's load): the scene is built again for the next.
                    if (_host.Scene.Name != _case.Scene || _host.Context.Director.PendingLoad != null) Open();
                }
            }
            finally
            {
                _host.Dispose();
            }
        }

        /// <summary>Measures the shown labels, and the label of <see cref="Case.Each"/> with each of its texts.</summary>
        private void MeasureAll(string state)
        {
            Measure(state);
            if (_case.Each is not var (name, texts) || _host.Scene.Find(name)?.GetComponent<Label>() is not Label label || !label.IsShown) return;
            string shown = label.Text;
            foreach (var text in texts)
            {
                label.Text = text;
                Measure(state);
            }
            label.Text = shown;
        }

        private void Open()
        {
            foreach (var (key, value) in _case.Saved) _host.Context.Store.SetInt(key, value);
            _host.LoadScene(_case.Scene);
            _host.RunFrame();
            _case.Then?.Invoke(_host);
        }

        /// <summary>Every switched-off object under a canvas with a label in it: a panel, a tip, a badge.</summary>
        private static void CollectPanels(SceneObject obj, bool underCanvas, List<SceneObject> panels)
        {
            underCanvas |= obj.GetComponent<Canvas>() != null;
            if (underCanvas && !obj.ActiveSelf && obj.GetComponentInChildren<Label>(includeInactive: true) != null) panels.Add(obj);
            foreach (var child in obj.Children) CollectPanels(child, underCanvas, panels);
        }

        /// <summary>Switches the panel on (and what holds it), runs a frame so that it fills in its texts, measures, switches it off again.</summary>
        private void ShowAlone(SceneObject panel)
        {
            _switched.Clear();
            for (var o = panel; o != null; o = o.Parent)
                if (!o.ActiveSelf) _switched.Add(o);
            for (int i = _switched.Count - 1; i >= 0; i--) _switched[i].SetActive(true);
            _host.RunFrame();
            if (_host.Scene.Name == _case.Scene) MeasureAll(Path(panel) + " shown");
            foreach (var o in _switched)
                if (!o.IsRemoved) o.SetActive(false);
        }

        private void Measure(string state)
        {
            var context = _host.Context;
            foreach (var (w, h) in Sizes)
            {
                context.ScreenWidth = w;
                context.ScreenHeight = h;
                context.UI.Layout(_host.Scene);
                _labels.Clear();
                _host.Scene.GetComponents(_labels);
                foreach (var label in _labels)
                {
                    if (!label.IsShown || label.Color.A <= 0 || label.TextSpan.Length == 0) continue;
                    var text = _drawer.TextExtent(label, context.UI.Scale);
                    var box = label.ScreenRect;
                    if (text.X <= box.Width + Slack && text.Y <= box.Height + Slack) continue;
                    string key = Path(label.SceneObject) + " \"" + label.Text + "\"";
                    // The first state and size it runs over at (the smallest window first).
                    if (Problems.ContainsKey(key)) continue;
                    Problems[key] = $"{_case.Name}, {state}: {key} needs {text.X:0}x{text.Y:0} px, its box is {box.Width:0}x{box.Height:0} px"
                                    + $" (font size {label.FontSize:0}) at {w}x{h}";
                }
            }
        }

        private static string Path(SceneObject obj)
        {
            var path = new StringBuilder(obj.Name);
            for (var p = obj.Parent; p != null; p = p.Parent) path.Insert(0, p.Name + "/");
            return path.ToString();
        }
    }
}
