using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// The screen interface: canvases, their elements, pointer routing and drawing. Elements draw
/// canvas by canvas (lower sorting order first, then in the order the canvases appeared), and
/// inside a canvas in hierarchy order, so a later sibling covers an earlier one. The pointer
/// goes to the topmost element under it that is a raycast target. All of this runs on real
/// time, so menus work while the game is paused.
/// </summary>
public sealed class InterfaceSystem
{
    private readonly GameLoop _loop;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Element> _elements = new();
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _nextHovered = new();
    private readonly PointerEventData _pointer = new();
    private int _registrations;
    private bool _pointerKnown;
    private SceneObject? _pressTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;

    internal InterfaceSystem(GameLoop loop) => _loop = loop;

    private readonly record struct Element(Graphic Graphic, ElementGeometry Geometry, bool BlocksRaycasts);

    /// <summary>
    /// Text width in screen pixels for a text and a pixel size. The desktop host sets it from its
    /// font; without one, narrow characters count 0.55 of the size and wide ones the full size.
    /// </summary>
    public Func<string, float, float>? MeasureText { get; set; }

    internal Func<string, float, float> Measure => MeasureText ?? TextLayout.ApproximateWidth;

    /// <summary>Pixels a press must move before it counts as a drag.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>True when the pointer is over an element that takes it (game code ignores world clicks then).</summary>
    public bool IsPointerOverInterface { get; private set; }

