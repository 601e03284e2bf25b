using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.UI;

/// <summary>
/// The interface of a world: it lays out every enabled canvas for the window's size, finds the
/// elements under a point and turns the world's touches into pointer events and button clicks. The
/// host installs it once per world (<see cref="Install"/>) and keeps <see cref="ScreenSize"/> and
/// <see cref="FontMetrics"/> up to date; headless worlds keep 1280×720 and fixed font metrics.
/// <para>Input runs at the start of each frame, before the physics steps and the frame updates, so
/// handlers see this frame's touches. The topmost element under a touch gets it; elements below it
/// never do. Handlers are looked up from the hit element towards the root of its tree.</para>
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    /// <summary>The window size headless runs and scripts lay the interface out for.</summary>
    public static readonly Vector2 DefaultScreenSize = new(1280f, 720f);

    /// <summary>Movement in window pixels after which a touch on a button drags the view behind it instead.</summary>
    public const float DragThreshold = 10f;

    private const int MaxTouches = 10;

    private readonly World world;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> ordered = [];
    private readonly List<UiDrawEntry> drawList = [];
    private readonly List<SceneObject> hitScratch = [];
    private readonly List<Button> buttons = [];
    private readonly List<Canvas> buttonRoots = [];
    private readonly List<FocusScope> scopes = [];
    private readonly PointerState[] pointers = new PointerState[MaxTouches];
    private long enableCounter;
    private Vector2 screenSize = DefaultScreenSize;
    private Button? hovered;

    private UiSystem(World world)
    {
        this.world = world;
        Focus = new UiFocus(this);
        for (var i = 0; i < pointers.Length; i++)
        {
            pointers[i] = new PointerState();
        }
    }

    /// <summary>Runs before the other systems' frame begin, so that input reaches the interface first.</summary>
    public int Order => -100;

    /// <summary>The window's size in pixels (each side at least 1: a minimised window lays out as 1×1).</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set => screenSize = new Vector2(
            float.IsFinite(value.X) ? MathF.Max(1f, value.X) : 1f,
            float.IsFinite(value.Y) ? MathF.Max(1f, value.Y) : 1f);
    }

    /// <summary>How texts are measured: the window's font, or fixed metrics headless.</summary>
    public IFontMetrics FontMetrics { get; set; } = HeadlessFontMetrics.Shared;

    /// <summary>Raised after any button's click calls ran (a touch, a script's click or code): for the click sound.</summary>
    public event Action<Button>? ButtonClicked;

    internal void RaiseButtonClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>Every visible graphic from the last layout, in drawing order (bottom first).</summary>
    public IReadOnlyList<UiDrawEntry> DrawList => drawList;

    /// <summary>The root canvases from the last layout, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => ordered;

    /// <summary>Keyboard and gamepad navigation of the open panel's buttons.</summary>
    public UiFocus Focus { get; }

    /// <summary>Adds the interface to a world (once; later calls return the installed one).</summary>
    public static UiSystem Install(World world)
    {
        var existing = world.FindService<UiSystem>();
        if (existing != null)
        {
            return existing;
        }

        var ui = new UiSystem(world);
        world.AddSystem(ui);
        world.SetService(ui);
        foreach (var canvas in world.FindAll<Canvas>())
        {
            if (canvas.IsActiveAndEnabled)
            {
                ui.Register(canvas);
            }
        }

        return ui;
    }

    /// <summary>The interface of a world, or null when it has none.</summary>
    public static UiSystem? Find(World? world) => world?.FindService<UiSystem>();

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.EnableSequence = ++enableCounter;
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    // ---------------------------------------------------------------- frame

    void IWorldSystem.FrameBegin()
    {
        Layout();
        UpdatePointers(world.Input);
        UpdateHover(world.Input);
        Focus.Update(world.Input, world.Time.RealTime, scopes, buttons, buttonRoots);
        ApplyTints();
    }

    // ---------------------------------------------------------------- layout

    /// <summary>
    /// Lays out every root canvas, rebuilds <see cref="DrawList"/> and tints the buttons' graphics for
    /// their state. Cheap and allocation-free; the window calls it before drawing.
    /// </summary>
    public void Layout()
    {
        ordered.Clear();
        buttons.Clear();
        buttonRoots.Clear();
        scopes.Clear();
        foreach (var canvas in canvases)
        {
            if (canvas.IsActiveAndEnabled && canvas.Owner.Parent?.FindInParents<Canvas>() == null)
            {
                InsertOrdered(canvas);
            }
        }

        drawList.Clear();
        var screen = new PixelRect(0f, 0f, screenSize.X, screenSize.Y);
        foreach (var canvas in ordered)
        {
            var scale = canvas.ScaleFor(screenSize);
            canvas.ScaleFactor = scale;
            Visit(canvas.Owner, canvas, screen, scale, screen, false, 1f, true);
        }

        ApplyTints();
    }

    private void InsertOrdered(Canvas canvas)
    {
        var i = ordered.Count;
        while (i > 0 && Before(canvas, ordered[i - 1]))
        {
            i--;
        }

        ordered.Insert(i, canvas);
    }

    private static bool Before(Canvas a, Canvas b)
    {
        if (a.drawOnTop != b.drawOnTop)
        {
            return !a.drawOnTop;
        }

        return a.sortOrder != b.sortOrder ? a.sortOrder < b.sortOrder : a.EnableSequence < b.EnableSequence;
    }

    private void Visit(SceneObject obj, Canvas root, PixelRect parentRect, float parentScale, PixelRect clip, bool clipped, float alpha, bool blocks)
    {
        var rect = parentRect;
        var scale = parentScale;
        var layout = obj.Get<UiRect>();
        if (layout != null && obj != root.Owner)
        {
            rect = layout.Compute(parentRect, parentScale, out scale);
        }

        if (layout != null)
        {
            layout.ScreenRect = rect;
            layout.PixelScale = scale;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when nested != root && !nested.Enabled:
                    return;
                case UiGroup { Enabled: true } group:
                    alpha *= Math.Clamp(group.alpha, 0f, 1f);
                    blocks &= group.blocksPointer;
                    break;
                case Button { Enabled: true } button:
                    buttons.Add(button);
                    buttonRoots.Add(root);
                    break;
                case FocusScope { Enabled: true } scope:
                    scopes.Add(scope);
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic { Enabled: true } graphic)
            {
                drawList.Add(new UiDrawEntry(graphic, layout, rect, scale, clip, clipped, alpha, blocks, root));
            }
        }

        if (obj.Get<Mask>() is { Enabled: true })
        {
            clip = clipped ? clip.Intersect(rect) : rect;
            clipped = true;
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && child.IsAlive)
            {
                Visit(child, root, rect, scale, clip, clipped, alpha, blocks);
            }
        }
    }

    private void ApplyTints()
    {
        foreach (var entry in drawList)
        {
            entry.Graphic.Tint = Maths.Rgba.White;
        }

        foreach (var button in buttons)
        {
            if (button.Graphic is { } g)
            {
                g.Tint = button.CurrentTint;
            }
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// The rectangle of an object of an interface in window pixels, laid out now for the current screen
    /// size; false when the object is not under a canvas. Objects without their own layout take their
    /// parent's rectangle. Activation is not looked at.
    /// </summary>
    public bool TryGetScreenRect(SceneObject obj, out PixelRect rect) => TryGetLayout(obj, out rect, out _);

    /// <summary>Like <see cref="TryGetScreenRect"/>, also giving the object's pixels per reference unit.</summary>
    public bool TryGetLayout(SceneObject obj, out PixelRect rect, out float pixelScale)
    {
        rect = default;
        pixelScale = 1f;
        if (obj == null || !obj.IsAlive)
        {
            return false;
        }

        var canvas = obj.Get<Canvas>();
        var parent = obj.Parent;
        if (canvas != null && parent?.FindInParents<Canvas>() == null)
        {
            rect = new PixelRect(0f, 0f, screenSize.X, screenSize.Y);
            pixelScale = canvas.ScaleFor(screenSize);
            return true;
        }

        if (parent == null || !TryGetLayout(parent, out var parentRect, out var parentScale))
        {
            return false;
        }

        var layout = obj.Get<UiRect>();
        rect = layout != null ? layout.Compute(parentRect, parentScale, out pixelScale) : parentRect;
        pixelScale = layout != null ? pixelScale : parentScale;
        return true;
    }

    /// <summary>
    /// The objects of the graphics under a screen point, topmost first: later canvases before earlier
    /// ones, children before parents, later siblings before earlier ones. Graphics that are switched
    /// off, not ray-cast targets, in a group that lets the pointer through, outside a mask or on a
    /// disabled or inactive canvas are not listed. Lays the interface out first.
    /// </summary>
    public List<SceneObject> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<SceneObject>();
        RaycastAll(screenPoint, results);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) as <see cref="RaycastAll(Vector2)"/> does, without allocating.</summary>
    public int RaycastAll(Vector2 screenPoint, List<SceneObject> results)
    {
        Layout();
        Collect(screenPoint, results, false);
        return results.Count;
    }

    /// <summary>The topmost element under a point, or null (lays the interface out first).</summary>
    public SceneObject? RaycastTop(Vector2 screenPoint)
    {
        Layout();
        return Top(screenPoint);
    }

    private SceneObject? Top(Vector2 point)
    {
        Collect(point, hitScratch, true);
        return hitScratch.Count > 0 ? hitScratch[0] : null;
    }

    private void Collect(Vector2 point, List<SceneObject> results, bool firstOnly)
    {
        results.Clear();
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var e = drawList[i];
            if (!e.BlocksPointer || !e.Graphic.raycastTarget || !e.Graphic.IsActiveAndEnabled)
            {
                continue;
            }

            if (e.Clipped && !e.Clip.Contains(point))
            {
                continue;
            }

            var inside = e.Layout != null ? e.Layout.HitTest(point) : e.Rect.Contains(point);
            if (!inside)
            {
                continue;
            }

            if (!results.Contains(e.Graphic.Owner))
            {
                results.Add(e.Graphic.Owner);
            }

            if (firstOnly)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Whether a touch at the centre of an object's rectangle would land on it: true when the topmost
    /// element there is the object or lies inside it (a button's own label). Otherwise
    /// <paramref name="cover"/> is the element on top (null when nothing at all is hit there, for
    /// example when the object has no graphic or is switched off). Lays the interface out first.
    /// </summary>
    public bool IsReachable(SceneObject obj, out SceneObject? cover)
    {
        cover = null;
        if (!TryGetScreenRect(obj, out var rect))
        {
            return false;
        }

        var top = RaycastTop(rect.Center);
        if (top != null && (top == obj || top.IsDescendantOf(obj)))
        {
            return true;
        }

        cover = top;
        return false;
    }

    /// <summary>False when an enabled group at or above the object makes it inert.</summary>
    public static bool GroupsAllowInteraction(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.Get<UiGroup>() is { Enabled: true, interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    // ---------------------------------------------------------------- pointer input

    private sealed class PointerState
    {
        public readonly PointerEvent Event = new();
        public bool Active;
        public IPointerDown? Down;
        public IPointerUp? Up;
        public IPointerDrag? Drag;
        public IPointerClick? Click;
        public double LastEventTime;
        public bool Dragging;
    }

    private void UpdatePointers(InputState input)
    {
        var now = world.Time.RealTime;
        var touches = input.Touches;
        for (var t = 0; t < touches.Count; t++)
        {
            var touch = touches[t];
            if (touch.Id < 0 || touch.Id >= MaxTouches)
            {
                continue;
            }

            var state = pointers[touch.Id];
            var e = state.Event;
            e.TouchId = touch.Id;
            e.Delta = touch.Position - e.Position;
            e.Position = touch.Position;
            e.DeltaTime = (float)(now - state.LastEventTime);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Begin(state, touch.Position, now);
                    break;
                case TouchPhase.Moved when state.Active:
                    state.LastEventTime = now;
                    Drag(state);
                    break;
                case TouchPhase.Ended when state.Active:
                    End(state, now);
                    break;
            }
        }
    }

    private void Begin(PointerState state, Vector2 position, double now)
    {
        var e = state.Event;
        var top = Top(position);
        state.Active = true;
        state.Dragging = false;
        state.LastEventTime = now;
        e.Delta = Vector2.Zero;
        e.DeltaTime = 0f;
        e.PressPosition = position;
        e.PressedObject = top;
        e.CurrentObject = top;
        state.Down = FindHandler<IPointerDown>(top);
        state.Up = FindHandler<IPointerUp>(top);
        state.Drag = FindHandler<IPointerDrag>(top);
        state.Click = FindHandler<IPointerClick>(top);
        if (state.Down != null)
        {
            Send(state.Down, e, static (h, ev) => h.OnPointerDown(ev));
        }
    }

    private void End(PointerState state, double now)
    {
        var e = state.Event;
        state.LastEventTime = now;
        Drag(state);
        if (state.Dragging && state.Drag is IPointerDragEnd end && Usable(end))
        {
            Send(end, e, static (h, ev) => h.OnPointerDragEnd(ev));
        }

        var top = Top(e.Position);
        e.CurrentObject = top;
        if (state.Up is Component { IsAlive: true })
        {
            Send(state.Up, e, static (h, ev) => h.OnPointerUp(ev));
        }

        if (state.Click != null && Usable(state.Click) && ReferenceEquals(FindHandler<IPointerClick>(top), state.Click))
        {
            Send(state.Click, e, static (h, ev) => h.OnPointerClick(ev));
        }

        state.Active = false;
        state.Dragging = false;
        state.Down = null;
        state.Up = null;
        state.Drag = null;
        state.Click = null;
        e.PressedObject = null;
    }

    private void Drag(PointerState state)
    {
        var e = state.Event;
        if (e.Delta == Vector2.Zero || !Usable(state.Drag))
        {
            return;
        }

        if (!state.Dragging)
        {
            // An element that handles its own touches (the drag handler itself, or nothing below it)
            // drags at once; a touch on a button inside a dragged view waits for a clear movement,
            // then drags the view from where the touch began and is no longer a click.
            var own = state.Down == null || ReferenceEquals(state.Down, state.Drag);
            if (!own)
            {
                if (Vector2.Distance(e.Position, e.PressPosition) < DragThreshold)
                {
                    return;
                }

                e.Delta = e.Position - e.PressPosition;
                if (!ReferenceEquals(state.Click, state.Drag))
                {
                    state.Click = null;
                }
            }

            state.Dragging = true;
        }

        Send(state.Drag!, e, static (h, ev) => h.OnPointerDrag(ev));
    }

    private void UpdateHover(InputState input)
    {
        Button? now = null;
        if (input.TouchCount == 0 || input.Touches[0].Phase != TouchPhase.Ended)
        {
            now = FindHandler<IPointerClick>(Top(input.PointerPosition)) as Button;
        }

        if (hovered != null && hovered != now)
        {
            hovered.IsHighlighted = false;
        }

        hovered = now;
        if (now != null)
        {
            now.IsHighlighted = true;
        }
    }

    private static bool Usable(object? handler) => handler is Component { IsActiveAndEnabled: true };

    private static T? FindHandler<T>(SceneObject? obj)
        where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private static void Send<T>(T handler, PointerEvent e, Action<T, PointerEvent> call)
    {
        try
        {
            call(handler, e);
        }
        catch (Exception ex)
        {
            Log.Error($"Pointer handler {handler} failed: {ex}");
        }
    }
}
