/*
 * Sets up the credits as a still scene with one moving part: a tall label that starts below the
 * screen and carries a CreditsRoll. Sky, shade, text and back badge are added from back to front,
 * and the load image comes last.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Interface;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Scenes;

/// <summary>The full credits, rising over the night sky; the badge or Esc leads back.</summary>
public sealed class CreditsScene : ISceneBuilder
{
    public const string Name = "Credits";

    public string SceneName => Name;

    public const string RollText =
        "<size=72><color=#FFDB6B>虫巢之月</color></size>\n\n\n" +
        "<color=#FFDB6B>策划</color>\n虫巢之月开发组\n\n" +
        "<color=#FFDB6B>程序</color>\n虫巢之月开发组\n\n" +
        "<color=#FFDB6B>美术</color>\n所有画面均由程序绘制\n\n" +
        "<color=#FFDB6B>音乐与音效</color>\n所有声音均由程序合成\n\n" +
        "<color=#FFDB6B>字体</color>\nWenQuanYi Micro Hei\n\n" +
        "<color=#FFDB6B>特别感谢</color>\n每一位试玩的虫后\n\n\n" +
        "感谢游玩！";

    public void Build(Scene scene)
    {
        var loop = GameLoop.Current!;
        MenuKit.Holders(loop);
        MenuKit.Sky(loop, TimeOfDay.Evening);

        var canvas = Ui.Canvas(loop, "Canvas", 0).transform;
        // The shade only darkens the sky behind the text; it is kept from taking presses.
        Ui.Cover("Shade", canvas, new Color(0.02f, 0.01f, 0.04f, 0.55f)).raycastTarget = false;
        var roll = Ui.Label("Roll", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(1200f, 1300f), RollText, 40, MenuKit.Cream, TextAnchor.UpperCenter);
        // With the anchor on the screen's bottom edge and the pivot on the label's top, position
        // zero puts all 1300 units of the label just out of sight below.
        roll.rectTransform.pivot = new Vector2(0.5f, 1f);
        roll.sceneObject.AddComponent<CreditsRoll>();
        MenuKit.Back(canvas, TitleScene.Name, toPrevious: true);

        Ui.LoadImage(loop);
    }
}
