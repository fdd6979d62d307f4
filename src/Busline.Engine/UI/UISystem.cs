using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;

namespace Busline.Engine.UI;

/// <summary>
/// Lays out every canvas of the scene, hands pointer clicks to the topmost visible button under the pointer, and
/// lets keyboard and gamepad move between buttons and press them. It runs first in every frame (so a click's
/// operation runs before the start steps) and lays out again after the late steps, for drawing.
/// </summary>
public sealed class UISystem : IFrameHook
{
    /// <summary>
    /// Seconds of real time for held editing keys: a key held from time 0 acts at 0, then at 0.45,
    /// 0.495, 0.54 and so on, frame rate permitting.
    /// </summary>
    private const double RepeatDelay = 0.45;
    private const double RepeatInterval = 0.045;
    private const double StickRepeatDelay = 0.4;
    private const double StickRepeatInterval = 0.16;

    private readonly GameContext _context;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Scratch list for collecting canvases, emptied after use so that it keeps no references.
    /// </summary>
    private readonly List<Canvas> _found = new();
    private readonly List<UIElement> _drawList = new();
    /// <summary>
    /// Filled in layout order: a later entry lies above an earlier one.
    /// </summary>
    private readonly List<HitEntry> _hits = new();
    /// <summary>
    /// Scratch list, valid just for the navigation step that has called CollectReachable.
    /// </summary>
    private readonly List<UIElement> _reachable = new();
    private bool _canvasesDirty = true;
    private Scene? _scene;

    /// <summary>
    /// Holds a Button, a TextField or null; the two Focused properties rely on this to tell which
    /// kind has the focus.
    /// </summary>
    private UIElement? _focused;
    private Button? _hovered;
    /// <summary>
    /// The button on which the left mouse button went down, kept until release even while the
    /// pointer is elsewhere.
    /// </summary>
    private Button? _pointerPressed;
    /// <summary>
    /// Remembered for its pressed look alone; its click has already run by the time this is
    /// cleared.
    /// </summary>
    private Button? _keyPressed;
    /// <summary>
    /// The one editing key that may repeat; pressing another editing key takes its place.
    /// </summary>
    private Key _repeatKey;
    private double _nextRepeat;
    /// <summary>
    /// The direction the stick last gave, or zero once it is back near the centre, which lets the
    /// next push act at once.
    /// </summary>
    private Vector2 _stickDirection;
    private double _nextStickMove;
    private long _backFrame = -1;

    private readonly struct HitEntry
    {
        public HitEntry(UIRectangle rect, UIElement? target, SceneObject owner)
        {
            Rect = rect;
            Target = target;
            Owner = owner;
        }

        public UIRectangle Rect { get; }

        /// <summary>A button or text field, or null for an image that only blocks.</summary>
        public UIElement? Target { get; }

        public SceneObject Owner { get; }
    }

