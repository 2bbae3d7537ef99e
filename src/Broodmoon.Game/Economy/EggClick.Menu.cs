using System.Collections;
using System.Globalization;
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Interface;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Economy;

/// <summary>
/// The mutation menu of an egg slot. The player presses an egg and pulls it up: the screen
/// dims, the egg bar sinks and the egg rises; once it is up the game pauses and the choices fly
/// out of it on strands, each with its price. A choice mutates the egg; the degrade and cancel
/// choices step it back or stop its mutation; clicking the raised egg (or the dimmed screen, or
/// Escape) closes the menu. Closing runs on real time and always lets the game go on.
///
/// Places here are counted on the egg panel: reference pixels from the bar's anchor, so the
/// bar's own position plus an egg's position on the bar is where the egg stands.
/// </summary>
public partial class EggClick
{
    /// <summary>The bar's rest and open positions, the egg's rest and open positions (on the bar).</summary>
    public Vector2 pos1, pos2, pos3, pos4;

    public readonly List<SceneObject> EGGS = new();
    public readonly Dictionary<SceneObject, Vector2> TargetPosition = new();
    public int CreatNum = -1;
    public SceneObject? go;
    public bool hasCreatedGO;

    /// <summary>Size of a choice egg, reference pixels (the distances between choices are set in menu units).</summary>
    public Vector2 optionSize = new(100f, 120f);

    /// <summary>The strands are drawn from here: under the raised egg, over the dimmed screen.</summary>
    public Transform? linesHolder;

    /// <summary>The font size of the choices' prices.</summary>
    public int labelSize = 28;

    private SceneObject? _highlight;
    private readonly Dictionary<SceneObject, float> _shakenUntil = new();
    private bool _paused;
    private float _scaleBefore = 1f;
    private Vector2 _pressStart;
    private bool _warnedThisPress;

    private static float U => HudSpace.Unit;

    private RectTransform? BarRt => menu?.GetComponent<RectTransform>();

    private Vector2 BarPos => BarRt?.anchoredPosition ?? Vector2.Zero;

    /// <summary>Where the egg stands on the panel.</summary>
    public Vector2 EggPanel => BarPos + Rt.anchoredPosition;

    private void SetEggPanel(Vector2 p) => Rt.anchoredPosition = p - BarPos;

    /// <summary>The pointer on the panel.</summary>
    private Vector2 PointerPanel
    {
        get
        {
            if (BarRt is not { } bar) return HudSpace.Pointer(gameLoop, sceneObject);
            var anchor = HudSpace.Get(bar) - bar.anchoredPosition;
            return HudSpace.Pointer(gameLoop, sceneObject) - anchor;
        }
    }

    private void StoreRestPositions()
    {
        pos1 = BarPos;
        pos2 = pos1 - new Vector2(0f, 5f * U);
        pos4 = Rt.anchoredPosition;
        pos3 = pos4 + new Vector2(0f, 10f * U);
        if (linesHolder is null && menu.Exists())
        {
            linesHolder = menu.transform.Find("Lines");
            if (linesHolder is null)
            {
                var lines = new SceneObject("Lines", gameLoop, menu.transform) { layer = HudSpace.UiLayer };
                lines.AddComponent<RectTransform>().sizeDelta = Vector2.Zero;
                linesHolder = lines.transform;
            }
        }
    }

    // ------------------------------------------------------------------ every frame

    private void MenuFrame()
    {
        var row = Row;
        var othersPressed = false;
        // The row's eggs walked in place (the slots' list would be made anew by every egg every frame).
        if (row is not null)
            foreach (var egg in row.eggList)
                if (egg.Exists() && egg.GetComponent<EggClick>() is { } other && other != this && other.press) othersPressed = true;
        IFHOVER = !othersPressed;

        if (go.Exists() && go.GetComponent<RectTransform>() is { } anchor) anchor.anchoredPosition = new Vector2(0f, BarPos.Y - EggPanel.Y);

        if (open && Input.GetKeyDown(Key.Escape)) HoverClick();

        HoverFade();
        if (!Dec) Drag();
        if (open && !close) OpeningStep();
        if (close && !open) ClosingStep();
    }

    private void HoverFade()
    {
        Dec = false;
        if (open || InMutating || !Hover1.Exists() || !Hover1.activeSelf || Hover || press || SR is null) return;
        Dec = true;
        alpha = alpha.WithAlpha(MathF.Max(0f, alpha.a - 0.05f));
        if (alpha.a <= 0.01f)
        {
            Hover1.SetActive(false);
            alpha = alpha.WithAlpha(1f);
            Dec = false;
        }
        SR.color = alpha;
    }

