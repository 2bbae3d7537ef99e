/*
 * Lays out the encyclopedia page and hands its parts to the two components that run it. Build
 * makes the picture, the stat panel and the description first, then one tile for each entry, and
 * gives them to an AnimButton on the entry panel. A second group, the item buttons and stat icons,
 * sits on a layer of its own whose TextButton gets the explanation text, the icon image and the
 * icon sprites. Tiles, item buttons and stat icons carry their keys as object names, and Build
 * adds no click handlers itself.
 */
using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Content.Sound;
using Broodmoon.Engine;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The encyclopedia: the tiles of every entry on the left, the chosen entry's picture (press it
/// to see its attack), its name and stats beside it and its description (or flavour line) below;
/// under the tiles the items explained with their icons, where the stat icons explain themselves
/// too.
/// </summary>
public sealed class TuJianScene : ISceneBuilder
{
    public const string Name = "TuJian";

    public string SceneName => Name;

    /// <summary>
    /// Columns, Tile and TileGap together set the grid's width, which has to stay within the 860 of
    /// the entry panel.
    /// </summary>
    public const int Columns = 8;
    public const float Tile = 92f;
    public const float TileGap = 6f;

    /// <summary>
    /// Needs a running loop, since GameLoop.Current is taken as present. The order of creation
    /// matters too: siblings made later are drawn over earlier ones.
    /// </summary>
    public void Build(Scene scene)
    {
        var loop = GameLoop.Current!;
        MenuKit.Holders(loop);
        MenuKit.Sky(loop, TimeOfDay.Evening);

        var canvasObj = Ui.Canvas(loop, "Canvas", 0);
        // The pages are laid out to fill a wide screen; they keep their size whatever the interface
        // size, and are drawn smaller on a narrower screen so no panel runs into the next.
        var scaler = canvasObj.GetComponent<UiScaler>()!;
        scaler.maxScale = 1f;
        // At a width of 1920 the entry panel spans 30 to 890, the picture frame 905 to 1485 and
        // the stat panel 1490 to 1890. The gaps are only 15 and 5, so widening one panel means
        // moving its neighbours.
        scaler.fitWidth = 1920f;
        var canvas = canvasObj.transform;
        Ui.Cover("Shade", canvas, new Color(0.02f, 0.01f, 0.04f, 0.55f)).raycastTarget = false;
        MenuKit.Heading(canvas, "图鉴", -62f);
        MenuKit.Back(canvas, TitleScene.Name, toPrevious: true);

        // One clip serves both the picture's source and the page's source. The entry tiles get no
        // MenuKit.Click of their own, unlike the stat icons and item buttons.
        var click = UnitControl.LoadAudioClip(SoundNames.Click);

        // ---------------------------------------------------------------- the picture
        var frame = MenuKit.Picture("PictureFrame", canvas, new Vector2(0.5f, 1f), new Vector2(235f, -410f), new Vector2(580f, 540f), MenuArt.PictureFrame);
        var picture = Ui.Panel("Picture", frame.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(470f, 410f), Color.White);
        picture.preserveAspect = true;
        var pictureButton = picture.sceneObject.AddComponent<Button>();
        pictureButton.targetGraphic = picture;
        pictureButton.highlightedColor = new Color(1.08f, 1.08f, 1.08f);
        var animator = picture.sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = EncyclopediaPictures.Controller();
        // Unscaled time keeps the animation at its normal pace whatever the game's time scale is.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        picture.sceneObject.AddComponent<AnimatorImage>();
        var attackSound = picture.sceneObject.AddComponent<AudioSource>();
        attackSound.clip = click;
        picture.sceneObject.AddComponent<AnimChange>();
        Ui.Label("PressHint", frame.transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(520f, 34f), "点击图片观看攻击", 24, MenuKit.Cream.WithAlpha(0.75f));
        // Hidden at the start because no entry is chosen yet; AnimButton receives this object as
        // its game field.
        picture.sceneObject.SetActive(false);

        // ---------------------------------------------------------------- name, stats, description
        var info = MenuKit.Picture("InfoPanel", canvas, new Vector2(0.5f, 1f), new Vector2(730f, -410f), new Vector2(400f, 540f), MenuArt.PanelLight);
        var name = Ui.Label("N1", info.transform, new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(340f, 70f), "", 48, MenuKit.Gold);
        name.fontStyle = FontStyle.Bold;

        // A layer over the whole canvas, made after the stat panel so that the stat icons on it
        // show on top of that panel. It is the common parent of the stat icons and the item
        // buttons, and TextButton is added to it further down.
        var explain = Ui.Rect("Explanations", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        explain.StretchToParent();
        // Filled by stat key in the loop and read back by the same keys when AnimButton is wired;
        // a key renamed in only one of the two places throws there.
        var labels = new Dictionary<string, Text>();
        var stats = new[] { ("S", "生命"), ("F", "护甲"), ("G", "攻击"), ("BAO", "暴击"), ("H", "花蜜") };
        for (var i = 0; i < stats.Length; i++)
        {
            var (key, caption) = stats[i];
            // Rows run from -130 down to -434 below the stat panel's top. The icon hangs on the
            // canvas layer instead, so its place adds the panel's top edge, -410 + 270 = -140: the
            // first icon lies at -270 below the canvas top, level with its caption.
            var y = -130f - i * 76f;
            // The stat's icon is its explanation button (it lies under the explanation panel).
            var icon = Ui.Panel(key, explain.transform, new Vector2(0.5f, 1f), new Vector2(730f - 130f, -410f + 270f + y), new Vector2(64f, 64f), Color.White);
            icon.sprite = UnitControl.LoadSprite(MenuArt.Icon(key));
            var b = icon.sceneObject.AddComponent<Button>();
            b.targetGraphic = icon;
            b.highlightedColor = new Color(1.2f, 1.2f, 1.2f);
            MenuKit.Click(b);
            Ui.Label(key + "Caption", info.transform, new Vector2(0.5f, 1f), new Vector2(-20f, y), new Vector2(100f, 50f), caption, 30, MenuKit.Cream.WithAlpha(0.8f), TextAnchor.MiddleLeft);
            labels[key] = Ui.Label(key + "Value", info.transform, new Vector2(0.5f, 1f), new Vector2(85f, y), new Vector2(170f, 50f), "", 34, MenuKit.Cream, TextAnchor.MiddleRight);
        }
        Ui.Label("StatHint", info.transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(340f, 30f), "点击图标查看说明", 22, MenuKit.Cream.WithAlpha(0.6f));

        var description = MenuKit.Picture("DescriptionPanel", canvas, new Vector2(0.5f, 0f), new Vector2(430f, 190f), new Vector2(1000f, 300f), MenuArt.Panel);
        // This prompt stands in the description until an entry is chosen.
        var text = Ui.Label("T1", description.transform, new Vector2(0.5f, 0.5f), new Vector2(-60f, -10f), new Vector2(760f, 230f), "选择左边的条目，查看它的资料。", 32, MenuKit.Cream, TextAnchor.UpperLeft);
        text.tagColors = EncyclopediaColors.Readable;
        text.lineSpacing = 1.15f;
        var toggle = MenuKit.Button("Change", description.transform, new Vector2(1f, 1f), new Vector2(-100f, -66f), new Vector2(140f, 72f), AnimButton.FlavourText, 32);
        name.tagColors = EncyclopediaColors.Readable;

        // ---------------------------------------------------------------- the entry tiles
        var grid = MenuKit.Picture("Entries", canvas, new Vector2(0f, 1f), new Vector2(460f, -440f), new Vector2(860f, 580f), MenuArt.Panel);
        // Division rounded up, so a part-filled last row still counts: 16 entries give 2 rows, 17
        // give (17 + 7) / 8 = 3.
        var rows = (EncyclopediaEntries.All.Count + Columns - 1) / Columns;
        // The last column has no gap after it: 8 * 98 - 6 = 778, which leaves 41 on each side of
        // the panel.
        var gridWidth = Columns * (Tile + TileGap) - TileGap;
        for (var i = 0; i < EncyclopediaEntries.All.Count; i++)
        {
            var e = EncyclopediaEntries.All[i];
            var col = i % Columns;
            var row = i / Columns;
            // Centres of the columns, even about the panel's middle: -389 + 46 = -343 for the
            // first, then steps of 98 up to 343 for the eighth.
            var x = -gridWidth / 2f + Tile / 2f + col * (Tile + TileGap);
            // Each row takes 120: the tile, 22 for the name under it and the gap. The block is
            // centred and raised by 8, so three rows lie at 128, 8 and -112. Four rows fit; with
            // five the top tiles would reach 294, past the panel's edge at 290.
            var y = (rows - 1) * (Tile + 22f + TileGap) / 2f - row * (Tile + 22f + TileGap) + 8f;
            var tile = MenuKit.Picture(e.Key, grid.transform, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(Tile, Tile), MenuArt.EntryTile);
            // Picture turns the pointer off for what it makes, so it is turned on again for the
            // tile to be pressed.
            tile.raycastTarget = true;
            var b = tile.sceneObject.AddComponent<Button>();
            b.targetGraphic = tile;
            b.highlightedColor = new Color(1.3f, 1.25f, 1.1f);
            var icon = Ui.Panel("Icon", tile.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Tile - 16f, Tile - 16f), Color.White);
            icon.sprite = EncyclopediaPictures.Portrait(e.Key);
            icon.preserveAspect = true;
            // The portrait covers most of the tile and lets the pointer through to the button
            // beneath.
            icon.raycastTarget = false;
            Ui.Label("Name", tile.transform, new Vector2(0.5f, 0f), new Vector2(0f, -13f), new Vector2(Tile + 8f, 24f), e.Name, 18, MenuKit.Cream);
        }

        // Sits on the parent of the tiles. Its fields can be set only once the component exists,
        // so all the wiring follows here, after the objects it refers to are made.
        var book = grid.sceneObject.AddComponent<AnimButton>();
        book.game = picture.sceneObject;
        book.changebutton = toggle.sceneObject;
        book.changeLabel = toggle.GetComponentInChildren<Text>();
        var pageSound = grid.sceneObject.AddComponent<AudioSource>();
        pageSound.clip = click;
        book.audioSource = pageSound;
        // One pair for each organ key, in the order of OrganKeys; a value is null where no sprite
        // was found.
        book.ExtraEgg = EncyclopediaEntries.OrganKeys.Select(k => new SerializableKeyValuePair { key = k, value = UnitControl.LoadSprite(MenuArt.Organ(k)) }).ToList();
        book.S1 = labels["S"];
        book.F1 = labels["F"];
        book.G1 = labels["G"];
        book.B1 = labels["BAO"];
        book.H1 = labels["H"];
        book.T1 = text;
        book.N1 = name;

        // ---------------------------------------------------------------- items and explanations
        var items = MenuKit.Picture("Items", explain.transform, new Vector2(0f, 0f), new Vector2(460f, 190f), new Vector2(860f, 300f), MenuArt.Panel);
        Ui.Label("Title", items.transform, new Vector2(0f, 1f), new Vector2(150f, -52f), new Vector2(220f, 44f), "道具与说明", 28, MenuKit.Gold);
        // Matched to ItemKeys by position, so both need the same order, and a key without a name
        // here would run past the end of the array.
        var itemNames = new[] { "蜂蠕虫", "神经毒素", "生物核弹", "智虫", "爆炸果实" };
        for (var i = 0; i < EncyclopediaEntries.ItemKeys.Count; i++)
        {
            var key = EncyclopediaEntries.ItemKeys[i];
            // Buttons step by 104 from 320, so the fifth is centred at 736 and ends at 782 of the
            // panel's 860; a sixth would end at 886, outside it.
            var tile = MenuKit.Picture(key, items.transform, new Vector2(0f, 1f), new Vector2(320f + i * 104f, -56f), new Vector2(92f, 60f), MenuArt.EntryTile);
            tile.raycastTarget = true;
            var b = tile.sceneObject.AddComponent<Button>();
            b.targetGraphic = tile;
            b.highlightedColor = new Color(1.3f, 1.25f, 1.1f);
            MenuKit.Click(b);
            Ui.Label("Name", tile.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92f, 60f), itemNames[i], 20, MenuKit.Cream);
        }
        var slot = Ui.Rect("IconSlot", items.transform, new Vector2(0f, 0f), new Vector2(160f, 112f), new Vector2(220f, 220f));
        var infoObject = Ui.Rect("Info", slot.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        var iconImage = infoObject.sceneObject.AddComponent<Image>();
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;
        // Starts hidden, as nothing has been explained yet and the image has no sprite.
        infoObject.sceneObject.SetActive(false);
        // The text starts a little below the item buttons (their bottom edge is 214 up the panel), so its first line never runs under them.
        var explanation = Ui.Label("Explanation", items.transform, new Vector2(0f, 0f), new Vector2(560f, 104f), new Vector2(540f, 176f), "", 22, MenuKit.Cream, TextAnchor.UpperLeft);
        explanation.tagColors = EncyclopediaColors.Readable;

        var tips = explain.sceneObject.AddComponent<TextButton>();
        tips.S1 = explanation;
        tips.image = iconImage;
        tips.infoObject = infoObject.sceneObject;
        // Item icons come first, then stat icons. Keys without an icon are dropped, which moves
        // the later sprites forward, so a position in this array does not have to match the
        // position of its key.
        tips.iconSprites = EncyclopediaEntries.ItemKeys.Concat(EncyclopediaEntries.StatKeys)
            .Select(EncyclopediaPictures.Icon).Where(s => s is not null).Select(s => s!).ToArray();

        Ui.LoadImage(loop);
    }
}