    public UISystem(GameContext context) => _context = context;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The visible canvas in canvas units: at least 1280x720.</summary>
    public Vector2 CanvasSize { get; private set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>The pointer in canvas units.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Images, text fields and labels to draw this frame, back to front.</summary>
    public IReadOnlyList<UIElement> DrawList => _drawList;

    /// <summary>Counts layouts (elements laid out in the latest one are shown).</summary>
    public long LayoutCount { get; private set; }

    public Button? FocusedButton => _focused as Button;

    public TextField? FocusedTextField => _focused as TextField;

    /// <summary>Keyboard or gamepad navigation is in use: the focused button shows it.</summary>
    public bool ShowFocus { get; private set; }

    /// <summary>Real seconds since the program started (caret blinking).</summary>
    public double RealTime => _context.Clock.RealTime;

    /// <summary>
    /// Sets a flag only; the scan waits for the next layout, so many changes in one frame cost one
    /// scan.
    /// </summary>
    internal void MarkCanvasesChanged() => _canvasesDirty = true;

    private double _keyPressesHeldUntil = double.NegativeInfinity;

    /// <summary>
    /// Lets Enter, Space and the pad's A press no button for the next <paramref name="seconds"/> of real time: a panel
    /// that comes up while the player is driving (and braking with the space bar) is not pressed by accident.
    /// </summary>
    public void HoldKeyPresses(double seconds) => _keyPressesHeldUntil = RealTime + seconds;

    /// <summary>True while <see cref="HoldKeyPresses"/> holds the key presses back.</summary>
    public bool KeyPressesHeld => RealTime < _keyPressesHeldUntil;

    /// <summary>
    /// Claims this frame's "go back" key (Esc or the gamepad's B) for one panel: true for the first claim in a frame,
    /// false for every later one, so that one press goes back one step even when several panels listen.
    /// </summary>
    public bool TakeBack()
    {
        if (_backFrame == _context.Clock.FrameCount) return false;
        _backFrame = _context.Clock.FrameCount;
        return true;
    }

    /// <summary>Whether a panel has already gone back in this frame.</summary>
    public bool BackTaken => _backFrame == _context.Clock.FrameCount;

    public Vector2 ToCanvas(Vector2 windowPixels) => windowPixels / Scale;

    public Vector2 ToWindow(Vector2 canvasPoint) => canvasPoint * Scale;

    /// <summary>Gives the keyboard focus to a button or text field (null: nobody).</summary>
    public void Focus(UIElement? element)
    {
        // Checked before any state changes, so a rejected element leaves the old focus in place.
        if (element != null && element is not Button && element is not TextField)
            throw new ArgumentException("Only buttons and text fields take the focus.", nameof(element));
        _focused = element;
        // Enter, Space and A press a focused button only while the focus is showing, so focusing a
        // button from code must turn it on.
        if (element is Button) ShowFocus = true;
        // A key still held from the previous element must be pressed again before it edits this
        // one.
        _repeatKey = Key.None;
    }

    void IFrameHook.BeginFrame(Scene scene)
    {
        // Layout has to come first: the pointer and navigation steps test against its rectangles.
        // The focus is read after the pointer step, so a click into a text field lets it take this
        // frame's typing.
        Layout(scene);
        HandlePointer();
        if (_focused is TextField field) HandleTextField(field);
        else HandleNavigation();
    }

    /// <summary>
    /// The layout count therefore rises more than once per frame; it numbers layouts, not frames.
    /// </summary>
    void IFrameHook.AfterLateUpdate(Scene scene) => Layout(scene);

    // ------------------------------------------------------------------ layout

    /// <summary>Lays out every active canvas of the scene for the current window size.</summary>
    public void Layout(Scene scene)
    {
        // The remembered elements belong to the previous scene, so they are dropped before
        // anything can act on them.
        if (scene != _scene)
        {
            _scene = scene;
            _canvasesDirty = true;
            _focused = null;
            _hovered = null;
            _pointerPressed = null;
            _keyPressed = null;
        }
        // A changed sort order does not need the dirty flag, because the order is checked even
        // when the list is kept.
        if (_canvasesDirty) CollectCanvases(scene);
        else EnsureSorted();

        int w = _context.ScreenWidth, h = _context.ScreenHeight;
        // The smaller ratio keeps the whole reference area visible, and the longer side gains
        // canvas units. A 1920x720 window gives min(1.5, 1) = 1 and a canvas of 1920x720;
        // 1920x1080 gives 1.5 and 1280x720. A window with no area falls back to scale 1, which
        // keeps ToCanvas from dividing by zero.
        Scale = w > 0 && h > 0 ? MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight) : 1f;
        CanvasSize = w > 0 && h > 0 ? new Vector2(w / Scale, h / Scale) : new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

        // Raised before elements are stamped with it, so whatever this pass does not reach keeps
        // an older number and stops counting as shown.
        LayoutCount++;
        _drawList.Clear();
        _hits.Clear();
        var root = new UIRectangle(0, 0, CanvasSize.X, CanvasSize.Y);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            LayoutObject(canvas.SceneObject, root, canvas, true);
        }

