/*
 * Runs the interface for one engine: layout, pointer events, keyboard focus and the walk over
 * visible widgets. BeginFrame lays out first, then dispatches pointers, then lets the focused
 * field read keys, and that order matters because the hit tests trust the fresh layout. A touch
 * keeps one PointerEventData from Press through Move to Release, while a mouse that is not pressed
 * uses a separate hover record. Find picks the object that should get an event and Send delivers
 * it. Scratch lists are lent from stacks, since handlers and layout callbacks can re-enter these
 * methods.
 */
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The interface service: keeps the canvases, lays them out, turns this frame's touches into widget
/// pointer events (at the start of the frame, right after input), feeds the focused input field, and walks the
/// widgets in drawing order for hit tests and the host's draw list.</summary>
public sealed class UiSystem : IEngineSystem
{
    /// <summary>
    /// Holds registered canvases in order of arrival, inactive and nested ones included;
    /// FillDrawOrder filters and sorts them.
    /// </summary>
    private readonly List<Canvas> canvases = new();
    /// <summary>
    /// One entry per finger that is down, made at its press and removed after its release.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> gestures = new();
    /// <summary>
    /// Rebuilt by each dispatch and read by IsPointerOverWidget.
    /// </summary>
    private readonly Dictionary<int, bool> overWidget = new();
    /// <summary>
    /// The mouse's record while it is not a touch. Its PointerEnter is handed to the press record
    /// and back, so a click causes no extra exit and enter.
    /// </summary>
    private readonly PointerEventData hover = new(InputSystem.MouseFingerId);
    /// <summary>
    /// A stack rather than a single list, because a pass started inside another needs its own.
    /// </summary>
    private readonly Stack<List<Canvas>> spareOrders = new();
    private readonly Stack<List<Component>> spareComponents = new();
    /// <summary>
    /// Scratch for RaycastTop, empty between calls.
    /// </summary>
    private readonly List<RaycastResult> topHits = new();
    private readonly PointerHits pointerHits;
    /// <summary>
    /// Counts upward and is not reset, so a canvas registered later gets a higher number.
    /// </summary>
    private long registrations;

    public UiSystem(Engine engine)
    {
        Engine = engine;
        Input = InputSystem.Of(engine); // input must read the frame before the pointers are dispatched
        pointerHits = new PointerHits(Vector2.Zero, topHits);
    }

    public Engine Engine { get; }

    public InputSystem Input { get; }

    public int Order => -900;

    /// <summary>The scene camera for world-space canvases; set by whoever owns the camera.</summary>
    public IScreenProjector? Projector { get; set; }

    /// <summary>
    /// How far a pointer must be from its press position before the press becomes a drag; reaching
    /// the distance exactly is enough.
    /// </summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// While this is set Input.KeyboardTaken is true; code that changes one must change the other.
    /// </summary>
    public InputField? Focused { get; private set; }

    public static UiSystem Of(Engine engine) => engine.GetOrAddSystem(static e => new UiSystem(e));

    /// <summary>
    /// Registering twice keeps the first number. A canvas that was unregistered and comes back gets
    /// a new one and is drawn after its equals.
    /// </summary>
    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.registration = ++registrations;
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Active canvases in drawing order: world space first, then by sort order, then by age.</summary>
    public List<Canvas> Canvases
    {
        // Builds a new list on each read, so the caller may keep or change it.
        get
        {
            var list = new List<Canvas>();
            FillDrawOrder(list);
            return list;
        }
    }

    /// <summary>
    /// Appends to the list, so it must arrive empty. Nested canvases are left out because the walk
    /// reaches them through their root's children, and listing them would visit them twice.
    /// </summary>
    private void FillDrawOrder(List<Canvas> list)
    {
        foreach (var c in canvases)
        {
            if (c.IsAlive() && c.IsActiveAndEnabled && c.RectTransform.RootCanvas == c)
            {
                list.Add(c);
            }
        }

        list.Sort(static (a, b) =>
        {
            // False sorts before true, so a world canvas with sort order 50 is still drawn before
            // a screen canvas with 0.
            var s = a.IsScreenSpace.CompareTo(b.IsScreenSpace);
            if (s == 0)
            {
                s = a.sortOrder.CompareTo(b.sortOrder);
            }

            // List.Sort is not stable, so without the registration number equal canvases could
            // swap places between frames.
            return s != 0 ? s : a.registration.CompareTo(b.registration);
        });
    }

