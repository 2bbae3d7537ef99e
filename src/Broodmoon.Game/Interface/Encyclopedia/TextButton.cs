using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The encyclopedia's explanations: every button under the panel named by an explanation key
/// (the stat labels, the worm, the queen's weapons, the smart bug, the bomb fruit) shows its text,
/// and its icon where one is named like the key. The worm's picture is shown three times as
/// large as the others.
/// </summary>
public class TextButton : Behaviour
{
    public Text? S1;
    public Image? image;
    public SceneObject? infoObject;
    public Sprite[] iconSprites = Array.Empty<Sprite>();
    public Dictionary<string, string> tooltipTexts = new(EncyclopediaEntries.Explanations, StringComparer.Ordinal);

    public static readonly Vector3 WormScale = new(3f, 3f, 1f);
    public static readonly Vector3 OtherScale = new(1f, 1f, 1f);

    public override void Start()
    {
        if (S1 is not null) S1.text = " ";
        var all = new List<SceneObject>();
        AnimButton.Collect(transform, all);
        foreach (var o in all)
        {
            if (o.GetComponent<Button>() is not { } b) continue;
            var key = o.name;
            b.onClick.AddListener(() => OnButtonClick(key));
        }
    }

    public void OnButtonClick(string buttonName)
    {
        if (!tooltipTexts.TryGetValue(buttonName, out var text)) return;
        if (S1 is not null) S1.text = text;
        var icon = iconSprites.FirstOrDefault(s => s is not null && s.name == buttonName);
        if (image is not null)
        {
            image.sprite = icon;
            // No icon is no picture: an image without a sprite would draw a blank square.
            image.enabled = icon is not null;
        }
        if (infoObject is not null)
        {
            infoObject.SetActive(true);
            infoObject.transform.localScale = buttonName == "worm" ? WormScale : OtherScale;
        }
    }
}