    private void Drag()
    {
        var pointer = PointerPanel;
        if (!Input.GetMouseButton())
        {
            press = false;
            _pressedHere = false;
            return;
        }
        if (Input.GetMouseButtonDown())
        {
            _pressedHere = Hover && IFHOVER;
            _pressStart = pointer;
            _warnedThisPress = false;
        }
        if (!_pressedHere) return;
        press = true;
        if (!CameraMove.CanMove) return;

        var egg = EggPanel;
        if (pointer.Y - egg.Y >= U && Hover && Hover1.Exists() && Hover1.GetComponent<RectTransform>() is { } layer)
            layer.anchoredPosition = new Vector2(0f, pointer.Y - egg.Y);
        if (pointer.Y < egg.Y) return;
        // A pull, not a press that happens to land high on the egg: the pointer has to travel up.
        var pulled = pointer.Y - _pressStart.Y >= U;
        if (pulled && pointer.Y - egg.Y > U && (Hover1.Exists() && Hover1.activeSelf || InMutating) && (!InMutating || Hover) && !go.Exists())
        {
            if (Tag == "SpikeHarvester")
            {
                if (!_warnedThisPress) Warning_Show.Show("CannotMutation");
                _warnedThisPress = true;
                return;
            }
            Open();
        }
    }

    // ------------------------------------------------------------------ opening

    private void Open()
    {
        open = true;
        hasCreatedGO = true;
        Row?.tooltip?.Hide();
        go = new SceneObject("GO", gameLoop, transform) { layer = HudSpace.UiLayer };
        var goRt = go.AddComponent<RectTransform>();
        goRt.sizeDelta = Vector2.Zero;
        goRt.anchoredPosition = Vector2.Zero;
        // The dimmed screen goes over the rest of the panel, then the strands, then this egg on top.
        if (grayOverlay is not null && grayOverlay.transform.parent == transform.parent) grayOverlay.transform.SetAsLastSibling();
        linesHolder?.SetAsLastSibling();
        transform.SetAsLastSibling();
        ConnectTwoObjects.Connect(sceneObject, go, new Color(0f, 0f, 0f, 1f), 0.2f * U, linesHolder);

        CameraMove.CanMove = false;
        // Fast-forward waits for the menu: a paused game is not sped up behind the player's back.
        Button_Quick.OPEN = true;
        HudSpace.PlaySound(audiosource, "1367_ui.UI_HUDbase_SYS_MUTATE_OPEN_ui.UI_HUDbase_SYS_MUTATE_OPEN");
        if (SR is not null) SR.sprite = pressImage;
        if (Hover1.Exists()) Hover1.transform.localScale = UiS;
        RestartFade(true);
    }

    private void OpeningStep()
    {
        var dt = Time.deltaTime;
        if (BarRt is { } bar)
        {
            var b = bar.anchoredPosition;
            var target = new Vector2(b.X, pos2.Y);
            b += (target - b) * Math.Clamp(dt * 10f, 0f, 1f);
            if (Vector2.Distance(b, target) < 0.01f * U) b = target;
            bar.anchoredPosition = b;
        }
        var eggTarget = OpenEggPosition;
        var e = EggPanel;
        e += (eggTarget - e) * Math.Clamp(dt * 15f, 0f, 1f);
        SetEggPanel(e);
        KeepLayerOnEgg();
        MoveOptionsToPoints();

        if (Vector2.Distance(EggPanel, eggTarget) < 0.1f * U)
        {
            SetEggPanel(eggTarget);
            CreateOptions();
            TargetPosition.Clear();
            var points = OptionPoints();
            for (var k = 0; k < EGGS.Count; k++) TargetPosition[EGGS[k]] = points[k];
            if (SR is not null) SR.raycastTarget = true;
            PauseGame(true, "UI");
        }
    }

    /// <summary>Where the raised egg stands: ten units above its rest, whatever the bar does meanwhile.</summary>
    private Vector2 OpenEggPosition => new(pos1.X + pos4.X, pos1.Y + pos3.Y);

