using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.UI;

/// <summary>
/// Runs the interface of one world: at the start of a frame it routes the pointer and the keys to the
/// elements drawn last frame (what the player saw); after animation it steps the tweens; at the end of
/// the frame it lays out and draws every canvas into <see cref="Output"/>. A steady screen allocates nothing.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private struct HitEntry
    {
        public RectTransform Element;
        public RectF Rect;
    }

    private struct NavEntry
    {
        public Selectable Selectable;
        public RectF Rect;
        public int Root;
    }

    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> drawOrder = [];
    private readonly List<HitEntry> hits = new(256);
    private readonly List<NavEntry> navigation = new(64);
    private readonly UiDrawContext draw = new();
    private readonly PointerEventData pointer = new();

    private RectTransform? pressTarget;
    private IPointerDownHandler? downHandler;
    private IPointerClickHandler? clickHandler;
    private IDragHandler? dragHandler;
    private Vector2 lastPointer;
    private bool dragging;
    private int topNavigationRoot = -1;

    public static UiSystem For(World world) => world.GetSystem<UiSystem>() ?? world.AddSystem(new UiSystem());

    /// <summary>Runs after the input devices are polled and after other end-of-frame work.</summary>
    public override int Order => 100;

    /// <summary>Where the interface is drawn; the renderer replays it over the 3D picture.</summary>
    public Canvas2D Output { get; set; } = new();
    /// <summary>Clear <see cref="Output"/> before drawing (off when others draw into the same list first).</summary>
    public bool ClearOutputEachFrame { get; set; } = true;
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public ITextMetrics Metrics { get; set; } = EstimatedTextMetrics.Instance;
    public IUiInput? Input { get; set; }
    public IWorldProjector? WorldProjector { get; set; }
    public Tweener Tweens { get; } = new();
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 6f;

    /// <summary>The pointer is over an element or a press that began on one is held: the game should ignore it.</summary>
    public bool PointerOverUi { get; private set; }
    /// <summary>A text field takes the keys: the game should ignore them.</summary>
    public bool KeyboardCaptured { get; private set; }
    /// <summary>The back key went down this frame and no control used it (closing a list, ending an edit).</summary>
    public bool BackPressed { get; private set; }
    /// <summary>The topmost element under the pointer at the start of this frame.</summary>
    public RectTransform? Hovered { get; private set; }
    public Selectable? Focused { get; private set; }
    /// <summary>Focus came from the keys or the gamepad, so it is drawn.</summary>
    public bool FocusVisible { get; private set; }
    /// <summary>An open pop-up (a drop-down list) that the back key closes first.</summary>
    internal Dropdown? OpenPopup { get; set; }
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    public override void BeginFrame()
    {
        BackPressed = false;
        KeyboardCaptured = false;
        if (Input is null && World.GetSystem<InputSystem>() is { } devices) Input = new InputSystemUiInput(devices);
        if (Input is null)
        {
            PointerOverUi = false;
            Hovered = null;
            return;
        }
        if (Input is InputSystemUiInput fromDevices) fromDevices.Refresh(World.Clock.RealtimeSinceStartup);
        RoutePointer(Input);
        RouteKeys(Input);
        if (Input is InputSystemUiInput source)
        {
            // The game must not see a click meant for a button, nor letters typed into a field.
            if (PointerOverUi) source.Source.ConsumeByInterface();
            source.Source.KeyboardCaptured = KeyboardCaptured;
        }
    }

    public override void Animate(float dt) => Tweens.Step(dt, World.Clock.UnscaledDeltaTime);

    public override void EndFrame()
    {
        FollowRenderer();
        LayoutAndDraw();
    }

    /// <summary>
    /// Draw into the renderer's canvas, measure with its font and follow the window's size (on by default;
    /// tests and tools that own the output turn it off).
    /// </summary>
    public bool UseRenderer { get; set; } = true;

    private void FollowRenderer()
    {
        if (!UseRenderer) return;
        var render = World.GetSystem<RenderSystem>();
        if (render is null) return;
        Output = render.Canvas;
        ClearOutputEachFrame = false; // the renderer clears it at the start of the frame
        Metrics = render.TextMetrics;
        ScreenSize = new Vector2(Platform.Screen.Width, Platform.Screen.Height);
        WorldProjector ??= new CameraProjector(() => ScreenSize);
    }

    // --- focus -----------------------------------------------------------------------------

    public void SetFocus(Selectable? selectable, bool visible)
    {
        if (selectable == Focused)
        {
            FocusVisible = visible && selectable is not null;
            return;
        }
        var old = Focused;
        Focused = selectable;
        FocusVisible = visible && selectable is not null;
        old?.OnFocusLost();
        selectable?.OnFocusGained();
    }

    // --- pointer -----------------------------------------------------------------------------

    /// <summary>The topmost element that catches the pointer at a screen point, from the last drawn frame.</summary>
    public RectTransform? HitTest(Vector2 screen)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (!h.Rect.Contains(screen)) continue;
            if (!h.Element.IsAlive() || !h.Element.GameObject.ActiveInHierarchy) continue;
            return h.Element;
        }
        return null;
    }

    private void RoutePointer(IUiInput input)
    {
        var pos = input.PointerPosition;
        pointer.Delta = pos - lastPointer;
        pointer.ScrollDelta = 0;

        // Presses and releases go where they happened, in order: a quick click between two frames
        // (a touchpad tap) counts, and one let go just before the pointer moved on still hits its button.
        int edges = input.PointerEdgeCount;
        for (int i = 0; i < edges; i++)
        {
            var (down, at) = input.PointerEdgeAt(i);
            if (down) PressAt(at);
            else ReleaseAt(at);
        }
        if (edges == 0 && input.PointerPressed) PressAt(pos);

        Hovered = HitTest(pos);
        pointer.Position = pos;
        pointer.Target = Hovered;
        if (input.PointerHeld && pressTarget is not null) DragTo(pos);

        if (edges == 0 && input.PointerReleased) ReleaseAt(pos);

        if (input.ScrollDelta != 0)
        {
            pointer.ScrollDelta = input.ScrollDelta;
            FindHandler<IScrollHandler>(Hovered)?.OnScroll(pointer);
        }
        lastPointer = pos;
        PointerOverUi = Hovered is not null || pressTarget is not null;
    }

    private void PressAt(Vector2 at)
    {
        var hit = HitTest(at);
        pointer.Position = at;
        pointer.Target = hit;
        pressTarget = hit;
        pointer.PressPosition = at;
        dragging = false;
        pointer.Dragging = false;
        downHandler = FindHandler<IPointerDownHandler>(hit);
        clickHandler = FindHandler<IPointerClickHandler>(hit);
        dragHandler = FindHandler<IDragHandler>(hit);
        var selected = FindHandler<Selectable>(hit);
        if (selected is not null && !selected.IsInteractable()) selected = null;
        if (selected is null || !IsInsidePopup(selected)) ClosePopupUnless(selected);
        SetFocus(selected, false);
        downHandler?.OnPointerDown(pointer);
    }

    /// <summary>A held press moved to <paramref name="at"/>: starts or continues a drag.</summary>
    private void DragTo(Vector2 at)
    {
        pointer.Position = at;
        if (!dragging && Alive(dragHandler) && Vector2.Distance(at, pointer.PressPosition) > DragThreshold)
        {
            dragging = true;
            pointer.Dragging = true;
            (dragHandler as IBeginDragHandler)?.OnBeginDrag(pointer);
        }
        if (dragging && at != lastPointer && Alive(dragHandler)) dragHandler!.OnDrag(pointer);
    }

    private void ReleaseAt(Vector2 at)
    {
        // A drag follows the pointer up to where it was let go.
        if (pressTarget is not null && Alive(dragHandler)) DragTo(at);
        var hit = HitTest(at);
        pointer.Position = at;
        pointer.Target = hit;
        if (Alive(downHandler) && downHandler is IPointerUpHandler up) up.OnPointerUp(pointer);
        if (!dragging && Alive(clickHandler) && FindHandler<IPointerClickHandler>(hit) == clickHandler) clickHandler!.OnPointerClick(pointer);
        if (dragging && Alive(dragHandler)) (dragHandler as IEndDragHandler)?.OnEndDrag(pointer);
        pressTarget = null;
        downHandler = null;
        clickHandler = null;
        dragHandler = null;
        dragging = false;
        pointer.Dragging = false;
    }

    private static bool Alive(object? handler) => handler is Component c && c.IsAlive() && c.GameObject.ActiveInHierarchy;

    /// <summary>The first live component of type <typeparamref name="T"/> on the element or above it.</summary>
    public static T? FindHandler<T>(RectTransform? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not T handler || c.IsDestroyed) continue;
                if (c is Behaviour { IsActiveAndEnabled: false }) continue;
                return handler;
            }
            if (t.GameObject.GetComponent<Canvas>() is { IsRoot: true }) break;
        }
        return null;
    }

    private bool IsInsidePopup(Selectable s) => OpenPopup is { } p && p.IsPartOfList(s);

    private void ClosePopupUnless(Selectable? s)
    {
        if (OpenPopup is null || s == OpenPopup) return;
        if (OpenPopup.IsAlive()) OpenPopup.Hide();
        OpenPopup = null;
    }

    // --- keys ----------------------------------------------------------------------------------

    private void RouteKeys(IUiInput input)
    {
        if (Focused is not null && (!Focused.IsAlive() || !Focused.GameObject.ActiveInHierarchy || !Focused.IsInteractable()))
            SetFocus(null, false);
        if (OpenPopup is not null && !OpenPopup.IsAlive()) OpenPopup = null;

        // Focus left on a control under a newly opened window must not press it blindly.
        if (Focused is { CapturesKeyboard: false } && topNavigationRoot >= 0 && IndexOfFocused() < 0) SetFocus(null, false);

        if (Focused is { CapturesKeyboard: true } editor)
        {
            KeyboardCaptured = true;
            editor.OnKeyboard(input);
            return;
        }

        if (input.KeyPressed(UiKey.Cancel))
        {
            if (OpenPopup is not null)
            {
                var popup = OpenPopup;
                OpenPopup = null;
                popup.Hide();
                SetFocus(popup, true);
            }
            else if (Focused is null || !Focused.OnCancel()) BackPressed = true;
        }

        if (input.KeyPressed(UiKey.Up)) Move(new Vector2(0, -1), UiKey.Up);
        if (input.KeyPressed(UiKey.Down)) Move(new Vector2(0, 1), UiKey.Down);
        if (input.KeyPressed(UiKey.Left)) Move(new Vector2(-1, 0), UiKey.Left);
        if (input.KeyPressed(UiKey.Right)) Move(new Vector2(1, 0), UiKey.Right);
        if (input.KeyPressed(UiKey.Tab)) MoveNext(input.ShiftHeld ? -1 : 1);
        if (input.KeyPressed(UiKey.Submit) && Focused is not null)
        {
            FocusVisible = true;
            Focused.OnSubmit();
        }
    }

    private void Move(Vector2 direction, UiKey key)
    {
        // After a click the focus is hidden: the first arrow only shows where it is.
        if (Focused is not null && !FocusVisible && IndexOfFocused() >= 0)
        {
            FocusVisible = true;
            return;
        }
        if (Focused is not null && Focused.OnMove(key)) return;
        int current = IndexOfFocused();
        if (current < 0)
        {
            FocusFirst();
            return;
        }
        var from = navigation[current].Rect.Center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < navigation.Count; i++)
        {
            var n = navigation[i];
            if (i == current || n.Root != navigation[current].Root || !InOpenPopup(n.Selectable)) continue;
            var d = n.Rect.Center - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best >= 0) SetFocus(navigation[best].Selectable, true);
        else FocusVisible = true;
    }

    private void MoveNext(int step)
    {
        int current = IndexOfFocused();
        if (current < 0) { FocusFirst(); return; }
        int root = navigation[current].Root;
        for (int k = 1; k <= navigation.Count; k++)
        {
            int i = ((current + step * k) % navigation.Count + navigation.Count) % navigation.Count;
            if (navigation[i].Root == root) { SetFocus(navigation[i].Selectable, true); return; }
        }
    }

    /// <summary>While a list is open, the keys move only among its options.</summary>
    private bool InOpenPopup(Selectable s) => OpenPopup is null || !OpenPopup.IsAlive() || OpenPopup.IsPartOfList(s);

    private int IndexOfFocused()
    {
        if (Focused is null) return -1;
        for (int i = 0; i < navigation.Count; i++)
            if (navigation[i].Selectable == Focused && navigation[i].Root == topNavigationRoot) return i;
        return -1;
    }

    /// <summary>Focuses the top-left control of the topmost canvas that has controls.</summary>
    private void FocusFirst()
    {
        int best = -1;
        for (int i = 0; i < navigation.Count; i++)
        {
            if (navigation[i].Root != topNavigationRoot || !InOpenPopup(navigation[i].Selectable)) continue;
            if (best < 0) { best = i; continue; }
            var a = navigation[i].Rect;
            var b = navigation[best].Rect;
            if (a.Y < b.Y - 4f || (MathF.Abs(a.Y - b.Y) <= 4f && a.X < b.X)) best = i;
        }
        if (best >= 0) SetFocus(navigation[best].Selectable, true);
    }

    // --- layout and drawing --------------------------------------------------------------------

    /// <summary>Lays out and draws every canvas; runs at the end of each frame (tests may call it directly).</summary>
    public void LayoutAndDraw()
    {
        if (ClearOutputEachFrame) Output.Clear();
        hits.Clear();
        navigation.Clear();
        topNavigationRoot = -1;
        SortCanvases();
        draw.Output = Output;
        draw.Metrics = Metrics;
        draw.RealTime = World?.Clock.RealtimeSinceStartup ?? 0;
        var screenRect = new RectF(0, 0, ScreenSize.X, ScreenSize.Y);
        for (int i = 0; i < drawOrder.Count; i++)
        {
            var canvas = drawOrder[i];
            if (!canvas.TryGetMapping(out var origin, out float scale)) continue;
            var scaler = canvas.GetComponent<CanvasScaler>();
            draw.MinimumFontPixels = scaler?.MinimumFontPixelsFor(ScreenSize) ?? 0f;
            var root = canvas.RectTransform;
            Visit(root, canvas.RootRect(), origin, scale, Vector2.One, Vector2.Zero, 1f, screenRect, true, true, i);
        }
    }

    private void SortCanvases()
    {
        drawOrder.Clear();
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (!canvases[i].IsAlive()) canvases.RemoveAt(i);
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.IsRoot) drawOrder.Add(c);
        // Insertion sort: stable, allocation-free, and nearly sorted input is the usual case.
        for (int i = 1; i < drawOrder.Count; i++)
        {
            var item = drawOrder[i];
            int j = i - 1;
            while (j >= 0 && Compare(drawOrder[j], item) > 0)
            {
                drawOrder[j + 1] = drawOrder[j];
                j--;
            }
            drawOrder[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.serial.CompareTo(b.serial);
    }

    private void Visit(RectTransform rt, RectF parentRect, Vector2 origin, float scale, Vector2 k, Vector2 o, float alpha,
        RectF clip, bool interactable, bool blocks, int root)
    {
        var go = rt.GameObject;
        rt.Resolve(parentRect);
        var group = go.GetComponent<LayoutGroup>();
        if (group is not null && group.IsActiveAndEnabled && group.Arrange()) rt.Resolve(parentRect);
        var rect = rt.CachedRect;

        var selectable = go.GetComponent<Selectable>();
        var ls = go.Transform.LocalScale;
        var s2 = new Vector2(ls.X, ls.Y);
        if (selectable is not null) s2 *= selectable.visualScale;
        if (s2 != Vector2.One)
        {
            var pivot = rect.Position + rt.Pivot * rect.Size;
            o += k * pivot * (Vector2.One - s2);
            k *= s2;
        }
        var drawnPos = rect.Position * k + o;
        var drawnSize = rect.Size * k;
        var screen = new RectF(origin.X + drawnPos.X * scale, origin.Y - (drawnPos.Y + drawnSize.Y) * scale, drawnSize.X * scale, drawnSize.Y * scale);

        var cg = go.GetComponent<CanvasGroup>();
        if (cg is not null)
        {
            alpha *= MathX.Clamp01(cg.Alpha);
            interactable &= cg.Interactable;
            blocks &= cg.BlocksRaycasts;
        }
        if (alpha <= 0.002f) return;

        draw.Rect = screen;
        draw.Alpha = alpha;
        draw.PixelsPerUnit = scale * MathF.Abs(k.Y);
        draw.Clip = clip;
        draw.FocusVisible = FocusVisible && selectable is not null && selectable == Focused;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled || g.drawFailed) continue;
            try { g.OnDraw(draw); }
            catch (Exception e) when (!Diagnostics.StrictMode.On)
            {
                // One broken graphic must not blank the whole interface: report it once and skip it.
                g.drawFailed = true;
                Diagnostics.Log.Exception(e, $"[UI] {g.GetType().Name} on \"{g.Name}\" failed to draw and is hidden");
            }
            if (g.RaycastTarget && blocks)
            {
                var hitRect = screen.Intersect(clip);
                if (hitRect.Width > 0 && hitRect.Height > 0) hits.Add(new HitEntry { Element = rt, Rect = hitRect });
            }
        }
        if (selectable is not null && interactable && selectable.IsActiveAndEnabled && selectable.Interactable && selectable.Navigable)
        {
            navigation.Add(new NavEntry { Selectable = selectable, Rect = screen, Root = root });
            topNavigationRoot = root;
        }

        bool mask = go.GetComponent<RectMask>() is not null;
        if (mask)
        {
            clip = clip.Intersect(screen);
            Output.PushClip(clip);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt is null) continue;
            Visit(crt, rect, origin, scale, k, o, alpha, clip, interactable, blocks, root);
        }
        if (mask) Output.PopClip();

        if (selectable is not null && FocusVisible && selectable == Focused)
        {
            var ring = new RectF(screen.X - 3, screen.Y - 3, screen.Width + 6, screen.Height + 6);
            Output.RoundedRectOutline(ring, UiTheme.Radius * scale + 3, 2f, UiTheme.Focus.WithAlpha(0.95f * alpha));
        }
    }
}
