using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Economy;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The nectar counter: the player's nectar as a row of digit pictures, four at most. Digit
/// images are made as the number first needs them and only hidden afterwards, never destroyed.
/// </summary>
public class ShowNum : Behaviour
{
    public const int MAX_VALUE = 9999;
    public const int MAX_DIGITS = 4;

    /// <summary>The pictures of 0 to 9.</summary>
    public List<Sprite?> numberSprites = new();

    public readonly List<Image> digitImages = new();

    public override void Update() => Show(nectar.NectarNum);

    /// <summary>Shows a value (clamped to what four digits can say).</summary>
    public void Show(int value)
    {
        // The store never holds less than nothing; should anything push it below, the counter
        // still shows a number rather than a stray minus picture.
        // The digits are worked out, not printed: a number printed every frame is a string every frame.
        Span<int> digits = stackalloc int[MAX_DIGITS];
        var length = 0;
        var rest = Math.Clamp(value, 0, MAX_VALUE);
        do
        {
            digits[length++] = rest % 10;
            rest /= 10;
        } while (rest > 0 && length < MAX_DIGITS);
        digits[..length].Reverse();

        while (digitImages.Count < MAX_DIGITS && digitImages.Count < length)
        {
            var i = digitImages.Count;
            var o = new SceneObject("Digit_" + i, gameLoop, transform) { layer = HudSpace.UiLayer };
            var rt = o.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
            rt.pivot = new Vector2(0f, 0.5f);
            rt.anchoredPosition = new Vector2(30f * i, 0f);
            rt.sizeDelta = new Vector2(25f, 40f);
            o.transform.localScale = Vector3.One;
            var image = o.AddComponent<Image>();
            image.raycastTarget = false;
            image.preserveAspect = true;
            digitImages.Add(image);
        }

        for (var i = 0; i < digitImages.Count; i++)
            digitImages[i].sceneObject.SetActive(i < length);

        for (var i = 0; i < length && i < digitImages.Count; i++)
        {
            var d = digits[i];
            if (d < numberSprites.Count) digitImages[i].sprite = numberSprites[d];
        }
    }
}
