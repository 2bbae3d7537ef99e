using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.World;

/// <summary>
/// Parallax of a far-away backdrop object: it follows the camera by a fraction of every move, so
/// it drifts slower than the field and looks far off. The object named "Sun" is also put where
/// the battle's hour has the sun; in the morning it keeps the place the scene gave it.
/// </summary>
public class Sun : Behaviour
{
    public const string SunObjectName = "Sun";

    /// <summary>Where the sun stands at dusk and in the evening.</summary>
    public static readonly Vector3 DuskPosition = new(-1f, 35f, 0f);
    public static readonly Vector3 EveningPosition = new(30f, 40f, 0f);

    public Camera? mainCamera;
    public float parallaxFactorX = 0.5f;
    public float parallaxFactorY = 0.5f;
    public Vector3 lastCameraPosition;

    public override void Start()
    {
        if (!mainCamera.Exists()) mainCamera = Scenes.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (sceneObject.name == SunObjectName)
        {
            switch (TimeSystem.CurrentTime)
            {
                case TimeOfDay.Evening: transform.position = EveningPosition; break;
                case TimeOfDay.Dusk: transform.position = DuskPosition; break;
            }
        }
        if (mainCamera.Exists()) lastCameraPosition = mainCamera.transform.position;
    }

    // After every update, so the camera has made this frame's move (scrolling, the entry glide, a shake).
    public override void LateUpdate()
    {
        if (!mainCamera.Exists()) return;
        var now = mainCamera.transform.position;
        var moved = now - lastCameraPosition;
        transform.position += new Vector3(moved.X * parallaxFactorX, moved.Y * parallaxFactorY, 0f);
        lastCameraPosition = now;
    }
}
