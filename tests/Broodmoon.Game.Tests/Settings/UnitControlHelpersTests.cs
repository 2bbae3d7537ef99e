/*
 * Checks the static helpers of UnitControl: easing an object along X or Y, and finding assets by
 * path. The easing theories hand a step to a small component, run one frame of the fixture's loop
 * and compare the position, since the step depends on that frame's time. The missing-object and
 * loader tests call the helpers directly. Each test gets its own SettingsFixture, which is
 * disposed after it.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Settings;

namespace Broodmoon.Game.Tests.Settings;

public sealed class UnitControlHelpersTests : IDisposable
{
    private readonly SettingsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Calls the easing helper from inside a frame, as game code does.</summary>
    private sealed class Easer : Behaviour
    {
        /// <summary>
        /// Set after the component is added but before the first frame; Update skips it while it is
        /// null.
        /// </summary>
        public Action<SceneObject>? step;
        public override void Update() => step?.Invoke(sceneObject);
    }

    /// <summary>
    /// Builds an object in the fixture's loop that runs the step once per frame. Nothing moves
    /// until the caller runs a frame.
    /// </summary>
    private SceneObject Eased(Vector3 start, Action<SceneObject> step)
    {
        var o = new SceneObject("eased", _f.Loop);
        o.transform.position = start;
        o.AddComponent<Easer>().step = step;
        return o;
    }

    /// <summary>
    /// The share moved is 5 × frame × timeScale, held at 1. At double speed 5 × 0.1 × 2 = 1, so 10
    /// goes to 0 in one frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 0f, 10f, 5f)]     // 5 × 0.1 = half of what is left
    [InlineData(0.02f, 1f, -4f, 6f, -3f)]   // a tenth
    [InlineData(0.25f, 1f, 0f, 10f, 10f)]   // 5 × 0.25 is more than all: lands on the target
    [InlineData(0.1f, 0f, 0f, 10f, 0f)]     // paused game: no movement
    [InlineData(0.1f, 2f, 10f, 0f, 0f)]     // double speed: all of it
    public void TargetXEasesByFiveTimesTheFrameTime(float frame, float timeScale, float fromX, float toX, float expectedX)
    {
        _f.Loop.Time.timeScale = timeScale;
        var o = Eased(new Vector3(fromX, 2f, 3f), go => UnitControl.TargetX(toX, go));
        // The first frame runs Start only after physics; Update runs in it too, so one frame is one step.
        _f.Loop.RunFrames(1, frame);

        Assert.Equal(expectedX, o.transform.position.X, 4);
        Assert.Equal(2f, o.transform.position.Y);
        Assert.Equal(3f, o.transform.position.Z);
    }

    /// <summary>
    /// The share is speed × frame, held between 0 and 1: 2 × 0.1 = 0.2 of 10 gives 2, 20 × 0.1 = 2
    /// counts as 1, and -0.3 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 2f, false, 0f, 10f, 2f)]
    [InlineData(0.1f, 2f, true, 0f, 10f, 2f)]    // the fly flag changes nothing
    [InlineData(0.1f, 20f, false, 1f, -1f, -1f)] // more than all: exactly on the target
    [InlineData(0.1f, -3f, true, 1f, 5f, 1f)]    // a negative speed does not push away
    public void TargetYEasesBySpeedTimesTheFrameTime(float frame, float speed, bool fly, float fromY, float toY, float expectedY)
    {
        var o = Eased(new Vector3(7f, fromY, -1f), go => UnitControl.TargetY(toY, go, fly, speed));
        _f.Loop.RunFrames(1, frame);

        Assert.Equal(expectedY, o.transform.position.Y, 4);
        Assert.Equal(7f, o.transform.position.X);
        Assert.Equal(-1f, o.transform.position.Z);
    }

    [Fact]
    public void EasingAMissingOrDestroyedObjectDoesNothing()
    {
        var o = new SceneObject("gone", _f.Loop);
        o.transform.position = new Vector3(1f, 2f, 3f);
        _f.Loop.RunFrames(1);
        _f.Loop.DestroyImmediate(o);

        // Null and a destroyed object must both be quiet no-ops: the position read afterwards is
        // unchanged and no error is logged.
        UnitControl.TargetX(5f, null);
        UnitControl.TargetY(5f, null, false, 1f);
        UnitControl.TargetX(5f, o);
        UnitControl.TargetY(5f, o, true, 1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), o.transform.position);
        Assert.Empty(_f.Lines(LogLevel.Error));
    }

    [Fact]
    public void LoadersFindAssetsOfTheirKindInTheLoopAndTheSharedRegistry_OrNone()
    {
        var clip = new AudioClip("Tests/Settings/bite", 22050, 1, new float[16]);
        var sprite = Sprite.Whole(new Texture(2, 2), name: "Tests/Settings/dot");
        var controller = new AnimatorController("Tests/Settings/walker");
        var anim = new AnimationClip("Tests/Settings/walk", new Sprite?[] { sprite }, new[] { 0.1f }, true);
        _f.Loop.Resources.Register("Tests/Settings/bite", clip);
        _f.Loop.Resources.Register("Tests/Settings/dot", sprite);
        // These two go into the shared registry and the two above into the loop's, so finding all
        // four proves that both are searched.
        Resources.Shared.Register("Tests/Settings/walker", controller);
        Resources.Shared.Register("Tests/Settings/walk", anim);

        Assert.Same(clip, UnitControl.LoadAudioClip("Tests/Settings/bite"));
        // A leading "Resources/" and the file extension are ignored, so this reaches the same clip
        // instance.
        Assert.Same(clip, UnitControl.LoadAudioClip("Resources/Tests/Settings/bite.wav"));
        Assert.Same(sprite, UnitControl.LoadSprite("Tests/Settings/dot"));
        Assert.Same(controller, UnitControl.LoadAnimatorController("Tests/Settings/walker"));
        Assert.Same(anim, UnitControl.LoadAnimationClipController("Tests/Settings/walk"));

        Assert.Null(UnitControl.LoadAudioClip("Tests/Settings/no-such-sound"));
        Assert.Null(UnitControl.LoadAudioClip(""));
        Assert.Null(UnitControl.LoadSprite("Tests/Settings/bite"));          // there, but not a sprite
        // This path holds an animation clip, and a wrong kind counts as not found.
        Assert.Null(UnitControl.LoadAnimatorController("Tests/Settings/walk"));
        // A failed lookup returns null without logging at any level.
        Assert.Empty(_f.Loop.Log.Recent);
    }
}
