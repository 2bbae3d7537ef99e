using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Interface;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The title screen, the first the game shows: the floating name over the moon's dusk, the way
/// into the battles, the encyclopedia and the settings, the credits and the announcement on their
/// papers, a look at the moon without the menu, and the way out.
/// </summary>
public sealed class TitleScene : ISceneBuilder
{
    public const string Name = "Title";

    public string SceneName => Name;

    public const string AnnouncementText =
        "欢迎来到虫巢之月！\n\n" +
        "· 拖动虫卵向上即可变异，点击虫卵即可孵化。\n" +
        "· 按住空格或快进按钮，战斗以三倍速进行。\n" +
        "· 战斗中按Esc暂停，可调整设置或返回菜单。\n" +
        "· 图鉴里记录了每一种虫子、器官与道具。\n\n" +
        "祝你的虫群武运昌隆！";

    public const string CreditsText =
        "虫巢之月\n\n" +
        "策划、程序、美术、音乐\n虫巢之月开发组\n\n" +
        "字体：WenQuanYi Micro Hei\n\n" +
        "感谢每一位试玩的虫后";

    public void Build(Scene scene)
    {
        var loop = GameLoop.Current!;
        MenuKit.Holders(loop);
        MenuKit.Sky(loop, TimeOfDay.Dusk);

        var canvas = Ui.Canvas(loop, "Canvas", 0).transform;
        var shade = Ui.Cover("Shade", canvas, new Color(0.03f, 0.02f, 0.06f, 0.25f));
        shade.raycastTarget = false;

        // The name, high over the moon.
        var title = MenuKit.Picture("GameName", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(1275f, 374f), MenuArt.Title);
        title.preserveAspect = true;
        title.sceneObject.AddComponent<GameName>();

        // The main column: each button is laid out a little below its place and rises into it.
        var column = Ui.Rect("Menu", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(10f, 10f)).sceneObject;
        var start = MenuKit.Button("ToLevelMenu", column.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 480f - 40f), new Vector2(440f, 120f), "开始游戏", 54, MenuArt.ButtonRed);
        start.sceneObject.AddComponent<AtlasButton>().Name = LevelMenuScene.Name;
        start.sceneObject.AddComponent<Button_Start>();
        Glow(start);

