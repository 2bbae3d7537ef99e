using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Interface;

/// <summary>
/// The camera toggle of a menu screen: a press lowers the camera by <see cref="moveDistance"/> to
/// look at the moon, hiding the menu (<see cref="NotShow"/>) and showing what belongs to the view
/// (<see cref="CanShow"/>); a second press brings the camera and the menu back.
/// </summary>
public class LittleGameButton : Behaviour
{
    public Camera? targetCamera;
    public float moveDistance = 3f;
    public float moveSpeed = 5f;
    public Sprite? sprite;
    public Sprite? sprite1;
    public List<SceneObject> NotShow = new();
    public List<SceneObject> CanShow = new();
    public bool isCameraDown;

    /// <summary>The button's label where there are no pictures.</summary>
    public Text? label;
    public string upText = "";
    public string downText = "";

    private Vector3 _start;
    private Vector3 _target;
    private Image? _image;

    public override void Start()
    {
        targetCamera ??= gameLoop.Rendering.MainCamera;
        if (targetCamera is not null) _start = _target = targetCamera.transform.position;
        _image = GetComponent<Image>();
        Show(false);
        GetComponent<Button>()?.onClick.AddListener(Press);
    }

    public bool IsCameraDown() => isCameraDown;

    public void Press()
    {
        if (!isCameraDown)
        {
            _target = _start - new Vector3(0f, moveDistance, 0f);
            foreach (var o in NotShow) o?.SetActive(false);
            foreach (var o in CanShow) o?.SetActive(true);
            isCameraDown = true;
        }
        else
        {
            _target = _start;
            foreach (var o in NotShow) o?.SetActive(true);
            foreach (var o in CanShow) o?.SetActive(false);
            isCameraDown = false;
        }
        Show(isCameraDown);
    }

    private void Show(bool down)
    {
        var picture = down ? sprite1 : sprite;
        if (_image is not null && picture is not null) _image.sprite = picture;
        if (label is not null) label.text = down ? downText : upText;
    }

    public override void Update()
    {
        if (targetCamera is null || !targetCamera.Exists()) return;
        var t = targetCamera.transform;
        var p = Vector3.Lerp(t.position, _target, Mathf.Clamp01(moveSpeed * Time.unscaledDeltaTime));
        if (Vector3.Distance(p, _target) < 0.01f) p = _target;
        t.position = p;
    }
}
