using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>The credits rising slowly up the screen, starting again from below once they have passed.</summary>
public class CreditsRoll : Behaviour
{
    /// <summary>Reference pixels a second.</summary>
    public float speed = 60f;

    /// <summary>
    /// Where the roll's top starts (at the bottom edge, so its first line shows within a second
    /// instead of leaving an empty screen) and how far it rises before it starts again.
    /// </summary>
    public float startY = 0f;
    public float endY = 2600f;

    private RectTransform? _rect;

    public override void Start()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is not null) _rect.anchoredPosition = new Vector2(_rect.anchoredPosition.X, startY);
    }

    public override void Update()
    {
        if (_rect is null) return;
        var y = _rect.anchoredPosition.Y + speed * Time.unscaledDeltaTime;
        if (y > endY) y = startY;
        _rect.anchoredPosition = new Vector2(_rect.anchoredPosition.X, y);
    }
}