        var book = MenuKit.Button("ToTuJian", column.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 345f), new Vector2(380f, 104f), "图鉴", 46);
        book.sceneObject.AddComponent<AtlasButton>().Name = TuJianScene.Name;
        Glow(book);
        var settings = MenuKit.Button("ToSettings", column.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 225f), new Vector2(380f, 104f), "设置", 46);
        settings.sceneObject.AddComponent<AtlasButton>().Name = SettingsScene.Name;
        Glow(settings);

        // The corners: credits and announcement rise from below the screen, the way out slides in from the left of its place.
        var corners = Ui.Rect("Corners", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero).sceneObject;
        corners.GetComponent<RectTransform>()!.StretchToParent();
        var creditButton = MenuKit.Button("Credits", corners.transform, Vector2.Zero, new Vector2(190f, 80f - 5.5f * MenuSlide.PixelsPerUnit), new Vector2(300f, 88f), "制作人员", 38);
        var announce = MenuKit.Button("Announcement", corners.transform, Vector2.Zero, new Vector2(190f, 185f - 17f * MenuSlide.PixelsPerUnit), new Vector2(300f, 88f), "公告", 38);
        var quit = MenuKit.Button("Quit", corners.transform, new Vector2(1f, 0f), new Vector2(-170f - 5f * MenuSlide.PixelsPerUnit, 80f), new Vector2(260f, 88f), "退出", 38);
        quit.sceneObject.AddComponent<ButtonClick>();

        // The camera toggle: the menu steps aside for a look at the moon.
        var look = MenuKit.Badge("LookAtMoon", canvas, new Vector2(1f, 0f), new Vector2(-110f, 220f), MenuArt.EyeBadge, "月景");
        // Its caption stays on the open moon too, where the menu's shade no longer darkens the pale ground under it.
        var captionPlate = Ui.Panel("CaptionPlate", look.transform, new Vector2(0.5f, 0f), new Vector2(0f, -18f), new Vector2(84f, 36f), new Color(0.05f, 0.03f, 0.08f, 0.6f));
        captionPlate.raycastTarget = false;
        look.transform.Find("Caption")?.SetAsLastSibling();
        // The pale hint lies on a dark plate: without the menu's shade the dusty ground behind it is nearly as light as the letters.
        var hint = Ui.Panel("MoonHint", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(520f, 64f), new Color(0.05f, 0.03f, 0.08f, 0.6f));
        hint.raycastTarget = false;
        Ui.Label("Text", hint.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 64f), "再按一次眼睛，回到菜单", 34, MenuKit.Cream);
        hint.sceneObject.SetActive(false);
        var toggle = look.sceneObject.AddComponent<LittleGameButton>();
        toggle.NotShow = new List<SceneObject> { title.sceneObject, column, corners, shade.sceneObject };
        toggle.CanShow = new List<SceneObject> { hint.sceneObject };
        toggle.label = look.GetComponentInChildren<Text>();
        toggle.upText = "月景";
        toggle.downText = "菜单";

        var (creditsPaper, creditsImage, creditsReturn, creditsContent) = CreditsPaper(canvas);
        var credit = creditButton.sceneObject.AddComponent<Button_Credit>();
        credit.Paper = creditsPaper;
        credit.SR = creditsImage;
        credit.returnImage = creditsReturn;
        credit.content = creditsContent;

        var announcementPaper = AnnouncementPaper(canvas);
        announce.sceneObject.AddComponent<AnnouncementButton>().Paper = announcementPaper;

        // One paper at a time: the papers lie on the canvas beside the corner buttons, so the
        // other corner stays pressable while one is open and would lay its paper over the first;
        // the look at the moon clears them away, or one would hang over the open view.
        announce.onClick.AddListener(() => TitleEscape.CloseCredits(creditsPaper));
        creditButton.onClick.AddListener(() => announcementPaper.SetActive(false));
        look.onClick.AddListener(() =>
        {
            announcementPaper.SetActive(false);
            TitleEscape.CloseCredits(creditsPaper);
        });

        // Esc closes a paper that is open, or ends the look at the moon; on the title itself it leads nowhere.
        var esc = new SceneObject("Escape", loop).AddComponent<TitleEscape>();
        esc.announcement = announcementPaper;
        esc.moonView = toggle;

        Ui.LoadImage(loop);
    }

    /// <summary>A soft glow under a main button while the pointer is over it.</summary>
    private static void Glow(Button b)
    {
        var rt = b.GetComponent<RectTransform>()!;
        var glow = MenuKit.Picture("Glow", b.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, rt.sizeDelta + new Vector2(36f, 30f), MenuArt.Button);
        glow.color = new Color(1f, 0.9f, 0.5f, 0.45f);
        glow.transform.SetAsFirstSibling();
        b.sceneObject.AddComponent<ButtonHover>().Image = glow.sceneObject;
    }

    private static (SceneObject paper, Image picture, Image returnImage, CanvasGroup content) CreditsPaper(Transform canvas)
    {
        var paper = MenuKit.Picture("CreditsPaper", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(900f, 640f), MenuArt.Parchment, new Color(0.9f, 0.82f, 0.64f));
        paper.raycastTarget = true;
        var content = Ui.Rect("Content", paper.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 640f));
        var group = content.sceneObject.AddComponent<CanvasGroup>();
        var heading = Ui.Label("Heading", content.transform, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(760f, 80f), "制作人员", 56, MenuKit.Ink);
        heading.fontStyle = FontStyle.Bold;
        Ui.Label("Body", content.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(760f, 360f), CreditsText, 34, MenuKit.Ink);
        var more = MenuKit.Button("FullCredits", content.transform, new Vector2(0.5f, 0f), new Vector2(-150f, 76f), new Vector2(260f, 80f), "完整名单", 34);
        more.sceneObject.AddComponent<AtlasButton>().Name = CreditsScene.Name;
        var back = MenuKit.Button("Return", paper.transform, new Vector2(0.5f, 0f), new Vector2(150f, 76f), new Vector2(260f, 80f), "返回", 34);
        back.sceneObject.AddComponent<Button_Return>();
        return (paper.sceneObject, paper, (Image)back.targetGraphic!, group);
    }

    private static SceneObject AnnouncementPaper(Transform canvas)
    {
        var paper = MenuKit.Picture("AnnouncementPaper", canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(900f, 640f), MenuArt.Parchment, new Color(0.9f, 0.82f, 0.64f));
        paper.raycastTarget = true;
        var heading = Ui.Label("Heading", paper.transform, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(760f, 80f), "公告", 56, MenuKit.Ink);
        heading.fontStyle = FontStyle.Bold;
        Ui.Label("Body", paper.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(740f, 380f), AnnouncementText, 32, MenuKit.Ink, TextAnchor.UpperLeft);
        var close = MenuKit.Button("Close", paper.transform, new Vector2(0.5f, 0f), new Vector2(0f, 76f), new Vector2(260f, 80f), "知道了", 34);
        close.sceneObject.AddComponent<NewReturnButton>().obj = paper.sceneObject;
        return paper.sceneObject;
    }

    /// <summary>Esc on the title: closes the paper that is open, or brings the menu back from the moon.</summary>
    public sealed class TitleEscape : Behaviour
    {
        public SceneObject? announcement;
        public LittleGameButton? moonView;

        /// <summary>Puts the credits paper away at once (no fade: another paper or the open moon takes its place).</summary>
        internal static void CloseCredits(SceneObject paper)
        {
            Button_Credit.Open = false;
            paper.SetActive(false);
        }

        public override void Update()
        {
            if (!Input.GetKeyDown(Key.Escape)) return;
            // The view's hint names the eye as the way back; Esc, the way back everywhere else, is one too.
            if (moonView is not null && moonView.isCameraDown)
            {
                moonView.Press();
                return;
            }
            if (announcement is not null && announcement.activeSelf) announcement.SetActive(false);
            else if (Button_Credit.Open) Button_Credit.alpha = Button_Credit.alpha.WithAlpha(1f);
            if (Button_Credit.Open) Button_Credit.Open = false;
        }
    }
}