    /// <summary>The canvases in drawing order, in a list lent for one pass and given back with
    /// <see cref="ReturnDrawOrder"/>: the passes run every frame, and a layout callback may start another.</summary>
    private List<Canvas> RentDrawOrder()
    {
        var list = spareOrders.Count > 0 ? spareOrders.Pop() : new List<Canvas>();
        FillDrawOrder(list);
        return list;
    }

    /// <summary>
    /// Call it from a finally block and do not use the list afterwards. Clearing it also lets go of
    /// the canvases.
    /// </summary>
    private void ReturnDrawOrder(List<Canvas> list)
    {
        list.Clear();
        spareOrders.Push(list);
    }

    // --- frame hooks -------------------------------------------------------------------------------------

    public void BeginFrame()
    {
        // Pointers come before the keyboard, so a focus change made by a press handler already
        // counts when keys are read below.
        RefreshLayout();
        DispatchPointers();
        if (Focused != null)
        {
            // A field that was destroyed or disabled loses the focus without OnFocusLost, and the
            // keyboard is freed for the game.
            if (!Focused.IsAlive() || !Focused.IsActiveAndEnabled)
            {
                Focused = null;
                Input.KeyboardTaken = false;
            }
            else
            {
                Focused.ReadKeyboard();
            }
        }
    }

    /// <summary>
    /// World canvases that face the camera copy its whole rotation, which sets them parallel to the
    /// view rather than turned towards the camera's position.
    /// </summary>
    public void LateUpdate(float deltaTime)
    {
        if (Projector != null)
        {
            var order = RentDrawOrder();
            try
            {
                foreach (var c in order)
                {
                    if (!c.IsScreenSpace && c.faceCamera)
                    {
                        c.Transform.Rotation = Projector.Rotation;
                    }
                }
            }
            finally
            {
                ReturnDrawOrder(order);
            }
        }
    }

    /// <summary>
    /// Drops running gestures without sending up, exit or end-drag events. A finger still down
    /// afterwards has no record and is treated as a new press.
    /// </summary>
    public void SceneUnloaded()
    {
        gestures.Clear();
        upTargets.Clear();
        overWidget.Clear();
        Focused = null;
        Input.KeyboardTaken = false;
    }

    // --- layout ---------------------------------------------------------------------------------------------

    /// <summary>Brings every rectangle, layout group and size fitter up to date, outermost first.</summary>
    public void RefreshLayout()
    {
        // Works on a rented copy, so a layout callback may register or remove canvases without
        // breaking the loop.
        var order = RentDrawOrder();
        try
        {
            foreach (var c in order)
            {
                LayoutNode(c.GameObject);
            }
        }
        finally
        {
            ReturnDrawOrder(order);
        }
    }

