using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// Opens a pop-up by growing it from nothing: it starts hidden at scale 0; a press shows it and
/// it grows toward <see cref="targetScale"/>, taking no pointer until it is fully open.
/// </summary>
public class Button_OpenSth : Behaviour
{
    public SceneObject? targetObject;
    public Vector3 targetScale = Vector3.One;
    public float scaleSpeed = 5f;
    public bool isOpening;

    public override void Start()
    {
        if (targetObject is not null)
        {
            targetObject.transform.localScale = Vector3.Zero;
            targetObject.SetActive(false);
        }
        GetComponent<Button>()?.onClick.AddListener(Press);
    }

    public void Press()
    {
        if (targetObject is null || targetObject.activeSelf || isOpening) return;
        targetObject.SetActive(true);
        isOpening = true;
        SetHits(targetObject, false);
    }

    public override void Update()
    {
        if (!isOpening || targetObject is null) return;
        var t = targetObject.transform;
        t.localScale = Vector3.Lerp(t.localScale, targetScale, Mathf.Clamp01(scaleSpeed * Time.unscaledDeltaTime));
        if (Vector3.Distance(t.localScale, targetScale) < 0.01f)
        {
            t.localScale = targetScale;
            SetHits(targetObject, true);
            isOpening = false;
        }
    }

    internal static void SetHits(SceneObject popup, bool takesPointer)
    {
        if (popup.GetComponent<Image>() is { } picture) picture.raycastTarget = takesPointer;
    }
}
