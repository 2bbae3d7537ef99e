using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Settings;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Feedback;

/// <summary>
/// The floating numbers over struck units: one entry point, <see cref="ShowDamagePopup"/>, that
/// puts a popup at the struck point in the digits of the side that struck (its own set for
/// healing), hopping with the blow or sinking for spells. 999 is a critical hit and shows the
/// burst instead. Popups are copies of one template under <see cref="popupParent"/>, kept and
/// used again; their digits are drawn together by a <see cref="DamagePopupLayer"/>.
/// </summary>
public class DamagePopupManager : Behaviour
{
    private static readonly LoopLocal<DamagePopupManager?> InstanceSlot = new();
    public static DamagePopupManager? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The number that stands for a critical hit.</summary>
    public const int CritValue = 999;

    /// <summary>The popup copied for every number (made here when the scene gives none).</summary>
    public SceneObject? damagePopupTemplate;

    /// <summary>Where the copies live.</summary>
    public Transform? popupParent;

    // Digits 0–9 of each set: the player's and the enemy's blows, and their healing.
    public Sprite?[] numberSprites = new Sprite?[10];
    public Sprite?[] numberSpritesE = new Sprite?[10];
    public Sprite?[] healNumberSprites = new Sprite?[10];
    public Sprite?[] healNumberSpritesE = new Sprite?[10];

    /// <summary>Popups on screen now, oldest first.</summary>
    public readonly List<DamagePopup> Active = new();

    private readonly Stack<DamagePopup> _spare = new();
    private DamagePopupLayer? _layer;
    private bool _missingTemplateLogged;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
        for (var d = 0; d < 10; d++)
        {
            numberSprites[d] ??= UnitControl.LoadSprite(ArtNames.DamageDigit(DigitSet.Damage, d));
            numberSpritesE[d] ??= UnitControl.LoadSprite(ArtNames.DamageDigit(DigitSet.DamageEnemy, d));
            healNumberSprites[d] ??= UnitControl.LoadSprite(ArtNames.DamageDigit(DigitSet.Heal, d));
            healNumberSpritesE[d] ??= UnitControl.LoadSprite(ArtNames.DamageDigit(DigitSet.HealEnemy, d));
        }
        popupParent ??= sceneObject.transform;
        damagePopupTemplate ??= BuildTemplate();
        _layer = sceneObject.GetComponent<DamagePopupLayer>() ?? sceneObject.AddComponent<DamagePopupLayer>();
        _layer.manager = this;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }

    /// <summary>The digits of a set, 0–9.</summary>
    public Sprite?[] Digits(DigitSet set) => set switch
    {
        DigitSet.Damage => numberSprites,
        DigitSet.DamageEnemy => numberSpritesE,
        DigitSet.Heal => healNumberSprites,
        _ => healNumberSpritesE,
    };

    /// <summary>
    /// Shows a number at a struck point: <paramref name="damage"/> is whole (negative heals, 999
    /// is a critical hit), <paramref name="isfriendly"/> picks the player's or the enemy's digits,
    /// and "Magic" as <paramref name="weaponType"/> makes it sink instead of hopping along
    /// <paramref name="attackDir"/>.
    /// </summary>
    public void ShowDamagePopup(int damage, Vector3 spawnPos, Vector3 attackDir, bool isfriendly, string weaponType)
    {
        if (!damagePopupTemplate.Exists())
        {
            if (!_missingTemplateLogged) Log.Error("未设置伤害数字预制体");
            _missingTemplateLogged = true;
            return;
        }
        if (!float.IsFinite(spawnPos.X) || !float.IsFinite(spawnPos.Y)) return;
        var popup = Take();
        if (popup is null) return;
        popup.Begin(damage, spawnPos, attackDir, isfriendly, weaponType);
        Active.Add(popup);
    }

    private DamagePopup? Take()
    {
        while (_spare.Count > 0)
        {
            var p = _spare.Pop();
            if (!p.Exists()) continue;
            p.sceneObject.SetActive(true);
            return p;
        }
        var copy = gameLoop.Instantiate(damagePopupTemplate!, popupParent);
        copy.name = "DamagePopup";
        copy.SetActive(true);
        var popup = copy.GetComponent<DamagePopup>() ?? copy.AddComponent<DamagePopup>();
        popup.enabled = true;
        popup.owner = this;
        popup.animator ??= copy.GetComponent<Animator>();
        popup.critRenderer ??= copy.GetComponent<SpriteRenderer>();
        return popup;
    }

    /// <summary>A popup that is done goes back to be used again.</summary>
    internal void Return(DamagePopup popup)
    {
        Active.Remove(popup);
        if (!popup.Exists()) return;
        popup.sceneObject.SetActive(false);
        _spare.Push(popup);
    }

    public override void Update()
    {
        // Copies under a holder that went away (a scene being left) are gone with it.
        for (var i = Active.Count - 1; i >= 0; i--)
            if (!Active[i].Exists()) Active.RemoveAt(i);
    }

    /// <summary>The popup every number is copied from: the burst's sprite and animator, and the popup itself.</summary>
    private SceneObject BuildTemplate()
    {
        var t = new SceneObject("DamagePopupTemplate", gameLoop, sceneObject.transform) { layer = Sorting.InterfaceLayer };
        t.SetActive(false);
        var sr = t.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = GameLayers.Front;
        sr.sortingOrder = 20;
        sr.enabled = false;
        var animator = t.AddComponent<Animator>();
        animator.runtimeAnimatorController = UnitControl.LoadAnimatorController(ArtNames.DamagePopupAnimator);
        animator.targetRenderer = sr;
        animator.enabled = false;
        var popup = t.AddComponent<DamagePopup>();
        popup.animator = animator;
        popup.critRenderer = sr;
        return t;
    }
}