    /// <summary>
    /// Handles a node before its children, so a child is laid out after its parent's rectangle is
    /// settled. An inactive node ends the descent for its whole subtree.
    /// </summary>
    private static void LayoutNode(GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            // Fitters first, then groups; by index, as every pass of every frame walks here.
            rt.Apply();
            var components = go.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ContentSizeFitter fitter && fitter.IsActiveAndEnabled)
                {
                    fitter.Fit();
                }
            }

            // A second loop, so a fitter listed after a group on the same object still runs before
            // it.
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is LayoutGroup group && group.IsActiveAndEnabled)
                {
                    group.Arrange();
                }
            }
        }

        // Runs even without a RectTransform, so widgets below a plain object are laid out too.
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            LayoutNode(children[i].GameObject);
        }
    }

    // --- walking ------------------------------------------------------------------------------------------

    /// <summary>Visits every enabled picture in drawing order; <paramref name="clip"/> hears each change of the clip rectangle.</summary>
    internal void Walk(IUiVisitor visitor, bool refresh = true)
    {
        // Lay out once (game code may have moved widgets since the last pass), then trust it for the walk.
        if (refresh)
        {
            RefreshLayout();
        }

        // Set after the refresh above and cleared in the finally block: the flag is static, and a
        // throwing visitor would otherwise leave it on.
        RectTransform.refreshSuspended = true;
        var order = RentDrawOrder();
        try
        {
            foreach (var c in order)
            {
                // Without a projector a world canvas has no place on the screen, so it gets no
                // visits and catches no pointer.
                if (!c.IsScreenSpace && Projector == null)
                {
                    continue;
                }

                WalkNode(c.GameObject, c, 1f, true, null, visitor);
            }
        }
        finally
        {
            ReturnDrawOrder(order);
            RectTransform.refreshSuspended = false;
        }
    }

    /// <summary>
    /// Visits the node's own pictures, then its children, so children are drawn over their parent.
    /// Alpha, blocking and clip are passed by value, so what a node changes reaches its subtree and
    /// not its siblings.
    /// </summary>
    private void WalkNode(GameObject go, Canvas canvas, float alpha, bool blocks, UiRect? clipRect, IUiVisitor visitor)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup g && g.IsActiveAndEnabled)
            {
                // Groups multiply: 0.5 inside 0.5 gives 0.25. Blocking is joined with 'and', so a
                // child group cannot turn it back on below one that turned it off.
                alpha *= g.alpha;
                blocks &= g.blocksRaycasts;
            }
        }

        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            UiRect? screen = null;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled)
                {
                    // Worked out at the first enabled picture and reused for others on the node. A
                    // null result means no visit.
                    screen ??= rt.ScreenRectIn(canvas, Projector);
                    if (screen is { } sr)
                    {
                        visitor.Visit(new UiVisit(graphic, rt, canvas, sr, alpha, clipRect, blocks));
                    }
                }
            }
        }

        // The node's own pictures were visited with the outer clip; a clipper narrows what its
        // children get.
        var inner = clipRect;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IClipper clipper && components[i].IsActiveAndEnabled && clipper.ClipScreenRect is { } r)
            {
                // Nested clips shrink to the overlap: x from 0 to 100 with x from 50 to 150 leaves
                // 50 to 100.
                inner = inner is { } outer ? outer.Intersect(r) : r;
            }
        }

        // Reported when the rectangle really changes, and undone by the matching call after the
        // children. A visitor can therefore apply the latest clip without keeping a stack.
        if (inner != clipRect)
        {
            visitor.Clip(inner);
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            WalkNode(children[i].GameObject, canvas, alpha, blocks, inner, visitor);
        }

        if (inner != clipRect)
        {
            visitor.Clip(clipRect);
        }
    }

    // --- hit testing -----------------------------------------------------------------------------------------

    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        // A visitor of its own: layout callbacks run by this walk may ask again.
        var hits = new List<RaycastResult>();
        // Refreshes the layout first, so the answer fits widgets moved since the last pass. Hits
        // arrive in drawing order, and the reversal puts the topmost first.
        Walk(new PointerHits(screenPoint, hits));
        hits.Reverse();
        return hits;
    }

    /// <summary>The topmost widget under the point, on the layout made at the start of the frame; with no layout
    /// pass the walk calls nothing outside, so one visitor and one list serve every pointer of every frame.</summary>
    private RaycastResult RaycastTop(Vector2 screenPoint)
    {
        var hits = topHits;
        pointerHits.Reset(screenPoint, hits);
        Walk(pointerHits, refresh: false);
        // The last picture drawn lies on top. With no hit the result has a null GameObject but
        // still carries the point.
        var top = hits.Count > 0 ? hits[^1] : new RaycastResult(null, null, screenPoint);
        hits.Clear();
        return top;
    }

    /// <summary>Collects the pictures that catch a pointer at one point, bottom first.</summary>
    private sealed class PointerHits(Vector2 screenPoint, List<RaycastResult> into) : IUiVisitor
    {
        private Vector2 point = screenPoint;
        private List<RaycastResult> hits = into;

        public void Reset(Vector2 screenPoint, List<RaycastResult> into)
        {
            point = screenPoint;
            hits = into;
            hits.Clear();
        }

        /// <summary>
        /// Rect.ContainsScreenPoint has the last word, because ScreenRect is axis-aligned and may
        /// cover more than a turned widget does.
        /// </summary>
        public void Visit(in UiVisit v)
        {
            // The bounds first: cheap, and most widgets are nowhere near the pointer.
            if (v.Graphic.raycastTarget && v.BlocksRaycasts && v.ScreenRect.Contains(point) &&
                (v.Clip == null || v.Clip.Value.Contains(point)) && v.Rect.ContainsScreenPoint(point))
            {
                hits.Add(new RaycastResult(v.Graphic.GameObject, v.Graphic, point));
            }
        }
    }

    /// <summary>
    /// Answers from the last dispatch; a pointer not seen there counts as not over a widget.
    /// </summary>
    public bool IsPointerOverWidget(int pointerId) => overWidget.TryGetValue(pointerId, out var over) && over;

    // --- pointer dispatch --------------------------------------------------------------------------------------

    private void DispatchPointers()
    {
        // Cleared first so that a finger lifted earlier does not go on counting as over a widget.
        overWidget.Clear();
        var mouseIsTouch = false;
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            mouseIsTouch |= touch.FingerId == InputSystem.MouseFingerId;
            var hit = RaycastTop(touch.Position);
            overWidget[touch.FingerId] = hit.IsValid;
            // A touch without a record is pressed even if its phase is not Began, so the code
            // below can rely on having data.
            if (touch.Phase == TouchPhase.Began || !gestures.TryGetValue(touch.FingerId, out var data))
            {
                data = new PointerEventData(touch.FingerId);
                gestures[touch.FingerId] = data;
                data.Position = touch.Position;
                data.PointerCurrentRaycast = hit;
                if (touch.FingerId == InputSystem.MouseFingerId)
                {
                    data.PointerEnter = hover.PointerEnter; // already hovering: no second enter
                }

                Press(data, hit);
                // A tap that begins and ends within one frame falls through to Release; otherwise
                // the press frame sends no move.
                if (!touch.IsEnding)
                {
                    continue;
                }
            }

            data.Delta = touch.DeltaPosition;
            data.Position = touch.Position;
            data.PointerCurrentRaycast = hit;
            if (touch.IsEnding)
            {
                Release(data, hit, touch.Phase == TouchPhase.Canceled);
                // Removed after Release, so a later touch with the same id starts a fresh record.
                gestures.Remove(touch.FingerId);
            }
            else
            {
                Move(data);
                Hover(data, hit);
            }
        }

        // A pressed mouse was handled above as a touch. Handling it here as well would send it
        // hover events twice.
        if (!mouseIsTouch)
        {
            var hit = RaycastTop(Input.MousePosition);
            overWidget[InputSystem.MouseFingerId] = hit.IsValid;
            // The delta needs the old position, so it is taken before Position is overwritten.
            hover.Delta = Input.MousePosition - hover.Position;
            hover.Position = Input.MousePosition;
            hover.PointerCurrentRaycast = hit;
            Hover(hover, hit);
            if (Input.MouseScrollDelta != Vector2.Zero)
            {
                hover.ScrollDelta = Input.MouseScrollDelta;
                Send<IScrollHandler>(Find<IScrollHandler>(hit.GameObject, EventTriggerType.Scroll), hover, static (h, e) => h.OnScroll(e));
                // The record lives on between frames, so the scroll is reset to keep it out of
                // later hover events.
                hover.ScrollDelta = Vector2.Zero;
            }
        }
    }

    /// <summary>
    /// Fills in the press state before any handler runs, then drops the old focus, sends enter and
    /// down, and settles which objects will get the click, drag and up.
    /// </summary>
    private void Press(PointerEventData data, RaycastResult hit)
    {
        var go = hit.GameObject;
        data.PressPosition = data.Position;
        data.PressTime = Time.UnscaledTime;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.EligibleForClick = true;
        data.PointerPressRaycast = hit;
        data.RawPointerPress = go;
        if (hit.IsValid)
        {
            Input.ConsumePointer(data.PointerId);
        }

        // A press on nothing or outside the focused field's tree ends the focus. This comes before
        // the down event, so a handler that focuses another field is not undone.
        if (Focused != null && (go == null || !go.Transform.IsChildOf(Focused.Transform)))
        {
            Unfocus(Focused);
        }

        Hover(data, hit);
        var down = Find<IPointerDownHandler>(go, EventTriggerType.PointerDown);
        Send<IPointerDownHandler>(down, data, static (h, e) => h.OnPointerDown(e));
        // The object that took the down event, or the click handler when nothing did. Move
        // compares it with the drag target, and Release needs it alive to send a click.
        data.PointerPress = down ?? Find<IPointerClickHandler>(go, EventTriggerType.PointerClick);
        data.PointerDrag = FindDragTarget(go);
        // Found from the pressed object, so the up event goes there even if the pointer is lifted
        // elsewhere.
        upTargets[data.PointerId] = Find<IPointerUpHandler>(go, EventTriggerType.PointerUp);
    }

    /// <summary>
    /// An entry means that a press still awaits its up event.
    /// </summary>
    private readonly Dictionary<int, GameObject?> upTargets = new();

    /// <summary>
    /// Removing the entry as it is read limits a press to one up event: if Move sent it when a drag
    /// began, Release finds nothing left.
    /// </summary>
    private void SendUp(PointerEventData data)
    {
        if (upTargets.Remove(data.PointerId, out var up))
        {
            Send<IPointerUpHandler>(up, data, static (h, e) => h.OnPointerUp(e));
        }
    }

    private void Move(PointerEventData data)
    {
        // With a threshold of 10, a press at (100, 100) becomes a drag at (106, 108), since the
        // distance is exactly 10.
        if (data.PointerDrag.IsAlive() && !data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            // Once a drag has begun, lifting over the same widget no longer counts as a click.
            data.EligibleForClick = false;
            if (data.PointerPress != data.PointerDrag)
            {
                SendUp(data); // a press on a button inside a scroll view ends when the view takes the drag
                data.PointerPress = null;
            }

            Send<IBeginDragHandler>(data.PointerDrag, data, static (h, e) => h.OnBeginDrag(e));
        }

        // The frame that starts a drag can send both begin and drag. A pointer held still sends no
        // drag event.
        if (data.Dragging && data.Delta != Vector2.Zero && data.PointerDrag.IsAlive())
        {
            Send<IDragHandler>(data.PointerDrag, data, static (h, e) => h.OnDrag(e));
        }
    }

    /// <summary>
    /// Ends a gesture in a fixed order: up, click, drop, end of drag. The fields are reset after
    /// that, so the handlers can still read them.
    /// </summary>
    private void Release(PointerEventData data, RaycastResult hit, bool canceled)
    {
        if (hit.IsValid)
        {
            Input.ConsumePointer(data.PointerId); // lifted over a widget: no tap on the world either
        }

        SendUp(data);
        if (!canceled && data.EligibleForClick && data.PointerPress.IsAlive())
        {
            // A click needs the same click handler above both the pressed and the lifted object.
            // Pressing a button's label and lifting on its icon counts; sliding to another button
            // does not. The null test keeps two misses from matching.
            var pressClick = Find<IPointerClickHandler>(data.RawPointerPress, EventTriggerType.PointerClick);
            if (pressClick != null && pressClick == Find<IPointerClickHandler>(hit.GameObject, EventTriggerType.PointerClick))
            {
                Send<IPointerClickHandler>(pressClick, data, static (h, e) => h.OnPointerClick(e));
            }
        }

        if (data.Dragging)
        {
            // A cancelled drag drops nothing but still gets its end event, so the object that saw
            // the beginning can tidy up.
            if (!canceled)
            {
                Send<IDropHandler>(Find<IDropHandler>(hit.GameObject, EventTriggerType.Drop), data, static (h, e) => h.OnDrop(e));
            }

            Send<IEndDragHandler>(data.PointerDrag, data, static (h, e) => h.OnEndDrag(e));
        }

        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        // A lifted finger is nowhere, so an empty hit sends the exit event.
        if (data.PointerId != InputSystem.MouseFingerId)
        {
            Hover(data, default);
        }
        else
        {
            hover.PointerEnter = data.PointerEnter; // the mouse keeps hovering where it was lifted
        }
    }

    /// <summary>
    /// Tracks a single hovered object, the nearest one with an enter handler. Moving between
    /// children of that object finds the same target and sends nothing.
    /// </summary>
    private void Hover(PointerEventData data, RaycastResult hit)
    {
        var target = Find<IPointerEnterHandler>(hit.GameObject, EventTriggerType.PointerEnter);
        if (target == data.PointerEnter)
        {
            return;
        }

        var old = data.PointerEnter;
        // Stored before the events go out, so handlers read the new target; the old object hears
        // its exit before the new one hears its enter.
        data.PointerEnter = target;
        if (old.IsAlive())
        {
            Send<IPointerExitHandler>(old, data, static (h, e) => h.OnPointerExit(e));
        }

        Send<IPointerEnterHandler>(target, data, static (h, e) => h.OnPointerEnter(e));
    }

    // --- handlers ----------------------------------------------------------------------------------------------

    private static bool HandlesDrag(EventTrigger et) =>
        et.Handles(EventTriggerType.BeginDrag) || et.Handles(EventTriggerType.Drag) || et.Handles(EventTriggerType.EndDrag);

    /// <summary>
    /// Climbs to the nearest object with an enabled component that handles any one of the three
    /// drag events. An EventTrigger is judged by the events it is set to handle, not by its
    /// interfaces.
    /// </summary>
    private static GameObject? FindDragTarget(GameObject? start)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsActiveAndEnabled && (c is EventTrigger et ? HandlesDrag(et) : c is IBeginDragHandler or IDragHandler or IEndDragHandler))
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    /// <summary>The object itself or the nearest one above it with an enabled handler of the event.</summary>
    private static GameObject? Find<T>(GameObject? start, EventTriggerType type)
        where T : class
    {
        // By index: the pointers are looked up every frame, and a foreach over the read-only list would box.
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (Handles<T>(components[i], type))
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Asks an EventTrigger whether it handles this very event; otherwise a trigger set up for
    /// scrolling alone could end the search for a click handler above it.
    /// </summary>
    private static bool Handles<T>(Component c, EventTriggerType type)
        where T : class =>
        c is T && c.IsActiveAndEnabled && (c is not EventTrigger et || et.Handles(type));

    /// <summary>
    /// Calls the enabled handlers on this one object and does not climb, so callers find the target
    /// first. A null or destroyed target is ignored, which lets them pass a failed search straight
    /// in.
    /// </summary>
    private void Send<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        if (!target.IsAlive())
        {
            return;
        }

        // A copy, since handlers add and remove components; lent from a pool, since a drag sends every frame and
        // a handler may send again.
        var copy = spareComponents.Count > 0 ? spareComponents.Pop() : new List<Component>();
        copy.AddRange(target.components);
        try
        {
            foreach (var c in copy)
            {
                // Tested as each turn comes, since a handler called earlier may have disabled this
                // component.
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    try
                    {
                        call(handler, data);
                    }
                    catch (Exception ex)
                    {
                        // One failing handler does not stop the others. The slice cuts the leading
                        // "I" and the seven letters of "Handler", so IDragHandler is logged as
                        // "Drag".
                        Log.Exception(ex, $"Exception in {c.GetType().Name}.{typeof(T).Name[1..^7]} on '{target.Name}'");
                    }
                }
            }
        }
        finally
        {
            // Returned empty even after an exception, so the next borrower does not send to old
            // components.
            copy.Clear();
            spareComponents.Push(copy);
        }
    }

    // --- keyboard focus ------------------------------------------------------------------------------------------

    internal void Focus(InputField field)
    {
        if (Focused == field)
        {
            return;
        }

        // The old field hears of its loss before the new one is stored. Unfocus also frees the
        // keyboard, so KeyboardTaken has to be set after it.
        if (Focused != null)
        {
            Unfocus(Focused);
        }

        Focused = field;
        Input.KeyboardTaken = true;
    }

    internal void Unfocus(InputField field)
    {
        // A field that does not hold the focus cannot take it from the one that does.
        if (Focused != field)
        {
            return;
        }

        // The focus is cleared before the callback, so OnFocusLost sees none, and a focus it sets
        // itself is not wiped by this method.
        Focused = null;
        Input.KeyboardTaken = false;
        field.OnFocusLost();
    }
}
