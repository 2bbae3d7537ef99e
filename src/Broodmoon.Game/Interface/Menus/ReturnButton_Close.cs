using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// Closes a pop-up by shrinking it to nothing, then hides it. Only a fully open pop-up closes: a
/// press while it still grows does nothing. The pop-up is the button's parent unless given.
/// </summary>
public class ReturnButton_Close : Behaviour
{
    public SceneObject? targetObject;
    public Vector3 targetOpenScale = Vector3.One;
    public float scaleSpeed = 5f;
    public bool isClosing;

    public override void Start()
    {
        targetObject ??= transform.parent?.sceneObject;
        GetComponent<Button>()?.onClick.AddListener(Press);
    }

    public void Press()
    {
        if (targetObject is null || !targetObject.activeSelf || isClosing) return;
        if (Vector3.DistanceSquared(targetObject.transform.localScale, targetOpenScale) >= 1e-10f) return;
        isClosing = true;
        Button_OpenSth.SetHits(targetObject, false);
    }

    public override void Update()
    {
        if (!isClosing || targetObject is null) return;
        var t = targetObject.transform;
        t.localScale = Vector3.Lerp(t.localScale, Vector3.Zero, Mathf.Clamp01(scaleSpeed * Time.unscaledDeltaTime));
        if (t.localScale.Length() < 0.01f)
        {
            t.localScale = Vector3.Zero;
            targetObject.SetActive(false);
            Button_OpenSth.SetHits(targetObject, true);
            isClosing = false;
        }
    }
}
