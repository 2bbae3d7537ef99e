using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;
using Broodmoon.Game.Weapons;

namespace Broodmoon.Game.Scenes;

/// <summary>
/// The queen's weapons in the battle: the two managers, their buttons to the right of the egg
/// tray (they slide in and are pushed away with it), the aim markers on the field with the
/// reach each weapon strikes, the templates of the glob and the nuke, and the full-screen
/// picture the nuke whites the screen with.
/// </summary>
public static class LevelWeapons
{
    /// <summary>Where the markers stand on the field: the middle of its depth, where the lanes meet.</summary>
    public const float MarkerY = 0.5f;

    public static readonly Vector2 ButtonSize = new(150f, 150f);

    /// <summary>The buttons' places, from the egg tray's right edge.</summary>
    public static readonly Vector2 NeurotoxinButtonAt = new(112f, 6f);
    public static readonly Vector2 NukeButtonAt = new(276f, 6f);

    /// <summary>
    /// How wide the bottom row is, from the panel's middle out past the nuke's button and back the
    /// same way (the row stands centred on the panel), with a little room at each side.
    /// </summary>
    public static float RowWidth => 2f * (LevelHud.PanelSize.X / 2f + NukeButtonAt.X + ButtonSize.X / 2f + 16f);

    private static readonly Color ToxinTint = new(0.55f, 1f, 0.3f, 1f);
    private static readonly Color KillTint = new(1f, 0.35f, 0.12f, 1f);
    private static readonly Color WoundTint = new(1f, 0.8f, 0.3f, 1f);
    private static readonly Color Gold = new(1f, 0.84f, 0.36f);
    private static readonly Color Cream = new(1f, 0.95f, 0.84f);

    public sealed record Built(NeurotoxinShow Neurotoxin, NukeShow Nuke);

    /// <param name="tray">The egg tray the buttons hang beside.</param>
    /// <param name="control">The registry's object: the blood painter, and the parent of the fog.</param>
    /// <param name="queenHead">The player queen's head, which spits both weapons.</param>
    public static Built Build(GameLoop loop, SceneObject tray, SceneObject control, Animator? queenHead)
    {
        var templates = new SceneObject("WeaponTemplates", loop);
        templates.SetActive(false);
        var flash = BuildFlash(loop);

        var toxinObject = new SceneObject(nameof(NeurotoxinShow), loop) { layer = Sorting.InterfaceLayer };
        var toxin = toxinObject.AddComponent<NeurotoxinShow>();
        toxin.Control = control;
        toxin.QueenHead = queenHead;
        toxin.PCsprite = UnitControl.LoadSprite(WeaponArt.ToxinMarker);
        toxin.Asprite = toxin.PCsprite;
        toxin.toxicFogSprite = UnitControl.LoadSprite(WeaponArt.ToxicFog);
        toxin.Neurotoxinobj = Shot(loop, templates.transform, "Neurotoxin", WeaponArt.NeurotoxinAnimator);
        toxin.Neurotoxinobj.AddComponent<ToxinGlob>();
        toxin.Neurotoxin = Marker(loop, "NeurotoxinMarker", toxin.PCsprite, (NeurotoxinShow.Reach, Vector2.Zero, ToxinTint, 0.45f));
        var (toxinButton, toxinFace, toxinSweep, toxinText) = Button(tray, "NeurotoxinButton", NeurotoxinButtonAt, WeaponArt.NeurotoxinButton, "Q");
        toxin.NeurotoxinButton = toxinButton;
        toxin.buttonImage = toxinFace;
        toxin.cooldownSweep = toxinSweep;
        toxin.text = toxinText;
        Price(toxinButton.transform, NeurotoxinShow.Price);

        var nukeObject = new SceneObject(nameof(NukeShow), loop) { layer = Sorting.InterfaceLayer };
        var nuke = nukeObject.AddComponent<NukeShow>();
        nuke.Control = control;
        nuke.QueenHead = queenHead;
        nuke.PCsprite = UnitControl.LoadSprite(WeaponArt.NukeMarker);
        nuke.Asprite = nuke.PCsprite;
        nuke.Sprite = UnitControl.LoadSprite(HudArt.Digit(0));
        nuke.Neurotoxinobj = Shot(loop, templates.transform, "Nuke", WeaponArt.NukeAnimator);
        var hit = nuke.Neurotoxinobj.AddComponent<NukeHit>();
        hit.M = flash;
        hit.sprite = UnitControl.LoadSprite(WeaponArt.NukeFog);
        hit.Controller = loop.Scenes.FindObjectOfType<WormController>(includeInactive: true);
        // The rings stand round the point the nuke bursts at, six above where it lands.
        var burst = new Vector2(0f, NukeShow.RiseHeight);
        nuke.Neurotoxin = Marker(loop, "NukeMarker", nuke.PCsprite, (NukeHit.WoundReach, burst, WoundTint, 0.22f), (NukeHit.KillReach, burst, KillTint, 0.5f));
        var (nukeButton, nukeFace, nukeSweep, nukeText) = Button(tray, "NukeButton", NukeButtonAt, WeaponArt.NukeButton, "E");
        nuke.NeurotoxinButton = nukeButton;
        nuke.buttonImage = nukeFace;
        nuke.cooldownSweep = nukeSweep;
        nuke.text = nukeText;
        nuke.Num = Count(nukeButton.transform);

        return new Built(toxin, nuke);
    }

    /// <summary>A template of something the queen throws: a picture on the effects layer and its animations.</summary>
    private static SceneObject Shot(GameLoop loop, Transform holder, string name, string controller)
    {
        var o = new SceneObject(name, loop, holder);
        var r = o.AddComponent<SpriteRenderer>();
        r.sortingLayerName = GameLayers.Effect;
        r.sortingOrder = 10;
        var a = o.AddComponent<Animator>();
        a.targetRenderer = r;
        a.runtimeAnimatorController = UnitControl.LoadAnimatorController(controller);
        return o;
    }

