using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The warning banner of the battle screen. Other parts raise a warning by its key
/// ("NoNecter", "QueueIsFull", ...): the banner shows that key's picture, plays its sound,
/// fades in, stays, and fades out. A new warning replaces the one on screen.
/// Timing runs on game time, so fast-forward hurries it along; while the game stands still (an
/// egg's menu is open) it runs on real time, or a warning raised in the menu would never show.
/// </summary>
public class Warning_Show : Behaviour
{
    /// <summary>A key and its picture.</summary>
    public sealed class WarningSpriteMapping
    {
        public string warningMessage = "";
        public Sprite? warningSprite;
    }

    private static readonly LoopLocal<Warning_Show?> InstanceSlot = new();
    public static Warning_Show? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public float displayDuration = 3f;
    public float fadeDuration = 0.5f;
    public List<WarningSpriteMapping> warningMappings = new();
    public readonly Dictionary<string, Sprite> warningSprites = new(StringComparer.Ordinal);

    public Image? warningImage;
    public float showTime;
    public float alpha;
    public bool isActive;
    public bool isFadingOut;

    /// <summary>The key on screen now ("" when none).</summary>
    public string shownKey = "";

    private AudioSource? _source;
    private float _elapsed;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this, removeObject: false)) return;
        warningImage = GetComponent<Image>();
        _source = GetComponent<AudioSource>();
        if (warningImage is null)
        {
            Log.Error("请给挂载此脚本的物体添加Image组件！");
            return;
        }
        foreach (var m in warningMappings)
            if (!string.IsNullOrEmpty(m.warningMessage) && m.warningSprite is not null) warningSprites[m.warningMessage] = m.warningSprite;
        HideWarning();
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }

    /// <summary>Raises the warning of a key on the battle's banner (none in a scene without one).</summary>
    public static void Show(string message)
    {
        if (Instance.Exists()) Instance.ShowWarning(message);
    }

    public void ShowWarning(string message)
    {
        if (warningImage is null) return;
        if (!warningSprites.TryGetValue(message, out var picture))
        {
            Log.Warning("没有配置 " + message + " 对应的警告图片");
            return;
        }
        HudSpace.PlaySound(_source, _source?.clip?.name ?? "UI_Warning");
        warningImage.sprite = picture;
        shownKey = message;
        isActive = true;
        isFadingOut = false;
        showTime = Time.time;
        _elapsed = 0f;
        alpha = 0f;
        warningImage.enabled = true;
        Apply();
    }

    public override void Update()
    {
        if (!isActive || warningImage is null) return;
        _elapsed += Time.timeScale > 0f ? Time.deltaTime : Time.unscaledDeltaTime;
        var t = _elapsed;
        if (t < fadeDuration && alpha < 1f)
        {
            alpha = Math.Clamp(fadeDuration > 0f ? t / fadeDuration : 1f, 0f, 1f);
        }
        else if (t < displayDuration)
        {
            alpha = 1f;
        }
        else
        {
            isFadingOut = true;
            alpha = Math.Clamp(fadeDuration > 0f ? 1f - (t - displayDuration) / fadeDuration : 0f, 0f, 1f);
            if (alpha <= 0f)
            {
                HideWarning();
                return;
            }
        }
        Apply();
    }

    /// <summary>Hides the banner at once.</summary>
    public void HideWarning()
    {
        isActive = false;
        alpha = 0f;
        shownKey = "";
        if (warningImage is null) return;
        Apply();
        warningImage.enabled = false;
    }

    private void Apply()
    {
        if (warningImage is not null) warningImage.color = warningImage.color.WithAlpha(alpha);
    }
}
