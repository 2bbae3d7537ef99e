using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Content.Sound;
using Broodmoon.Engine;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// What the menu screens share: the run-wide holders, the moon's sky behind them, painted panels
/// and buttons with their click, and the badge that leads back.
/// </summary>
public static class MenuKit
{
    public static readonly Color Gold = new(1f, 0.86f, 0.42f);
    public static readonly Color Cream = new(1f, 0.95f, 0.84f);
    public static readonly Color Ink = new(0.24f, 0.15f, 0.07f);

    /// <summary>The camera's place over the moon for the menus: higher than the battle, the sky filling most of the view.</summary>
    public static readonly Vector3 CameraPosition = new(2f, 5f, -10f);

    /// <summary>The settings holder, the scene-change manager and the music (a later copy of each lets itself go).</summary>
    public static void Holders(GameLoop loop)
    {
        GameLayers.Define();
        new SceneObject(nameof(UnitControl), loop).AddComponent<UnitControl>();
        Ui.TransitionManager(loop);
        Audio.AudioManager.Create(loop);
    }

    /// <summary>The battle's sky and moon behind a menu, seen from higher up.</summary>
    public static Camera Sky(GameLoop loop, TimeOfDay time)
    {
        var camObj = new SceneObject("Main Camera", loop) { tag = "MainCamera" };
        camObj.transform.position = CameraPosition;
        var camera = camObj.AddComponent<Camera>();
        camera.orthographicSize = LevelScene.CameraSize;
        camera.backgroundColor = Color.Black;
        SkyBuilder.Build(loop, camera, new SkyOptions { Time = time });
        return camera;
    }

    /// <summary>A painted picture (a flat colour where the content has none).</summary>
    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string sprite, Color? fallback = null)
    {
        var img = Ui.Panel(name, parent, anchor, position, size, Color.White);
        img.sprite = UnitControl.LoadSprite(sprite);
        if (img.sprite is null) img.color = fallback ?? new Color(0.09f, 0.07f, 0.12f, 0.9f);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A painted button with its label and its click.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label, int fontSize = 48, string sprite = MenuArt.Button)
    {
        var b = Ui.Button(name, parent, anchor, position, size, label, fontSize, Color.White, Cream);
        var img = (Image)b.targetGraphic!;
        img.sprite = UnitControl.LoadSprite(sprite);
        if (img.sprite is null) img.color = new Color(0.45f, 0.30f, 0.13f);
        var text = b.GetComponentInChildren<Text>()!;
        text.fontStyle = FontStyle.Bold;
        Click(b);
        return b;
    }

    /// <summary>A round badge button (pause, fast-forward, back), with an optional caption under it.</summary>
    public static Button Badge(string name, Transform parent, Vector2 anchor, Vector2 position, string sprite, string caption = "", float size = 96f)
    {
        var img = Ui.Panel(name, parent, anchor, position, new Vector2(size, size), Color.White);
        img.sprite = UnitControl.LoadSprite(sprite);
        if (img.sprite is null) img.color = new Color(0.3f, 0.2f, 0.36f);
        var b = img.sceneObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.highlightedColor = new Color(1.2f, 1.2f, 1.2f);
        b.pressedColor = new Color(0.75f, 0.75f, 0.75f);
        if (caption.Length > 0)
            Ui.Label("Caption", img.transform, new Vector2(0.5f, 0f), new Vector2(0f, -18f), new Vector2(200f, 34f), caption, 26, Cream);
        Click(b);
        return b;
    }

    /// <summary>The click every menu button makes.</summary>
    public static void Click(Button b)
    {
        var click = b.sceneObject.AddComponent<AudioSource>();
        click.clip = UnitControl.LoadAudioClip(SoundNames.Click);
        click.outputGroup = Audio.AudioMixerManager.SFXGroup;
        b.sceneObject.AddComponent<Button_Sound>();
    }

    /// <summary>The badge at the top left that leads back (Esc does the same).</summary>
    public static BackButton Back(Transform canvas, string fallbackScene, bool toPrevious = false)
    {
        var b = Badge("Back", canvas, new Vector2(0f, 1f), new Vector2(90f, -80f), MenuArt.BackBadge, "返回");
        var back = b.sceneObject.AddComponent<BackButton>();
        back.fallbackScene = fallbackScene;
        back.toPrevious = toPrevious;
        return back;
    }

    /// <summary>A screen's heading: large gold letters at the top.</summary>
    public static Text Heading(Transform canvas, string text, float y = -90f)
    {
        var t = Ui.Label("Heading", canvas, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1000f, 110f), text, 78, Gold);
        t.fontStyle = FontStyle.Bold;
        return t;
    }
}
