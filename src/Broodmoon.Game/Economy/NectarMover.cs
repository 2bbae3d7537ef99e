using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Economy;

/// <summary>
/// One nectar drop in flight: it drifts from where the store put it towards its target and
/// fades on the way; when it arrives or has faded out it goes back to the store's pool.
/// </summary>
public class NectarMover : Behaviour
{
    public Vector3 startPos;
    public Vector3 targetPos;
    public float moveSpeed;
    public float fadeSpeed;
    public Action<SceneObject>? returnToPoolCallback;
    public Image? renderer;
    public float startTime;
    public float journeyLength;

    /// <summary>Starts a drop from its start at full opacity.</summary>
    public void Init(Vector3 start, Vector3 target, float speed, float fade, Action<SceneObject> callback)
    {
        startPos = start;
        targetPos = target;
        moveSpeed = speed;
        fadeSpeed = fade;
        returnToPoolCallback = callback;
        renderer ??= GetComponent<Image>();
        if (renderer is not null) renderer.color = renderer.color.WithAlpha(1f);
        startTime = Time.time;
        journeyLength = Vector3.Distance(start, target);
    }

    public override void Update()
    {
        if (renderer is null) return;
        // A drop of no length has arrived at once.
        var f = journeyLength > 0f ? (Time.time - startTime) * moveSpeed / journeyLength : 1f;
        var p = startPos + (targetPos - startPos) * Math.Clamp(f, 0f, 1f);
        transform.localPosition = p;
        if (GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(p.X, p.Y);
        var a = renderer.color.a - fadeSpeed * Time.deltaTime;
        renderer.color = renderer.color.WithAlpha(MathF.Max(a, 0f));
        if (f >= 1f || a <= 0f) returnToPoolCallback?.Invoke(sceneObject);
    }
}
