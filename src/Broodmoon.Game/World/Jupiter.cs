using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>The gas giant over the moon's rim: it shows the face the battle's hour gives it.</summary>
public class Jupiter : Behaviour
{
    public const string ObjectName = "jupiter";

    public Camera? mainCamera;

    public override void Start()
    {
        mainCamera = Scenes.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (mainCamera is null)
        {
            Log.Error("场景中没有主摄像机！");
            return;
        }
        var renderer = sceneObject.GetComponent<SpriteRenderer>() ?? AddComponent<SpriteRenderer>();
        renderer.sprite = TimeSystem.GetJupiterMaskSprite(TimeSystem.CurrentTime);
    }
}
