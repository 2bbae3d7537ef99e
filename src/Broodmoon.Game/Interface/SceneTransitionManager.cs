using System.Collections;
using Broodmoon.Engine;
using Broodmoon.Game.Audio;

namespace Broodmoon.Game.Interface;

/// <summary>
/// Covers every scene change with the scene's full-screen "Load" image: on leaving, the image
/// darkens while the music fades out, then the next scene loads; on arrival, the image starts
/// opaque, the music fades in and the image clears. One manager serves the whole run.
/// </summary>
public class SceneTransitionManager : Behaviour
{
    private static readonly LoopLocal<SceneTransitionManager?> InstanceSlot = new();
    public static SceneTransitionManager? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The name every scene gives its load image.</summary>
    public const string LoadObjectName = "Load";

    public Image? loadImage;
    public float fadeDuration = 1.2f;
    public float enterDelay = 0.3f;
    public bool isTransitioning;
    public string currentSceneName = "";

    /// <summary>The scene the last change through the manager left (a screen's way back leads there).</summary>
    public string previousSceneName = "";

    private bool _subscribed;

    // The running enter transition: a way out taken while it still clears the screen ends it.
    private RoutineHandle? _entering;

    public override void Awake()
    {
        if (!SceneSingleton.Claim(InstanceSlot, this)) return;
        Scenes.DontDestroyOnLoad(sceneObject);
        currentSceneName = Scenes.activeScene.name;
    }

    public override void OnEnable()
    {
        if (Instance != this || _subscribed) return;
        Scenes.sceneLoaded += OnSceneLoaded;
        Scenes.sceneUnloaded += OnSceneUnloaded;
        _subscribed = true;
    }

    public override void OnDisable()
    {
        if (_subscribed)
        {
            Scenes.sceneLoaded -= OnSceneLoaded;
            Scenes.sceneUnloaded -= OnSceneUnloaded;
            _subscribed = false;
        }
        loadImage = null;
    }

    public override void OnDestroy()
    {
        SceneSingleton.Release(InstanceSlot, this);
    }

    private void OnSceneLoaded(Scene scene)
    {
        var obj = Scenes.Find(LoadObjectName);
        loadImage = obj?.GetComponent<Image>();
        if (loadImage is null)
        {
            Log.Error("场景[" + scene.name + "]的Load对象缺少Image组件！");
            return;
        }
        if (!isTransitioning) _entering = StartRoutine(EnterSceneTransition());
    }

    private void OnSceneUnloaded(Scene scene)
    {
        _ = scene;
        loadImage = null;
        isTransitioning = false;
        _leavingFor = null;
    }

    /// <summary>Leaves for the named scene behind the darkening load image.</summary>
    public void ExitSceneAndLoad(string targetSceneName) => TryExitSceneAndLoad(targetSceneName);

    /// <summary>
    /// Leaves for the named scene, or says why it cannot (logged) and returns false, so the
    /// button that asked can be pressed again instead of waiting for a load that never comes.
    /// </summary>
    public bool TryExitSceneAndLoad(string targetSceneName)
    {
        // The first way out taken stands: a second (Esc, the way back, pressed while the screen
        // darkens for the battle) would start a second darkening, and the later load would win.
        if (_leavingFor is not null) return true;
        if (!CanLeaveFor(targetSceneName)) return false;
        _leavingFor = targetSceneName;
        StartRoutine(ExitTransitionRoutine(targetSceneName));
        return true;
    }

    /// <summary>The scene this one is leaving for, from the press until the scene is gone.</summary>
    private string? _leavingFor;

    /// <summary>True from the moment a way out is taken until the next scene is up.</summary>
    public bool IsLeaving => _leavingFor is not null;

    /// <summary>
    /// Leaves for a scene through the run's manager when there is one, straight away otherwise;
    /// false (logged) when the scene cannot be left for.
    /// </summary>
    public static bool Leave(SceneManager scenes, string targetSceneName)
    {
        if (Instance.Exists()) return Instance.TryExitSceneAndLoad(targetSceneName);
        return scenes.LoadScene(targetSceneName);
    }

    private bool CanLeaveFor(string targetSceneName)
    {
        if (!Scenes.HasScene(targetSceneName))
        {
            Log.Error("Exit过渡：场景[" + targetSceneName + "]不存在！");
            return false;
        }
        if (!loadImage.Exists())
        {
            Log.Error("Exit过渡：Load Image为空！");
            isTransitioning = false;
            return false;
        }
        return true;
    }

    // The fades run on real time: a scene left or entered while the game stands still (or runs
    // fast) must still clear its screen at the same pace.

    public IEnumerator EnterSceneTransition()
    {
        if (!loadImage.Exists())
        {
            Log.Error("Enter过渡：Load Image为空！");
            isTransitioning = false;
            yield break;
        }
        isTransitioning = true;
        loadImage.sceneObject.SetActive(true);
        SetAlpha(loadImage, 1f);
        // While the screen is black nothing on it can be seen to be pressed.
        loadImage.raycastTarget = true;

        yield return new WaitRealSeconds(enterDelay);
        AudioManager.Instance?.FadeInMusic();
        // From the first glimpse of the new screen its buttons take presses: a player who
        // clicks as soon as it shows is not to lose the click to the clearing image.
        if (loadImage.Exists()) loadImage.raycastTarget = false;

        var elapsed = 0f;
        while (elapsed < fadeDuration && loadImage.Exists())
        {
            SetAlpha(loadImage, 1f - Mathf.Clamp01(elapsed / fadeDuration));
            yield return null;
            elapsed += Time.unscaledDeltaTime;
        }
        if (loadImage.Exists())
        {
            SetAlpha(loadImage, 0f);
            loadImage.sceneObject.SetActive(false);
        }
        isTransitioning = false;
        _entering = null;
    }

    public IEnumerator ExitTransitionRoutine(string targetSceneName)
    {
        // Darkening the screen for a scene that cannot load would leave the player under a
        // black image that takes every click: stay where we are instead.
        if (!Scenes.HasScene(targetSceneName))
        {
            Log.Error("Exit过渡：场景[" + targetSceneName + "]不存在！");
            _leavingFor = null;
            yield break;
        }
        if (!loadImage.Exists())
        {
            Log.Error("Exit过渡：Load Image为空！");
            isTransitioning = false;
            _leavingFor = null;
            yield break;
        }
        // Left while it was still clearing: the darkening takes over from where the clearing
        // stands, instead of the two fighting over the image (and the clearing, once done,
        // hiding it halfway to black).
        var from = 0f;
        if (_entering is not null)
        {
            StopRoutine(_entering);
            _entering = null;
            if (loadImage.sceneObject.activeSelf) from = Mathf.Clamp01(loadImage.color.a);
        }
        isTransitioning = true;
        loadImage.sceneObject.SetActive(true);
        // A screen that is leaving takes no more presses, not even while it still shows.
        loadImage.raycastTarget = true;
        AudioManager.Instance?.FadeOutMusic();
        SetAlpha(loadImage, from);

        var elapsed = from * fadeDuration;
        while (elapsed < fadeDuration && loadImage.Exists())
        {
            SetAlpha(loadImage, Mathf.Clamp01(elapsed / fadeDuration));
            yield return null;
            elapsed += Time.unscaledDeltaTime;
        }
        if (loadImage.Exists()) SetAlpha(loadImage, 1f);

        yield return new WaitRealSeconds(0.3f);
        previousSceneName = Scenes.activeScene.name;
        Scenes.LoadScene(targetSceneName);
        isTransitioning = false;
    }

    private static void SetAlpha(Image image, float alpha) => image.color = image.color.WithAlpha(alpha);
}
