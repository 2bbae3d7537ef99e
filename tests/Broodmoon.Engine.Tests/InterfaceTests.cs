/*
 * Checks the engine's interface layer on a headless host: raycasts, pointer and drag hooks,
 * buttons, radial fills, rectangle layout and the redrawing of texts. Except for the layout test,
 * each test builds its own Fixture, which joins a host, a canvas and one list of lines. Input is
 * first queued on the host, for a numbered frame or for the next one, and takes effect when frames
 * are run. Logging behaviours on the squares then append to the shared list, so its order is the
 * order in which hooks ran, across elements as well as within one. Drawing and layout are read
 * directly, without running a frame.
 */
using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class InterfaceTests
{
    /// <summary>Notes every pointer hook its object gets.</summary>
    private sealed class PointerLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Null until whoever adds the component assigns it, which has to happen before a hook can
        /// run. Fixture.Square hands over its own list, so hooks of different squares fall into one
        /// sequence and can be compared with each other.
        /// </summary>
        public List<string> Lines = null!;
        /// <summary>
        /// During the first frame frameCount already reads 1. Taking one off gives the numbering
        /// used when input is queued, so a press queued for frame 0 is logged as "0 button down".
        /// </summary>
        private void Note(string hook) => Lines.Add($"{Time.frameCount - 1} {name} {hook}");
        public void OnPointerEnter(PointerEventData e) => Note("enter");
        public void OnPointerExit(PointerEventData e) => Note("exit");
        public void OnPointerDown(PointerEventData e) => Note("down");
        public void OnPointerUp(PointerEventData e) => Note("up");
        public void OnPointerClick(PointerEventData e) => Note("click");
    }

    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Lines = new();
        public readonly SceneObject Canvas;

        public Fixture()
        {
            Canvas = new SceneObject("canvas", Host.Loop);
            Canvas.AddComponent<Canvas>();
        }

        /// <summary>A square of the given size whose centre sits at a screen point (reference 1920×1080 = screen).</summary>
        public Image Square(string name, Vector2 centre, float size, Transform? parent = null, bool logs = true)
        {
            var o = new SceneObject(name, Host.Loop, parent ?? Canvas.transform);
            var img = o.AddComponent<Image>();
            // The anchored position is an offset from the parent's centre, so the wanted screen
            // point has that centre taken off. With no parent given, or one without a
            // RectTransform, the middle of a 1920×1080 screen is used. A square at (960, 100) gets
            // (0, -440); a child at (450, 500) in a parent centred on (500, 500) gets (-50, 0).
            var around = parent?.sceneObject.GetComponent<RectTransform>() is { } p ? p.GetScreenRect().center : new Vector2(960, 540);
            img.rectTransform.anchoredPosition = centre - around;
            img.rectTransform.sizeDelta = new Vector2(size, size);
            // The log is added before anything a test adds later. Without it the square still
            // takes part in raycasts and just writes no lines.
            if (logs) o.AddComponent<PointerLog>().Lines = Lines;
            return img;
        }
    }

    [Fact]
    public void RaycastsFindTheTopmostTargetFirst()
    {
        var f = new Fixture();
        // Along x, "under" covers 400 to 600, "over" 450 to 650 and the child 425 to 475. So x =
        // 500 hits the first two and misses the child, while x = 440 hits the child and its parent
        // and misses "over".
        var under = f.Square("under", new Vector2(500, 500), 200);
        var over = f.Square("over", new Vector2(550, 500), 200);
        var child = f.Square("child of under", new Vector2(450, 500), 50, under.transform);
        var ghost = f.Square("ghost", new Vector2(500, 500), 400);
        // The ghost is made last and covers 300 to 700, so it would lead both lists below if
        // raycasts did not skip it.
        ghost.raycastTarget = false;
        var interfaceSystem = f.Host.Loop.Interface;

        // Later siblings cover earlier ones, children cover their parent.
        Assert.Equal(new Graphic[] { over, under }, interfaceSystem.RaycastAll(new Vector2(500, 500)));
        Assert.Equal(new Graphic[] { child, under }, interfaceSystem.RaycastAll(new Vector2(440, 500)));
        Assert.Empty(interfaceSystem.RaycastAll(new Vector2(1500, 500)));

        // A canvas with a higher sorting order is above, whatever the creation order.
        var topCanvas = new SceneObject("top canvas", f.Host.Loop);
        topCanvas.AddComponent<Canvas>().sortingOrder = 10;
        var onTop = f.Square("on top", new Vector2(500, 500), 20, topCanvas.transform);
        // The two orders are compared with each other: 5 is still below 10, so the small square
        // stays in front.
        f.Canvas.GetComponent<Canvas>()!.sortingOrder = 5;
        Assert.Same(onTop, interfaceSystem.RaycastAll(new Vector2(500, 500))[0]);

        // A group that does not block raycasts lets the pointer through.
        topCanvas.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // The group sits on the upper canvas and takes "on top" out with it, so the first hit is
        // again the front square of the lower canvas.
        Assert.Same(over, interfaceSystem.RaycastAll(new Vector2(500, 500))[0]);
    }

    [Fact]
    public void PointerHooksFollowThePointerAcrossElements()
    {
        var f = new Fixture();
        f.Square("a", new Vector2(300, 300), 100);
        f.Square("b", new Vector2(600, 300), 100);
        var h = f.Host;
        // The last argument is the frame the input belongs to. Frames count from 0, so eight have
        // to run for the input of frame 7 to arrive.
        h.MovePointer(new Vector2(300, 300), 1)
            .PointerDown(new Vector2(300, 300), 2)
            .PointerUp(new Vector2(300, 300), 3)
            .PointerDown(new Vector2(300, 300), 4)
            .MovePointer(new Vector2(600, 300), 5)   // pressed on a, dragged onto b
            .PointerUp(new Vector2(600, 300), 6)    // up goes to a, no click anywhere
            .MovePointer(new Vector2(1000, 1000), 7);
        h.RunFrames(8);
        // Order within a frame matters here: up comes before click, and the element being left
        // gets its exit before the next one gets its enter. The second press brings no new enter,
        // because the pointer has not left a since frame 1.
        Assert.Equal(new[]
        {
            "1 a enter", "2 a down", "3 a up", "3 a click",
            "4 a down", "5 a exit", "5 b enter", "6 a up", "7 b exit",
        }, f.Lines);
        Assert.False(h.Loop.Interface.IsPointerOverInterface);
    }

    [Fact]
    public void AButtonClicksOnlyWhenInteractableAndTakesThePointerFromTheWorld()
    {
        var f = new Fixture();
        var img = f.Square("button", new Vector2(960, 100), 120, logs: false);
        var button = img.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var h = f.Host;
        // Click presses in the given frame and lets go in the one after. A press in frame 1 is
        // thus complete in frame 2, the last of the three frames run.
        h.Click(new Vector2(960, 100), 1);
        h.RunFrames(3);
        Assert.Equal(1, clicks);
        // With no frame number the input goes into the next frame, which Step runs. The pointer
        // then rests on the button with nothing pressed, and the target reported is the Image that
        // the raycast hit.
        h.MovePointer(new Vector2(960, 100));
        h.Step();
        Assert.True(h.Loop.Interface.IsPointerOverInterface);
        Assert.Same(img, h.Loop.Interface.PointerTarget);

        button.interactable = false;
        h.Click(new Vector2(960, 100));
        h.RunFrames(2);
        // The count is still the 1 from before, so the second press and release added nothing.
        Assert.Equal(1, clicks);
    }

    // Per frame, the button's changes the host wrote before it ('v' down, '^' up), at the button or,
    // after '_', beside it; then the hooks the button got and the clicks it counted.
    public static TheoryData<string[], string[], int> ChangesWithinAFrameCases => new()
    {
        { new[] { "v^" }, new[] { "0 button enter", "0 button down", "0 button up", "0 button click" }, 1 },
        { new[] { "v^", "v^", "v^" }, new[] { "0 button enter", "0 button down", "0 button up", "0 button click", "1 button down", "1 button up", "1 button click", "2 button down", "2 button up", "2 button click" }, 3 },
        // A double click inside one frame is two clicks.
        { new[] { "v^v^" }, new[] { "0 button enter", "0 button down", "0 button up", "0 button click", "0 button down", "0 button up", "0 button click" }, 2 },
        // Held, then let go and pressed again between two frames: the first press clicks, the second holds.
        { new[] { "v", "", "^v", "", "^" }, new[] { "0 button enter", "0 button down", "2 button up", "2 button click", "2 button down", "4 button up", "4 button click" }, 2 },
        { new[] { "v", "", "^" }, new[] { "0 button enter", "0 button down", "2 button up", "2 button click" }, 1 },
        { new[] { "_v^" }, Array.Empty<string>(), 0 },
        // Pressed on the button, let go beside it: no click.
        { new[] { "v", "_^" }, new[] { "0 button enter", "0 button down", "1 button exit", "1 button up" }, 0 },
    };

    [Theory]
    [MemberData(nameof(ChangesWithinAFrameCases))]
    public void ButtonChangesBetweenTwoFramesReachTheButtonInOrder(string[] frames, string[] hooks, int clicks)
    {
        var f = new Fixture();
        var button = f.Square("button", new Vector2(960, 100), 120).AddComponent<Button>();
        var counted = 0;
        button.onClick.AddListener(() => counted++);
        var on = new Vector2(960, 100);
        var beside = new Vector2(300, 700);
        for (var frame = 0; frame < frames.Length; frame++)
        {
            var script = frames[frame];
            f.Host.At(frame, input =>
            {
                // Each frame's script starts on the button again, and '_' moves the point for the
                // rest of that script. An empty script writes nothing, so the button stays as the
                // last frame left it.
                var at = on;
                foreach (var c in script)
                {
                    if (c == '_') { at = beside; continue; }
                    // The position is written before each change, so that the change happens
                    // there: "_^" lets go at (300, 700), although the press of the frame before
                    // was at (960, 100).
                    input.SetPointer(at);
                    input.SetPrimaryButton(c == 'v');
                }
            });
        }
        // One frame more than there are scripts, without input, so a hook or click delivered late
        // would show up in the comparison.
        f.Host.RunFrames(frames.Length + 1);
        Assert.Equal(hooks, f.Lines);
        Assert.Equal(clicks, counted);
        // Every script that presses also lets go in the end, beside the button or on it, so no
        // press may be left over.
        Assert.False(button.isPressed);
    }

    [Fact]
    public void PointerHooksRunDuringAPause()
    {
        var f = new Fixture();
        f.Square("menu", new Vector2(960, 540), 300);
        // This stops scaled time, while frames go on being run and counted; the press in frame 0
        // and the release in frame 1 must still arrive.
        f.Host.Loop.Time.timeScale = 0;
        f.Host.Click(new Vector2(960, 540), 0);
        f.Host.RunFrames(2);
        Assert.Contains(f.Lines, l => l.EndsWith("menu click"));
    }

    [Fact]
    public void AHookThatFailsIsLoggedAndTheOthersStillRun()
    {
        var f = new Fixture();
        var img = f.Square("bad", new Vector2(960, 540), 300);
        // Joins the PointerLog that Square has already added, so two handlers on one object get
        // the same press and one of them throws.
        img.AddComponent<Throwing>();
        f.Host.Click(new Vector2(960, 540), 0);
        f.Host.RunFrames(2);
        Assert.Contains("0 bad down", f.Lines);
        // The click comes a frame after the exception, which shows that the press itself outlived
        // the failed hook.
        Assert.Contains("1 bad click", f.Lines);
        Assert.True(f.Host.Logged(LogLevel.Error, "OnPointerDown failed"));
    }

    private sealed class Throwing : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("no");
    }

    /// <summary>
    /// One wide, one tall and one square shape; a fill worked out for equal sides would pass the
    /// last and fail the others.
    /// </summary>
    public static TheoryData<float, float> RadialCases => new() { { 200, 100 }, { 100, 300 }, { 120, 120 } };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void ARadialFillReachesTheCornersOfAnyShape(float width, float height)
    {
        var f = new Fixture();
        var img = f.Square("ring", new Vector2(960, 540), 10, logs: false);
        img.rectTransform.sizeDelta = new Vector2(width, height);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        // Just short of full: 0.001 of a turn leaves a gap of 0.36 degrees, and the outline must
        // still pass through all four corners.
        img.fillAmount = 0.999f;
        var frame = f.Host.Loop.Rendering.BuildFrame();
        var pts = frame.InterfaceVertices.Select(v => v.Position).ToArray();
        // The rectangle the ring should fill. At 200 by 100 it runs from 860 to 1060 and from 490
        // to 590.
        var r = new Rect(960 - width / 2, 540 - height / 2, width, height);
        // The corners catch a rim that is too small: a circle of radius 50 inside the 200 by 100
        // case would reach none of them.
        foreach (var corner in new[] { new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMin), new Vector2(r.xMax, r.yMax), new Vector2(r.xMin, r.yMax) })
            Assert.Contains(pts, p => Vector2.Distance(p, corner) < 0.01f);
        // The bounds catch the opposite, a rim that reaches the corners by bulging out past the
        // sides. The 0.01 allows for rounding.
        Assert.All(pts, p => Assert.True(r.xMin - 0.01f <= p.X && p.X <= r.xMax + 0.01f && r.yMin - 0.01f <= p.Y && p.Y <= r.yMax + 0.01f));
    }

    /// <summary>
    /// How the expected values come about: the anchor point plus the scaled position places the
    /// pivot, and the size is the anchors' span plus the scaled size delta. Anchored at One, the
    /// pivot lands on (1910, 1070), and taking off 100 by 50 gives (1810, 1020). The strip is 1920
    /// - 40 = 1880 wide. At 1280×720 the scale is 2/3, so position (30, 60) becomes (20, 40) and
    /// size 300 by 150 becomes 200 by 100.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> LayoutCases => new()
    {
        // screen, anchor min, anchor max, pivot, anchored position, size delta → screen rect
        { 1920, 1080, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(910, 515, 100, 50) },
        { 1920, 1080, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 30), new(100, 50), new Rect(20, 30, 100, 50) },
        { 1920, 1080, Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), new Rect(1810, 1020, 100, 50) },
        // Stretched over the bottom strip, 20 px in from each side.
        { 1920, 1080, Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 0), new(-40, 200), new Rect(20, 0, 1880, 200) },
        // A smaller window scales the whole canvas by height (1280×720 is two thirds of 1920×1080).
        { 1280, 720, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(30, 60), new(300, 150), new Rect(20, 40, 200, 100) },
        { 1280, 720, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 150), new Rect(540, 310, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void RectanglesLandWhereTheirAnchorsAndPivotsSay(int w, int h, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        // Built by hand and not through Fixture, because the window size differs from case to
        // case.
        var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var canvas = new SceneObject("canvas", host.Loop);
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("box", host.Loop, canvas.transform);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = sizeDelta;
        var got = rt.GetScreenRect();
        Assert.Equal(expected.x, got.x, 2);
        Assert.Equal(expected.y, got.y, 2);
        Assert.Equal(expected.width, got.width, 2);
        Assert.Equal(expected.height, got.height, 2);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, got.center));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, got.center, null, out var local));
        // The centre, seen from the pivot, in the element's own (reference pixel) units.
        var scale = h / 1080f;
        // For pivot (0, 0) at 1280×720 this is 0.5 × 200 / (2/3) = 150, half of the 300 set as
        // size delta; the window's scale has dropped out again.
        Assert.Equal((0.5f - pivot.X) * got.width / scale, local.X, 1);
        Assert.Equal((0.5f - pivot.Y) * got.height / scale, local.Y, 1);
    }

    private sealed class DragLog : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public List<string> Lines = null!;
        /// <summary>
        /// These lines carry no frame number, unlike those of PointerLog, so tests using them check
        /// order alone.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => Lines.Add($"{name} begin drag");
        public void OnDrag(PointerEventData e) => Lines.Add($"{name} drag");
        public void OnEndDrag(PointerEventData e) => Lines.Add($"{name} end drag");
        public void OnPointerClick(PointerEventData e) => Lines.Add($"{name} click");
    }

    [Fact]
    public void ADragTakenByAParentCancelsTheChildsPressAndClick()
    {
        var f = new Fixture();
        var panel = f.Square("panel", new Vector2(500, 500), 400, logs: false);
        // The instance is made first so that its list is set before the object owns it.
        panel.sceneObject.AddComponent(new DragLog { Lines = f.Lines });
        // The button's PointerLog handles no drag, so the drag is offered further up and the panel
        // takes it.
        f.Square("button", new Vector2(500, 500), 100, panel.transform);
        f.Host.PointerDown(new Vector2(500, 500), 0)
            .MovePointer(new Vector2(500, 530), 1)
            .MovePointer(new Vector2(500, 531), 2)
            .PointerUp(new Vector2(500, 531), 3);
        f.Host.RunFrames(4);
        // The 30 pixel move in frame 1 starts the drag: the button gets its up without a click,
        // then the panel gets begin and its first drag together. Exits are left out, so the test
        // does not depend on when the button gets one.
        Assert.Equal(new[] { "0 button enter", "0 button down", "1 button up", "panel begin drag", "panel drag", "panel drag", "panel end drag" },
            f.Lines.Where(l => !l.EndsWith("exit")));
    }

    [Fact]
    public void DraggingAnElementThatAlsoClicksStillClicksWhenLetGoOnIt()
    {
        var f = new Fixture();
        var egg = f.Square("egg", new Vector2(500, 500), 200, logs: false);
        egg.sceneObject.AddComponent(new DragLog { Lines = f.Lines });
        // Both ends lie on the egg, which covers 400 to 600. Here the element pressed is also the
        // one dragged, so its press is not cancelled, and the click arrives before the end of the
        // drag.
        f.Host.Drag(new Vector2(500, 450), new Vector2(500, 550), frames: 3, atFrame: 0);
        f.Host.RunFrames(5);
        Assert.Equal(new[] { "egg begin drag", "egg drag", "egg drag", "egg click", "egg end drag" }, f.Lines);
    }

    /// <summary>A text is laid out again only when something it is laid out from changed; each such change must show.</summary>
    public static TheoryData<string, Action<HeadlessHost, Text>, bool> TextChanges => new()
    {
        { "its words", (_, t) => t.text = "987", true },
        { "its words, spelled anew the same", (_, t) => t.text = new string("123".ToCharArray()), false },
        { "its size", (_, t) => t.fontSize = 40, true },
        { "its colour", (_, t) => t.color = new Color(1f, 0f, 0f, 1f), true },
        { "its alignment", (_, t) => t.alignment = TextAnchor.LowerRight, true },
        { "its rectangle", (_, t) => t.rectTransform.anchoredPosition += new Vector2(50f, 0f), true },
        { "its fade", (_, t) => t.GetComponent<CanvasGroup>()!.alpha = 0.5f, true },
        { "the colours of its tags", (_, t) => { t.text = "<color=#FF0000>123</color>"; t.tagColors = _ => new Color(0f, 0f, 1f, 1f); }, true },
        { "the window's size", (host, _) => host.Loop.Screen.HostSetSize(1280, 720, false), true },
    };

    [Theory]
    [MemberData(nameof(TextChanges))]
    public void A_text_drawn_again_shows_every_change_made_to_it(string change, Action<HeadlessHost, Text> make, bool shows)
    {
        var f = new Fixture();
        var o = new SceneObject("label", f.Host.Loop, f.Canvas.transform);
        // Needed by the fade case, which looks this group up on the text's own object.
        o.AddComponent<CanvasGroup>();
        var text = o.AddComponent<Text>();
        text.text = "123";
        text.rectTransform.sizeDelta = new Vector2(300, 100);
        // Builds a fresh frame on each call and fails unless it holds exactly one text command, so
        // two calls can be compared by value.
        DrawCommand Drawn() => Assert.Single(f.Host.Loop.Rendering.BuildFrame().Interface, c => c.Kind == DrawKind.Text);
        var first = Drawn();
        // With nothing changed both commands must be equal; otherwise the comparison after the
        // change would prove nothing.
        Assert.Equal(first, Drawn());

        make(f.Host, text);
        var after = Drawn();
        // Holds when a difference is expected and found, or neither expected nor found. The case's
        // description serves as the failure message.
        Assert.True(shows != first.Equals(after), change);
        // The new state must be stable as well: a change is taken up once and the next frame
        // repeats it.
        Assert.Equal(after, Drawn());
    }
}