        // Must follow the loop, since being shown is judged by the stamps it has just written. A
        // button that is no longer interactable loses the focus here too.
        if (_focused != null && !IsUsable(_focused)) _focused = null;
        if (_hovered != null && !_hovered.IsShown) { _hovered.IsHovered = false; _hovered = null; }
    }

    private void CollectCanvases(Scene scene)
    {
        _canvasesDirty = false;
        _found.Clear();
        scene.GetComponents(_found);
        _canvases.Clear();
        for (int i = 0; i < _found.Count; i++)
        {
            var c = _found[i];
            // A canvas inside another is reached through its ancestor's tree; listing it as well
            // would lay it out twice.
            if (!c.Enabled || HasCanvasAncestor(c.SceneObject)) continue;
            _canvases.Add(c);
        }
        _found.Clear();
        SortCanvases();
    }

    private static bool HasCanvasAncestor(SceneObject obj)
    {
        for (var p = obj.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() != null) return true;
        return false;
    }

    private void EnsureSorted()
    {
        // One pass over neighbours is enough to prove the order, so an unchanged list is not
        // sorted again.
        for (int i = 1; i < _canvases.Count; i++)
            if (_canvases[i - 1].SortOrder > _canvases[i].SortOrder) { SortCanvases(); return; }
    }

    /// <summary>Stable insertion sort by sort order: equal orders keep scene order.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            // The strict comparison is what keeps equal orders in place; with >= they would swap.
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// Walks the tree depth first, adding an object before its children, so children draw over
    /// their parent and win hit tests. An inactive or removed object ends the walk for its whole
    /// subtree.
    /// </summary>
    private void LayoutObject(SceneObject obj, UIRectangle parentRect, Canvas canvas, bool isCanvasRoot)
    {
        if (!obj.ActiveInHierarchy || obj.IsRemoved) return;
        var comps = obj.Components;
        var rect = parentRect;
        // A canvas root takes the full screen rectangle even if it has a UIRect. Elsewhere the
        // first enabled UIRect decides, and an object without one passes its parent's rectangle on
        // to its children.
        if (!isCanvasRoot)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIRect r && r.Enabled) { rect = r.Resolve(parentRect); break; }
        }

        Button? button = null;
        TextField? field = null;
        bool blocks = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIElement e || !e.Enabled) continue;
            e.Rect = rect;
            e.ScreenRect = rect.Scaled(Scale);
            e.Canvas = canvas;
            e.ShownInLayout = LayoutCount;
            switch (e)
            {
                case Image im:
                    _drawList.Add(im);
                    if (im.BlocksPointer) blocks = true;
                    break;
                case Button b:
                    button ??= b;
                    break;
                case TextField f:
                    field ??= f;
                    break;
            }
        }
        // On one object the text field and the label draw over its image.
        if (field != null) _drawList.Add(field);
        // Labels need a second pass because components may come in any order, and a label listed
        // before its image would otherwise be drawn beneath it.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Label l && l.Enabled) _drawList.Add(l);

        // One entry at most per object: a button wins over a text field, and either over a
        // blocking image. Buttons that are not interactable are entered too, so they still cover
        // what lies behind them.
        if (button != null) _hits.Add(new HitEntry(rect, button, obj));
        else if (field != null) _hits.Add(new HitEntry(rect, field, obj));
        else if (blocks) _hits.Add(new HitEntry(rect, null, obj));

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) LayoutObject(children[i], rect, canvas, false);
    }

    // ------------------------------------------------------------------ hit testing

    /// <summary>
    /// The button or text field that a pointer at this canvas point reaches: the topmost element under it that takes
    /// the pointer; an image inside a button counts as the button. Null when nothing, or only a blocking image, is there.
    /// </summary>
    public UIElement? HitTest(Vector2 canvasPoint)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (!h.Rect.Contains(canvasPoint)) continue;
            if (h.Target != null) return h.Target;
            // The climb starts at the parent because an enabled button or field on the image's own
            // object would have been the entry's target. The owner's rectangle is not tested, so
            // an icon reaching past its button's edge still counts as the button. The nearest
            // canvas ends the climb.
            for (var p = h.Owner.Parent; p != null; p = p.Parent)
            {
                var b = p.GetComponent<Button>();
                if (b != null && b.Enabled) return b;
                var f = p.GetComponent<TextField>();
                if (f != null && f.Enabled) return f;
                if (p.GetComponent<Canvas>() != null) break;
            }
            // The search stops at the blocking image instead of going on to lower entries, which
            // is how a panel shields the buttons behind it.
            return null;
        }
        return null;
    }

    private bool IsUsable(UIElement e) => e.IsShown && (e is not Button b || b.Interactable);

    /// <summary>
    /// Testing the centre keeps navigation away from elements covered by a panel or another target.
    /// </summary>
    private bool IsReachable(UIElement e) => IsUsable(e) && HitTest(e.Rect.Center) == e;

    // ------------------------------------------------------------------ pointer

    private void HandlePointer()
    {
        var input = _context.Input;
        PointerPosition = ToCanvas(input.MousePosition);
        // Only the mark is hidden; the focused element stays, but the next direction key picks a
        // starting element afresh instead of moving from it.
        if (input.MouseDelta != Vector2.Zero) ShowFocus = false;

        var hit = HitTest(PointerPosition);
        var hoverButton = hit as Button;
        // The hit itself is kept, so a disabled button neither lights up nor lets the pointer
        // through.
        if (hoverButton != null && !hoverButton.Interactable) hoverButton = null;
        if (hoverButton != _hovered)
        {
            if (_hovered != null) _hovered.IsHovered = false;
            _hovered = hoverButton;
            if (_hovered != null) _hovered.IsHovered = true;
        }

        if (input.WasMousePressed(MouseButton.Left))
        {
            ShowFocus = false;
            _pointerPressed = hoverButton;
            // Pressing anywhere but on a text field takes the focus away, including a press on a
            // button.
            _focused = hit is TextField tf ? tf : null;
        }

        var pressed = _pointerPressed;
        if (pressed == null) return;
        // A button hidden or disabled while held is let go without a click.
        if (!pressed.IsShown || !pressed.Interactable)
        {
            pressed.IsPressed = false;
            _pointerPressed = null;
            return;
        }
        bool over = hit == pressed;
        // The second test ends the press even when no release was reported. Press and release
        // within one frame also click, as the press was recorded just above.
        if (input.WasMouseReleased(MouseButton.Left) || !input.IsMouseDown(MouseButton.Left))
        {
            // The press is cleared before the click, so the operation runs with the press already
            // over.
            pressed.IsPressed = false;
            _pointerPressed = null;
            if (over) pressed.Click();
            return;
        }
        // Dragging off the button lifts its pressed look and dragging back restores it, while the
        // press itself goes on.
        pressed.IsPressed = over;
    }

    // ------------------------------------------------------------------ keyboard and gamepad

    private static bool AltDown(InputState input) => input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);

    private static bool ShiftDown(InputState input) => input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);

    private void HandleNavigation()
    {
        var input = _context.Input;

        // A button pressed by key stays pressed-looking until the key is let go.
        if (_keyPressed != null && !(input.IsKeyDown(Key.Enter) || input.IsKeyDown(Key.Space) || input.IsButtonDown(GamepadButton.A)))
        {
            _keyPressed.IsPressed = false;
            _keyPressed = null;
        }

        if (input.WasKeyPressed(Key.Tab))
        {
            MoveSequential(ShiftDown(input) ? -1 : 1);
            return;
        }

        Vector2 dir = Vector2.Zero;
        bool fromArrows = false;
        if (input.WasKeyPressed(Key.Up)) { dir = -Vector2.UnitY; fromArrows = true; }
        else if (input.WasKeyPressed(Key.Down)) { dir = Vector2.UnitY; fromArrows = true; }
        else if (input.WasKeyPressed(Key.Left)) { dir = -Vector2.UnitX; fromArrows = true; }
        else if (input.WasKeyPressed(Key.Right)) { dir = Vector2.UnitX; fromArrows = true; }
        else if (input.WasButtonPressed(GamepadButton.DPadUp)) dir = -Vector2.UnitY;
        else if (input.WasButtonPressed(GamepadButton.DPadDown)) dir = Vector2.UnitY;
        else if (input.WasButtonPressed(GamepadButton.DPadLeft)) dir = -Vector2.UnitX;
        else if (input.WasButtonPressed(GamepadButton.DPadRight)) dir = Vector2.UnitX;
        else
        {
            dir = StickDirection(input);
            fromArrows = true;
        }

        if (dir != Vector2.Zero)
        {
            if (_focused != null && ShowFocus) MoveSpatial(dir);
            else StartNavigation(fromArrows);
            return;
        }

        bool press = (!AltDown(input) && (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space)))
                     || input.WasButtonPressed(GamepadButton.A);
        if (press && !KeyPressesHeld && _focused is Button b && ShowFocus && IsUsable(b))
        {
            b.IsPressed = true;
            _keyPressed = b;
            b.Click();
        }
    }

    /// <summary>The left stick as one of four directions, repeating while held.</summary>
    private Vector2 StickDirection(InputState input)
    {
        float x = input.GetAxis(GamepadAxis.LeftX), y = input.GetAxis(GamepadAxis.LeftY);
        Vector2 d = Vector2.Zero;
        // An axis must pass half its range, and the larger one wins: (0.8, 0.6) gives (1, 0). A
        // tie such as (0.7, 0.7) goes to the vertical, (0, 1).
        if (MathF.Abs(x) > 0.5f || MathF.Abs(y) > 0.5f)
            d = MathF.Abs(x) > MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0) : new Vector2(0, MathF.Sign(y));
        if (d == Vector2.Zero) { _stickDirection = Vector2.Zero; return Vector2.Zero; }
        double now = RealTime;
        if (d != _stickDirection)
        {
            _stickDirection = d;
            _nextStickMove = now + StickRepeatDelay;
            return d;
        }
        if (now >= _nextStickMove)
        {
            // Counted from now, not from the missed due time, so a slow frame does not lead to a
            // burst of moves.
            _nextStickMove = now + StickRepeatInterval;
            return d;
        }
        return Vector2.Zero;
    }

    private void CollectReachable()
    {
        _reachable.Clear();
        // Follows layout order, which thereby becomes the Tab order.
        for (int i = 0; i < _hits.Count; i++)
        {
            var t = _hits[i].Target;
            if (t != null && IsReachable(t)) _reachable.Add(t);
        }
    }

    private void StartNavigation(bool fromArrows)
    {
        CollectReachable();
        for (int i = 0; i < _reachable.Count; i++)
        {
            var e = _reachable[i];
            // Skips just the elements of such a canvas; a later element on another canvas can
            // still be chosen.
            if (fromArrows && e.Canvas != null && !e.Canvas.ArrowKeysStartNavigation) continue;
            _focused = e;
            ShowFocus = true;
            return;
        }
    }

    private void MoveSequential(int step)
    {
        CollectReachable();
        if (_reachable.Count == 0) return;
        int index = _focused == null ? -1 : _reachable.IndexOf(_focused);
        // With nothing reachable focused, Tab starts at the first element and Shift+Tab at the
        // last. Adding the count keeps the remainder from going negative: of 3 elements, stepping
        // back from 0 gives (0 - 1 + 3) % 3 = 2.
        int next = index < 0 ? (step > 0 ? 0 : _reachable.Count - 1) : (index + step + _reachable.Count) % _reachable.Count;
        _focused = _reachable[next];
        ShowFocus = true;
    }

    private void MoveSpatial(Vector2 dir)
    {
        if (_focused == null) return;
        CollectReachable();
        var from = _focused.Rect.Center;
        UIElement? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var e = _reachable[i];
            if (e == _focused) continue;
            var d = e.Rect.Center - from;
            float along = Vector2.Dot(d, dir);
            // Elements behind, level with or within one unit ahead of the current centre do not
            // count as lying in this direction.
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Sideways distance costs double, favouring elements straight ahead. Moving right, a
            // centre at (100, 0) scores 100 and beats a nearer one at (60, 30), which scores 60 +
            // 2 * 30 = 120. On equal scores the earlier element wins.
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = e; }
        }
        // With no candidate the focus stays put; unlike Tab, directions do not wrap round.
        if (best != null) _focused = best;
    }

    // ------------------------------------------------------------------ text field

    private void HandleTextField(TextField field)
    {
        var input = _context.Input;
        if (!field.IsShown) { _focused = null; return; }
        if (input.WasKeyPressed(Key.Tab))
        {
            MoveSequential(ShiftDown(input) ? -1 : 1);
            return;
        }
        if (input.WasKeyPressed(Key.Escape)) { _focused = null; return; }
        if (!AltDown(input) && input.WasKeyPressed(Key.Enter))
        {
            // The focus is released before submitting, so a focus set during Submit is not
            // overwritten.
            _focused = null;
            field.Submit();
            return;
        }

        // Typed text goes in first, so editing keys of the same frame act on the field with that
        // text handled.
        if (input.TypedText.Length > 0) field.Insert(input.TypedText);

        if (EditKey(input, Key.Backspace)) field.Backspace();
        if (EditKey(input, Key.Delete)) field.Delete();
        if (EditKey(input, Key.Left)) field.MoveCaretLeft();
        if (EditKey(input, Key.Right)) field.MoveCaretRight();
        if (input.WasKeyPressed(Key.Home)) field.MoveCaretHome();
        if (input.WasKeyPressed(Key.End)) field.MoveCaretEnd();
    }

    /// <summary>True on the press of an editing key and then repeatedly while it is held.</summary>
    private bool EditKey(InputState input, Key key)
    {
        double now = RealTime;
        if (input.WasKeyPressed(key))
        {
            _repeatKey = key;
            _nextRepeat = now + RepeatDelay;
            return true;
        }
        if (_repeatKey != key) return false;
        if (!input.IsKeyDown(key)) { _repeatKey = Key.None; return false; }
        if (now < _nextRepeat) return false;
        // Adding to the due time keeps an even pace: due at 1.000 and seen at 1.030, the next is
        // 1.045. Seen only at 1.100, that would already be past, so it restarts at 1.145 instead
        // of catching up.
        _nextRepeat += RepeatInterval;
        if (_nextRepeat < now) _nextRepeat = now + RepeatInterval;
        return true;
    }
}