    /// <summary>
    /// An aim marker on the field: the reticle where the weapon comes down, and on the ground
    /// under the units the reach of each of its rings, tinted.
    /// </summary>
    private static SceneObject Marker(GameLoop loop, string name, Sprite? sign, params (float Radius, Vector2 Centre, Color Tint, float Alpha)[] rings)
    {
        var marker = new SceneObject(name, loop);
        marker.transform.position = new Vector3(LevelScene.CameraStartX, MarkerY, 0f);
        var pulse = marker.AddComponent<WeaponMarker>();
        var disc = UnitControl.LoadSprite(WeaponArt.Reach);
        foreach (var (radius, centre, tint, alpha) in rings)
        {
            var reach = new SceneObject("Reach", loop, marker.transform);
            reach.transform.localPosition = new Vector3(centre, 0f);
            // The disc's rim is painted a little inside its square, at 0.97 of its half width.
            var s = radius / 0.97f;
            reach.transform.localScale = new Vector3(s, s, 1f);
            var r = reach.AddComponent<SpriteRenderer>();
            r.sprite = disc;
            r.sortingLayerName = GameLayers.Shadow;
            r.sortingOrder = 50;
            r.color = tint.WithAlpha(alpha);
            pulse.reaches.Add((r, alpha));
        }
        var reticle = new SceneObject("Sign", loop, marker.transform);
        var sr = reticle.AddComponent<SpriteRenderer>();
        sr.sprite = sign;
        sr.sortingLayerName = GameLayers.Effect;
        sr.sortingOrder = 20;
        pulse.sign = reticle.transform;
        marker.SetActive(false);
        return marker;
    }

    /// <summary>A round weapon button: its face, the sweep of the rest over it, the seconds left, the key.</summary>
    private static (Button Button, Image Face, Image Sweep, Text Text) Button(SceneObject tray, string name, Vector2 at, string face, string key)
    {
        var img = Ui.Panel(name, tray.transform, new Vector2(1f, 0.5f), at, ButtonSize, Color.White);
        img.sprite = UnitControl.LoadSprite(face);
        img.preserveAspect = true;
        var button = img.sceneObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.highlightedColor = new Color(1.12f, 1.12f, 1.08f);
        button.pressedColor = new Color(0.8f, 0.8f, 0.78f);

        var sweep = Ui.Panel("Cooldown", img.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, ButtonSize, Color.White);
        sweep.sprite = UnitControl.LoadSprite(WeaponArt.CooldownDisc);
        sweep.preserveAspect = true;
        sweep.type = ImageType.Filled;
        sweep.fillMethod = FillMethod.Radial360;
        sweep.fillOrigin = 2;
        sweep.fillClockwise = false;
        sweep.raycastTarget = false;
        sweep.enabled = false;

        var text = Ui.Label("CooldownText", img.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), ButtonSize, "", 64, Cream);
        text.fontStyle = FontStyle.Bold;
        text.enabled = false;

        var badge = Ui.Panel("KeyBadge", img.transform, new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(44f, 44f), Color.White);
        badge.sprite = UnitControl.LoadSprite(HudArt.KeyBadge);
        badge.raycastTarget = false;
        var label = Ui.Label("Key", badge.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), new Vector2(44f, 44f), key, 26, Gold);
        label.fontStyle = FontStyle.Bold;
        return (button, img, sweep, text);
    }

    /// <summary>The neurotoxin's price under its button, in the same dress as an egg's.</summary>
    private static void Price(Transform button, int price)
    {
        var plate = Ui.Panel("Cost", button, new Vector2(0.5f, 0f), new Vector2(10f, 6f), new Vector2(86f, 34f), new Color(0.09f, 0.06f, 0.03f, 0.8f));
        plate.raycastTarget = false;
        var text = Ui.Label("Price", plate.transform, new Vector2(0.5f, 0.5f), new Vector2(8f, 0f), new Vector2(60f, 34f), price.ToString(System.Globalization.CultureInfo.InvariantCulture), 26, new Color(1f, 0.9f, 0.55f));
        text.fontStyle = FontStyle.Bold;
        var drop = Ui.Panel("Necter", plate.transform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(18f, 25f), Color.White);
        drop.sprite = UnitControl.LoadSprite(HudArt.NectarDrop);
        drop.preserveAspect = true;
        drop.raycastTarget = false;
    }

    /// <summary>The nuke's count: one until it is launched, then nought.</summary>
    private static Image Count(Transform button)
    {
        var badge = Ui.Panel("CountBadge", button, new Vector2(1f, 0f), new Vector2(-22f, 22f), new Vector2(46f, 46f), Color.White);
        badge.sprite = UnitControl.LoadSprite(HudArt.KeyBadge);
        badge.raycastTarget = false;
        var digit = Ui.Panel("Num", badge.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20f, 30f), Color.White);
        digit.sprite = UnitControl.LoadSprite(HudArt.Digit(1));
        digit.preserveAspect = true;
        digit.raycastTarget = false;
        return digit;
    }

    /// <summary>The white of the nuke: a full-screen picture over the whole battle screen, clear until it flashes.</summary>
    private static Image BuildFlash(GameLoop loop)
    {
        var canvas = Ui.Canvas(loop, "FlashCanvas", 900);
        var flash = Ui.Cover("NukeFlash", canvas.transform, new Color(1f, 1f, 1f, 0f));
        // Clear or white, it never stands between the player and the battle screen.
        flash.raycastTarget = false;
        flash.sceneObject.AddComponent<ImageFlashEffect>().targetImage = flash;
        return flash;
    }
}
