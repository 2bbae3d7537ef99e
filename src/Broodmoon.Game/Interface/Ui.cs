using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>Small builders for the screens the scene code lays out (canvases, panels, labels, buttons).</summary>
public static class Ui
{
    public static Canvas Canvas(GameLoop loop, string name, int sortingOrder)
    {
        var o = new SceneObject(name, loop);
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        o.AddComponent<UiScaler>();
        return c;
    }

    /// <summary>An element with a rectangle: anchored at a point of its parent, placed and sized in reference pixels.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent.sceneObject.loop, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var img = rt.sceneObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>A panel covering its whole parent.</summary>
    public static Image Cover(string name, Transform parent, Color color)
    {
        var img = Panel(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, color);
        img.rectTransform.StretchToParent();
        return img;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var t = rt.sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A flat button with a label, lighter under the pointer and darker when pressed.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label, int fontSize, Color fill, Color textColor)
    {
        var img = Panel(name, parent, anchor, position, size, fill);
        var b = img.sceneObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.highlightedColor = new Color(1.25f, 1.25f, 1.25f);
        b.pressedColor = new Color(0.7f, 0.7f, 0.7f);
        Label("Text", img.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, label, fontSize, textColor);
        return b;
    }

    /// <summary>The full-screen image scene changes fade through; it starts opaque so a new scene never flashes in.</summary>
    public static Image LoadImage(GameLoop loop)
    {
        var canvas = Canvas(loop, "LoadCanvas", 1000);
        return Cover(SceneTransitionManager.LoadObjectName, canvas.transform, new Color(0.02f, 0.02f, 0.04f, 1f));
    }

    /// <summary>The run's scene-change manager (a scene that finds one already running lets its copy go).</summary>
    public static void TransitionManager(GameLoop loop) =>
        new SceneObject(nameof(SceneTransitionManager), loop).AddComponent<SceneTransitionManager>();
}