    /// <summary>The topmost element under the pointer this frame, if any.</summary>
    public Graphic? PointerTarget { get; private set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The pointer as the hooks saw it this frame.</summary>
    public PointerEventData Pointer => _pointer;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationIndex = _registrations++;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    // ------------------------------------------------------------------ layout walk

    private void Collect()
    {
        _elements.Clear();
        if (_canvases.Count == 0) return;
        // Every frame: the root canvases by sorting order, then as they came, in a kept list
        // (no two have the same registration, so this order is the one any sort would give).
        var roots = _rootCanvases;
        roots.Clear();
        foreach (var c in _canvases)
        {
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            var at = roots.Count;
            while (at > 0 && ComesAfter(roots[at - 1], c)) at--;
            roots.Insert(at, c);
        }
        foreach (var canvas in roots)
        {
            var frame = Layout.CanvasFrame(canvas);
            Walk(canvas.sceneObject, frame, 1f, true, isCanvasRoot: true);
        }
    }

    private readonly List<Canvas> _rootCanvases = new();

    private static bool ComesAfter(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : a.RegistrationIndex > b.RegistrationIndex;

    private void Walk(SceneObject o, in LayoutFrame parentFrame, float alpha, bool blocks, bool isCanvasRoot)
    {
        if (!o.activeInHierarchy || o.IsDestroyed) return;
        LayoutFrame frame;
        if (isCanvasRoot) frame = parentFrame;
        else
        {
            var nested = o.GetComponent<Canvas>();
            if (nested is { overrideSorting: true }) return; // drawn on its own
            var rt = o.GetComponent<RectTransform>();
            frame = rt is not null ? Layout.Child(parentFrame, rt) : Layout.Plain(parentFrame, o.transform);
        }

        if (o.GetComponent<CanvasGroup>() is { } group)
        {
            alpha *= Mathf.Clamp01(group.alpha);
            blocks &= group.blocksRaycasts;
        }

        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.enabled || g.IsDestroyed) continue;
            var pixelScale = frame.CanvasScale * MathF.Abs(frame.Scale.Y);
            _elements.Add(new Element(g, new ElementGeometry(frame.ScreenRect, pixelScale, alpha, frame.Scale.X < 0, frame.Scale.Y < 0), blocks));
        }

        var children = o.transform.children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i].sceneObject, frame, alpha, blocks, false);
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screenPoint)
    {
        Collect();
        var hits = new List<Graphic>();
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (e.Graphic.raycastTarget && e.BlocksRaycasts && e.Geometry.ScreenRect.Contains(screenPoint)) hits.Add(e.Graphic);
        }
        return hits;
    }

    private Graphic? RaycastCollected(Vector2 p)
    {
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (e.Graphic.raycastTarget && e.BlocksRaycasts && e.Geometry.ScreenRect.Contains(p)) return e.Graphic;
        }
        return null;
    }

    // ------------------------------------------------------------------ pointer

    /// <summary>Routes this frame's pointer to the topmost element under it.</summary>
    internal void ProcessPointer()
    {
        try { RoutePointer(); }
        catch (Exception e) { _loop.Log.Error($"Interface pointer handling failed: {e.Message}\n{e.StackTrace}"); }
    }

    private void RoutePointer()
    {
        var input = _loop.Input;
        var pos = input.mousePosition;
        var d = _pointer;
        d.delta = _pointerKnown ? pos - d.position : Vector2.Zero;
        d.position = pos;
        _pointerKnown = true;

        if (_canvases.Count == 0 && _pressTarget is null && _dragTarget is null && _hovered.Count == 0)
        {
            IsPointerOverInterface = false;
            PointerTarget = null;
            return;
        }

        Collect();
        var hit = RaycastCollected(pos);
        PointerTarget = hit;
        IsPointerOverInterface = hit is not null;
        var hitObject = hit?.sceneObject;
        d.pointerEnter = hitObject;

        UpdateHover(hitObject);

        // Every change of the button since the last frame, in order: a press and its release
        // between two frames are still a click.
        var changes = input.PrimaryButtonChanges;
        for (var i = 0; i < changes.Count; i++)
        {
            if (changes[i]) Press(pos, hitObject);
            else Release(hitObject);
        }

        if (input.GetMouseButton() && _dragTarget is not null)
        {
            if (!Alive(_dragTarget)) { _dragTarget = null; d.dragging = false; }
            else
            {
                if (!d.dragging && d.delta != Vector2.Zero && (!d.useDragThreshold || Vector2.Distance(pos, d.pressPosition) >= dragThreshold))
                {
                    d.dragging = true;
                    // A drag taken over by something else (a button inside a draggable panel)
                    // ends the press there: the button lets go and will not click.
                    if (_pressTarget is not null && _pressTarget != _dragTarget)
                    {
                        if (Alive(_pressTarget))
                            Send<IPointerUpHandler>(HandlerOf<IPointerUpHandler>(_pressTarget) ?? _pressTarget, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
                        _pressTarget = null;
                        d.pointerPress = null;
                    }
                    if (_clickTarget != _dragTarget) _clickTarget = null;
                    Send<IBeginDragHandler>(HandlerOf<IBeginDragHandler>(_dragTarget) ?? _dragTarget, static (h, e) => h.OnBeginDrag(e), "OnBeginDrag");
                }
                if (d.dragging && d.delta != Vector2.Zero)
                    Send<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e), "OnDrag");
            }
        }
    }

    private void Press(Vector2 pos, SceneObject? hitObject)
    {
        var d = _pointer;
        d.pressPosition = pos;
        d.used = false;
        d.dragging = false;
        d.useDragThreshold = true;
        _pressTarget = HandlerOf<IPointerDownHandler>(hitObject);
        _clickTarget = HandlerOf<IPointerClickHandler>(hitObject);
        _dragTarget = HandlerOf<IDragHandler>(hitObject);
        d.pointerPress = _pressTarget ?? _clickTarget;
        d.pointerDrag = _dragTarget;
        if (_dragTarget is not null) Send<IInitializePotentialDragHandler>(_dragTarget, static (h, e) => h.OnInitializePotentialDrag(e), "OnInitializePotentialDrag");
        if (_pressTarget is not null) Send<IPointerDownHandler>(_pressTarget, static (h, e) => h.OnPointerDown(e), "OnPointerDown");
    }

    private void Release(SceneObject? hitObject)
    {
        var d = _pointer;
        if (_pressTarget is not null && Alive(_pressTarget))
            Send<IPointerUpHandler>(HandlerOf<IPointerUpHandler>(_pressTarget) ?? _pressTarget, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
        var clickNow = HandlerOf<IPointerClickHandler>(hitObject);
        if (_clickTarget is not null && clickNow == _clickTarget && Alive(_clickTarget))
            Send<IPointerClickHandler>(_clickTarget, static (h, e) => h.OnPointerClick(e), "OnPointerClick");
        if (d.dragging && _dragTarget is not null && Alive(_dragTarget))
            Send<IEndDragHandler>(HandlerOf<IEndDragHandler>(_dragTarget) ?? _dragTarget, static (h, e) => h.OnEndDrag(e), "OnEndDrag");
        _pressTarget = _clickTarget = _dragTarget = null;
        d.pointerPress = d.pointerDrag = null;
        d.dragging = false;
    }

    /// <summary>Exits for objects the pointer left, enters for new ones, along the chain from the hit up to its canvas.</summary>
    private void UpdateHover(SceneObject? hitObject)
    {
        _nextHovered.Clear();
        for (var t = hitObject?.transform; t is not null; t = t.parent)
        {
            _nextHovered.Add(t.sceneObject);
            if (t.sceneObject.GetComponent<Canvas>() is { } c && c.isRootCanvas) break;
        }
        for (var i = _hovered.Count - 1; i >= 0; i--)
        {
            var o = _hovered[i];
            if (_nextHovered.Contains(o) || !Alive(o)) continue;
            Send<IPointerExitHandler>(o, static (h, e) => h.OnPointerExit(e), "OnPointerExit");
        }
        for (var i = _nextHovered.Count - 1; i >= 0; i--)
        {
            var o = _nextHovered[i];
            if (_hovered.Contains(o)) continue;
            Send<IPointerEnterHandler>(o, static (h, e) => h.OnPointerEnter(e), "OnPointerEnter");
        }
        _hovered.Clear();
        _hovered.AddRange(_nextHovered);
    }

    private static bool Alive(SceneObject o) => !o.IsDestroyed && o.activeInHierarchy;

    /// <summary>The object itself or its nearest parent with an enabled behaviour taking the hook.</summary>
    private static SceneObject? HandlerOf<T>(SceneObject? o) where T : class
    {
        for (var t = o?.transform; t is not null; t = t.parent)
        {
            foreach (var c in t.sceneObject.components)
                if (c is T && c is Behaviour b && b.isActiveAndEnabled) return t.sceneObject;
        }
        return null;
    }

    private void Send<T>(SceneObject? target, Action<T, PointerEventData> call, string hook) where T : class
    {
        if (target is null || target.IsDestroyed) return;
        foreach (var c in target.components.ToArray())
        {
            if (c is not T h || c is not Behaviour b || !b.isActiveAndEnabled) continue;
            _loop.Guard(b, _ => call(h, _pointer), hook);
        }
    }

    // ------------------------------------------------------------------ drawing

    /// <summary>Writes the interface's draw commands after the world's.</summary>
    internal void Emit(RenderFrame frame)
    {
        Collect();
        foreach (var e in _elements)
        {
            try { e.Graphic.Emit(frame, e.Geometry); }
            catch (Exception ex) { _loop.Log.Error($"{e.Graphic.GetType().Name} on '{e.Graphic.sceneObject.name}' failed to draw: {ex.Message}"); }
        }
        _elements.Clear();
    }
}
