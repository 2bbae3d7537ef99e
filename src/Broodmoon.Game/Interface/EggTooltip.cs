using System.Globalization;
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The little card over an egg under the pointer: what it is (in the player's words), what it
/// costs, and what it is good for. It waits a moment before it shows, so sweeping the pointer
/// along the row does not flicker cards, and it stays inside the screen.
/// </summary>
public class EggTooltip : Behaviour
{
    public Text? title;
    public Text? price;
    public Text? use;

    /// <summary>Real seconds the pointer must rest before the card shows.</summary>
    public float delay = 0.35f;

    /// <summary>Gap between the card and what it describes, reference pixels.</summary>
    public float gap = 18f;

    private RectTransform? _near;
    private float _since;
    private bool _wanted;

    private RectTransform Rect => GetComponent<RectTransform>()!;

    public override void Start() => SetVisible(false);

    /// <summary>The card of a slot's egg.</summary>
    public void ShowEgg(EggClick slot, RectTransform near)
    {
        var tag = slot.InMutating ? slot.NAME : slot.Tag;
        var info = KindInfo.Of(tag);
        string line;
        if (slot.InMutating) line = "正在变异，完成后可以孵化";
        else if (Enum.TryParse<CustomUnit>(tag, out var kind) && Enum.IsDefined(kind))
            line = "点击孵化：" + Amount(CopyEgg.ProductionPrice(kind)) + " 花蜜";
        // The name is on the card already: the line says what clicking does, or why it does nothing.
        else if (tag == "Empty") line = "还不能孵化";
        else if (tag == "PO") line = "本身没有效果";
        else line = "器官一直生效";
        Show(info.Name, line, info.Use, near);
    }

    /// <summary>The card of a choice in the mutation menu.</summary>
    public void ShowOption(string targetTag, int mutationPrice, RectTransform near)
    {
        var info = KindInfo.Of(targetTag);
        Show(info.Name, "变异：" + mutationPrice.ToString(CultureInfo.InvariantCulture) + " 花蜜", info.Use, near);
    }

    /// <summary>The card of a unit waiting in the queue.</summary>
    public void ShowQueued(CustomUnit kind, RectTransform near)
    {
        var info = KindInfo.Of(kind.ToString());
        Show(info.Name, "点击取消，退还 " + Amount(MathF.Floor(CopyEgg.ProductionPrice(kind))) + " 花蜜", info.Use, near);
    }

    /// <summary>Hides the card if it is showing for this element (or whatever it shows, when none is named).</summary>
    public void Hide(RectTransform? near = null)
    {
        if (near is not null && near != _near) return;
        _wanted = false;
        _near = null;
        SetVisible(false);
    }

    public static string Amount(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    private void Show(string name, string line, string usage, RectTransform near)
    {
        if (title is not null) title.text = name;
        if (price is not null) price.text = line;
        if (use is not null) use.text = usage;
        if (_near != near) _since = 0f;
        _near = near;
        _wanted = true;
    }

    public override void LateUpdate()
    {
        if (!_wanted || _near is null || _near.IsDestroyed || !_near.sceneObject.activeInHierarchy)
        {
            if (_wanted) Hide();
            return;
        }
        _since += Time.unscaledDeltaTime;
        if (_since < delay) return;
        Place();
        SetVisible(true);
    }

    private void Place()
    {
        var target = _near!.GetScreenRect();
        var scale = HudSpace.Scale(sceneObject);
        var size = Rect.sizeDelta;
        var screen = new Vector2(gameLoop.Screen.width, gameLoop.Screen.height) / scale;
        // Above the element when there is room, else below it; never past the screen's sides.
        var x = target.center.X / scale;
        var y = target.yMax / scale + gap + size.Y / 2f;
        if (y + size.Y / 2f > screen.Y - 8f) y = target.yMin / scale - gap - size.Y / 2f;
        x = Math.Clamp(x, size.X / 2f + 8f, MathF.Max(size.X / 2f + 8f, screen.X - size.X / 2f - 8f));
        HudSpace.Set(Rect, new Vector2(x, y));
    }

    private void SetVisible(bool on)
    {
        foreach (var g in sceneObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.enabled = on;
    }
}