    private void KeepLayerOnEgg()
    {
        if (Hover1.Exists() && Hover1.GetComponent<RectTransform>() is { } layer) layer.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Moves every choice straight towards its point at 50 units a second of real time.</summary>
    private void MoveOptionsToPoints()
    {
        var step = 50f * U * Time.unscaledDeltaTime;
        var egg = EggPanel;
        foreach (var (option, point) in TargetPosition)
        {
            if (!option.Exists() || option.GetComponent<RectTransform>() is not { } rt) continue;
            if (_shakenUntil.TryGetValue(option, out var until) && Time.unscaledTime < until) continue;
            var here = egg + rt.anchoredPosition;
            if (Vector2.DistanceSquared(here, point) <= 1e-10f) continue;
            rt.anchoredPosition = MoveTowards(here, point, step) - egg;
        }
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var d = to - from;
        var len = d.Length();
        return len <= step || len < 1e-6f ? to : from + d / len * step;
    }

    private void CreateOptions()
    {
        if (InMutating)
        {
            if (!hasCreatedCancelEgg && Tag != "Harvester") CreateCancelOption();
            return;
        }
        if (Tag is not ("Empty" or "Harvester" or "HeavyHarvester" or "SpikeHarvester") && !hasCreatedDegradeEgg && DegradeOf(Tag, out _, out _))
            CreateDegradeOption();
        var options = OptionsOf(Tag);
        if (CreatNum < options.Count - 1)
        {
            for (var i = CreatNum + 1; i < options.Count; i++)
            {
                CreateMutationOption(options[i]);
                CreatNum = i;
            }
        }
    }

    /// <summary>The points of the choices in <see cref="EGGS"/>, kept inside the screen.</summary>
    private List<Vector2> OptionPoints()
    {
        var egg = EggPanel;
        var points = new List<Vector2>(EGGS.Count);
        for (var k = 0; k < EGGS.Count; k++)
        {
            var o = EGGS[k];
            if (o.Exists() && o.name is "DegradeEgg" or "CancelMutateEgg") points.Add(egg + degradePosOffset * U);
            else points.Add(new Vector2(egg.X - 2f * U + (k - 1) * 3.5f * U, egg.Y + 4f * U));
        }
        // A fan that would run off the screen's edge (the rightmost egg's six choices on a narrow
        // window) slides back in as a whole, keeping its spacing.
        if (points.Count > 0 && BarRt is { } bar)
        {
            var half = (HudSpace.Get(bar) - bar.anchoredPosition).X;
            var margin = optionSize.X * 0.6f;
            var min = points.Min(p => p.X);
            var max = points.Max(p => p.X);
            var shift = 0f;
            if (max > half - margin) shift = half - margin - max;
            if (min + shift < -half + margin) shift = -half + margin - min;
            if (shift != 0f) for (var k = 0; k < points.Count; k++) points[k] += new Vector2(shift, 0f);
        }
        return points;
    }

    private SceneObject NewOption(string name, Sprite? picture)
    {
        var o = new SceneObject(name, gameLoop, transform) { layer = HudSpace.UiLayer };
        var rt = o.AddComponent<RectTransform>();
        rt.sizeDelta = optionSize;
        rt.anchoredPosition = Vector2.Zero;
        o.transform.localScale = eggScale;
        var image = o.AddComponent<Image>();
        image.sprite = picture;
        image.preserveAspect = true;
        var button = o.AddComponent<Button>();
        button.targetGraphic = image;
        button.highlightedColor = new Color(1.12f, 1.12f, 1.05f);
        EGGS.Add(o);
        return o;
    }

    private Text Label(SceneObject option, string name, string text, Color color, int size, bool withDrop)
    {
        // On the egg's broad end, like the price on the eggs of the row.
        var height = size + 8f;
        var y = -optionSize.Y / 2f + height / 2f + 4f;
        var plate = Ui.Panel(name + "Plate", option.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(optionSize.X * 0.9f, height), new Color(0.08f, 0.05f, 0.03f, 0.82f));
        plate.raycastTarget = false;
        var shift = withDrop ? 10f : 0f;
        var label = Ui.Label(name, option.transform, new Vector2(0.5f, 0.5f), new Vector2(shift, y), new Vector2(optionSize.X * 1.4f, height), text, size, color);
        label.fontStyle = FontStyle.Bold;
        if (withDrop && necter.Exists() && necter.GetComponent<Image>()?.sprite is { } drop)
        {
            var x = shift - label.preferredWidth / 2f - 12f;
            var icon = Ui.Panel("Drop", option.transform, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(17f, 23f), Color.White);
            icon.sprite = drop;
            icon.preserveAspect = true;
            icon.raycastTarget = false;
        }
        return label;
    }

    private void CreateMutationOption(string bugTag)
    {
        var target = CopyEgg.GetUnitNameByBugTag(bugTag);
        var option = NewOption(bugTag, Entry(bugTag)?.sprite1 ?? Row?.GetUnitSprite(target));
        option.GetComponent<Button>()!.onClick.AddListener(() => OnButtonClick(option));
        var price = MutationPrice(target);
        var rt = option.GetComponent<RectTransform>()!;
        CopyEgg.AddHoverEffect(option, () =>
        {
            ConnectTwoObjects.UpdateConnectionColor(option, sceneObject, new Color(0f, 1f, 0f, 1f), linesHolder);
            MoveHover(option, sprite);
            Row?.tooltip?.ShowOption(target, Math.Max(price, 0), rt);
        }, () =>
        {
            ConnectTwoObjects.UpdateConnectionColor(option, sceneObject, new Color(0f, 0f, 0f, 1f), linesHolder);
            DeHover();
            Row?.tooltip?.Hide(rt);
        });
        ConnectTwoObjects.Connect(option, sceneObject, new Color(0f, 0f, 0f, 1f), 0.2f * U, linesHolder);
        Label(option, "CostText", Math.Max(price, 0).ToString(CultureInfo.InvariantCulture), Color.White, labelSize, withDrop: true);
    }

    private void CreateDegradeOption()
    {
        DegradeOf(Tag, out _, out var refund);
        var option = NewOption("DegradeEgg", degradeEggSprite);
        option.GetComponent<Button>()!.onClick.AddListener(() => OnDegradeEggClick(option));
        AddRedHover(option, new Color(0f, 0f, 0f, 1f));
        ConnectTwoObjects.Connect(option, sceneObject, new Color(0f, 0f, 0f, 1f), 0.2f * U, linesHolder);
        Label(option, "RefundText", "+" + refund.ToString(CultureInfo.InvariantCulture), new Color(0f, 1f, 0f, 1f), labelSize - 4, withDrop: false);
        hasCreatedDegradeEgg = true;
    }

    private void CreateCancelOption()
    {
        var option = NewOption("CancelMutateEgg", cancelMutateSprite);
        option.GetComponent<Button>()!.onClick.AddListener(() => OnCancelMutateClick(option));
        var orange = new Color(1f, 0.6f, 0f, 1f);
        AddRedHover(option, orange);
        ConnectTwoObjects.Connect(option, sceneObject, orange, 0.2f * U, linesHolder);
        Label(option, "CancelRefundText", "+" + CancelRefund.ToString(CultureInfo.InvariantCulture), new Color(0f, 1f, 0f, 1f), labelSize - 4, withDrop: false);
        hasCreatedCancelEgg = true;
    }

    private void AddRedHover(SceneObject option, Color rest)
    {
        CopyEgg.AddHoverEffect(option, () =>
        {
            ConnectTwoObjects.UpdateConnectionColor(option, sceneObject, new Color(1f, 0f, 0f, 1f), linesHolder);
            MoveHover(option, TuiHua);
        }, () =>
        {
            ConnectTwoObjects.UpdateConnectionColor(option, sceneObject, rest, linesHolder);
            DeHover();
        });
    }

    /// <summary>Puts the highlight picture on a choice (one at a time).</summary>
    public void MoveHover(SceneObject obj, Sprite? hover)
    {
        DeHover();
        var o = new SceneObject("DynamicImage", gameLoop, obj.transform) { layer = HudSpace.UiLayer };
        var rt = o.AddComponent<RectTransform>();
        rt.sizeDelta = optionSize * Broodmoon.Game.Scenes.LevelHud.GlowOverEgg;
        o.transform.localScale = eggScale;
        var image = o.AddComponent<Image>();
        image.sprite = hover;
        image.preserveAspect = true;
        image.raycastTarget = false;
        _highlight = o;
    }

    public void DeHover()
    {
        if (_highlight.Exists()) Destroy(_highlight);
        _highlight = null;
    }

    // ------------------------------------------------------------------ closing

    /// <summary>The raised egg was clicked: the menu closes.</summary>
    public void HoverClick()
    {
        if (!open) return;
        Close("");
        HudSpace.PlaySound(audiosource, "1366_ui.UI_HUDbase_SYS_MUTATE_CLOSE_ui.UI_HUDbase_SYS_MUTATE_CLOSE");
    }

    /// <summary>Starts closing the menu; <paramref name="name"/> picks the picture the egg then wears.</summary>
    public void Close(string name)
    {
        var shown = open || close || go.Exists();
        TargetPosition.Clear();
        hasCreatedDegradeEgg = hasCreatedCancelEgg = false;
        if (shown)
        {
            open = false;
            close = true;
        }
        PauseGame(false, "UI");
        RestartFade(false);
        CreatNum = -1;
        DeHover();
        Row?.tooltip?.Hide();
        if (InMutating)
        {
            if (Hover1.Exists())
            {
                Hover1.SetActive(true);
                Hover1.transform.localScale = uiScale;
            }
            name = targetMutationV2;
        }
        if (SR is not null) SR.sprite = Entry(name)?.sprite2 ?? hoverImage;
    }

    private void ClosingStep()
    {
        var dt = Time.unscaledDeltaTime;
        var egg = EggPanel;
        var step = 50f * U * dt;
        for (var i = EGGS.Count - 1; i >= 0; i--)
        {
            var option = EGGS[i];
            if (!option.Exists() || option.GetComponent<RectTransform>() is not { } rt || rt.anchoredPosition.Length() < 0.01f * U)
            {
                TargetPosition.Remove(option);
                _shakenUntil.Remove(option);
                EGGS.RemoveAt(i);
                if (option.Exists()) Destroy(option);
                continue;
            }
            rt.anchoredPosition = MoveTowards(egg + rt.anchoredPosition, egg, step) - egg;
        }
        if (EGGS.Count > 0) return;

        var bar = BarRt;
        var barHome = bar is null || MathF.Abs(bar.anchoredPosition.Y - pos1.Y) < 0.01f * U;
        var rest = new Vector2(pos1.X + pos4.X, pos1.Y + pos4.Y);
        var eggHome = Vector2.Distance(EggPanel, rest) < 0.01f * U;
        if (barHome && eggHome)
        {
            if (bar is not null) bar.anchoredPosition = pos1;
            Rt.anchoredPosition = pos4;
            close = false;
            if (InMutating)
            {
                if (Hover1.Exists())
                {
                    Hover1.SetActive(true);
                    Hover1.transform.localScale = uiScale;
                }
                ShowCost(true);
            }
            if (go.Exists()) Destroy(go);
            go = null;
            hasCreatedGO = false;
            // A fallen queen's camera swing keeps the view; only an ordinary battle scrolls again.
            if (CameraMove.Instance is not { isForceFocusing: true }) CameraMove.CanMove = true;
            Button_Quick.OPEN = false;
            if (SR is not null) SR.raycastTarget = false;
            return;
        }
        if (bar is not null && !barHome)
        {
            var b = bar.anchoredPosition;
            bar.anchoredPosition = new Vector2(b.X, MoveTowards(new Vector2(0f, b.Y), new Vector2(0f, pos1.Y), 30f * U * dt).Y);
        }
        SetEggPanel(MoveTowards(EggPanel, new Vector2(EggPanel.X, pos1.Y + pos4.Y), 50f * U * dt));
        KeepLayerOnEgg();
    }

    // ------------------------------------------------------------------ pause and the dimmed screen

    /// <summary>Stops or resumes the game's time while this slot's menu is up (nothing without an overlay).</summary>
    public void PauseGame(bool pause, string uiLayerName)
    {
        if (grayOverlay is null) return;
        if (pause)
        {
            if (_paused) return;
            _scaleBefore = Time.timeScale;
            Time.timeScale = 0f;
            _paused = true;
        }
        else if (_paused)
        {
            // Back to the speed the game had (fast-forward survives a menu); never left at a standstill.
            Time.timeScale = _scaleBefore > 0f ? _scaleBefore : 1f;
            _paused = false;
        }
    }

    private void RestartFade(bool fadeIn)
    {
        StopRoutine(_fade);
        _fade = grayOverlay is null ? null : StartRoutine(FadeOverlay(fadeIn));
    }

    /// <summary>Fades the dimmed screen in (to half) or out over a quarter second of real time.</summary>
    public IEnumerator FadeOverlay(bool fadeIn)
    {
        var overlay = grayOverlay;
        if (overlay is null || overlay.IsDestroyed) yield break;
        overlay.sceneObject.SetActive(true);
        var from = overlay.color;
        var to = from.WithAlpha(fadeIn ? 0.5f : 0f);
        var duration = fadeDuration * 0.5f;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            if (overlay.IsDestroyed) yield break;
            overlay.color = Color.Lerp(from, to, Math.Clamp(elapsed / duration, 0f, 1f));
            elapsed += Time.unscaledDeltaTime;
            yield return null;
        }
        overlay.color = to;
        if (!fadeIn) overlay.sceneObject.SetActive(false);
    }
}
