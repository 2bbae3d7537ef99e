using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>Shows the announcement <see cref="Paper"/> when pressed; the paper starts hidden and the button slides 17 units up as its screen opens.</summary>
public class AnnouncementButton : SlideIn
{
    public SceneObject? Paper;

    protected override Vector2 SlideBy => new(0f, 17f);

    public override void Start()
    {
        Paper?.SetActive(false);
        GetComponent<Button>()?.onClick.AddListener(Press);
        BeginSlide();
    }

    public void Press() => Paper?.SetActive(true);
}
