/*
 * Checks two pieces of scenery by running them for set lengths of game time: a band of clouds that
 * wraps round, and a hot spring that lets out steam on a timer. Band and Spring each build a small
 * scene in a new game, and the test that calls them must dispose of that game. Settings are
 * changed before the first frame, because the components start work from then on. The steam tests
 * read the particle emitter, which the fog component sets up and triggers itself.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Settings;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.World;

/// <summary>The clouds' endless drift and the hot springs' steam.</summary>
public sealed class CloudAndFogTests
{
    /// <summary>
    /// Clouds are children of the band, so the positions given here are relative to it. The order
    /// of the arguments is the order of the children, which the tests rely on when they index them.
    /// </summary>
    private static (TestGame Game, CloudScroller Scroller) Band(float speed, params Vector3[] clouds)
    {
        var game = new TestGame();
        var band = new SceneObject("Clouds", game.Loop);
        var scroller = band.AddComponent<CloudScroller>();
        scroller.scrollSpeed = speed;
        for (var i = 0; i < clouds.Length; i++)
            new SceneObject("Cloud" + i, game.Loop, band.transform).transform.localPosition = clouds[i];
        return (game, scroller);
    }

    [Fact]
    public void A_cloud_that_reaches_the_left_end_comes_back_at_the_right_end_at_its_own_height()
    {
        // Still air, so the cloud sits exactly on the end; one a hair to its right stays.
        var (game, scroller) = Band(0f, new Vector3(-20f, 4f, 1.5f), new Vector3(-19.999f, 5f, 0f), new Vector3(-25f, 6f, 2f));
        using var _g = game;
        game.RunFrames(1);
        var c = scroller.transform.children;
        // Reaching -20 exactly is enough to wrap, and height and depth are kept.
        Assert.Equal(new Vector3(20f, 4f, 1.5f), c[0].localPosition);
        Assert.Equal(new Vector3(-19.999f, 5f, 0f), c[1].localPosition);
        // A cloud 5 past the end also returns to exactly 20, not 15: the distance it overshot is
        // dropped.
        Assert.Equal(new Vector3(20f, 6f, 2f), c[2].localPosition);
    }

    [Fact]
    public void The_clouds_drift_left_for_ever_and_none_is_made_or_lost()
    {
        var (game, scroller) = Band(0.5f, new Vector3(-10f, 4f, 0f), new Vector3(0f, 5f, 0f), new Vector3(15f, 3f, 0f));
        using var _g = game;
        var clouds = scroller.transform.children.ToArray();
        game.RunSeconds(2f);
        // Half a unit a second for two seconds takes it from -10 to -11.
        Assert.Equal(-11f, clouds[0].localPosition.X, 2);
        Assert.Equal(-1f, clouds[1].localPosition.X, 2);
        // A long while later each has been round several times and is still inside the band.
        game.RunSeconds(400f);
        // The same objects in the same order. In 400 seconds each drifts 200 units, about five
        // times round a band 40 wide, so a cloud replaced on wrapping would show up here.
        Assert.Equal(clouds, scroller.transform.children);
        Assert.All(clouds, c => Assert.InRange(c.localPosition.X, -20f, 20f));
        Assert.Equal(new[] { 4f, 5f, 3f }, clouds.Select(c => c.localPosition.Y));
    }

    [Fact]
    public void A_tilted_cloud_drifts_along_its_own_axis()
    {
        var (game, scroller) = Band(1f, new Vector3(0f, 0f, 0f));
        using var _g = game;
        var cloud = scroller.transform.children[0];
        // Turned a quarter turn, the cloud's own left points down, so one second at speed 1 lowers
        // it by 1 and leaves X alone.
        cloud.localRotationZ = 90f;
        game.RunSeconds(1f);
        Assert.Equal(0f, cloud.localPosition.X, 2);
        Assert.Equal(-1f, cloud.localPosition.Y, 2);
    }

    // ------------------------------------------------------------------ steam

    private static (TestGame Game, ParticleSystem Emitter, HotSpringFog Fog) Spring(float frameSeconds = 1f / 60f)
    {
        // Frame length can be chosen so that a test can make one frame longer than the time
        // between puffs.
        var game = new TestGame(1, frameSeconds);
        var vent = new SceneObject("HotSpringFog", game.Loop);
        vent.transform.position = new Vector3(5f, -8f, 0f);
        // The fog works through an emitter on its own object and stays idle without one, so both
        // go on the same vent.
        var emitter = vent.AddComponent<ParticleSystem>();
        var fog = vent.AddComponent<HotSpringFog>();
        fog.fogSprite = UnitControl.LoadSprite(Content.Art.SkyArt.FogPuff);
        return (game, emitter, fog);
    }

    [Fact]
    public void The_spring_breathes_one_puff_every_two_seconds_that_rises_and_drifts_left()
    {
        var (game, emitter, fog) = Spring();
        using var _g = game;
        game.RunSeconds(1.9f);
        Assert.True(fog._isInitialized);
        // Its own emission is off: nothing but the timer lets puffs out.
        Assert.Equal(0, emitter.particleCount);
        // This carries the clock from 1.9 to 2.1 seconds, just past the first puff at 2.
        game.RunSeconds(0.2f);
        Assert.Equal(1, emitter.particleCount);
        // Now at 3.6 seconds, with the second puff not due until 4, so the one particle read below
        // is surely the first.
        game.RunSeconds(1.5f);
        var puffs = new Particle[20];
        Assert.Equal(1, emitter.GetParticles(puffs));
        // About 1.6 s old: up by 0.6 a second, left by 0.4 a second, from within 0.3 of the vent.
        var p = puffs[0];
        // The drift is 0.4 times 1.6, or 0.64. The allowance of 0.31 is the 0.3 radius of the vent
        // plus a little for frame timing.
        Assert.InRange(p.position.X, 5f - 0.64f - 0.31f, 5f - 0.64f + 0.31f);
        Assert.InRange(p.position.Y, -8f + 0.96f - 0.31f, -8f + 0.96f + 0.31f);
        Assert.InRange(p.startLifetime, 4f, 6f);
        Assert.Equal(1.2f, p.startSize, 3);

        // Over a minute: a puff each two seconds, each gone after four to six.
        var counts = new List<int>();
        // Sampling starts at 4.6 seconds, when the puffs of 2 and 4 seconds are both out. From
        // then on, lives of four to six seconds at one puff every two leave two or three alive.
        for (var i = 0; i < 60; i++)
        {
            game.RunSeconds(1f);
            counts.Add(emitter.particleCount);
        }
        Assert.InRange(counts.Max(), 2, 3);
        Assert.InRange(counts.Min(), 2, 3);
    }

    [Fact]
    public void The_steam_is_set_up_as_soft_puffs_in_front_of_the_field_that_fade_out()
    {
        var (game, emitter, fog) = Spring();
        using var _g = game;
        game.RunFrames(1);
        Assert.Equal(20, emitter.main.maxParticles);
        Assert.Equal(SimulationSpace.World, emitter.main.simulationSpace);
        // Puffs start with no speed of their own; the rise and drift come from the velocity over
        // lifetime checked below.
        Assert.Equal(0f, emitter.main.startSpeed.constant);
        // Both automatic rates are zero, or the emitter would add puffs beside those of the timer.
        Assert.Equal(0f, emitter.emission.rateOverTime.constant);
        Assert.Equal(0f, emitter.emission.rateOverDistance.constant);
        Assert.Equal(ParticleShapeType.Circle, emitter.shape.shapeType);
        Assert.Equal(0.3f, emitter.shape.radius);
        Assert.Equal(360f, emitter.shape.arc);
        Assert.True(emitter.velocityOverLifetime.enabled);
        Assert.Equal(SimulationSpace.Local, emitter.velocityOverLifetime.space);
        Assert.Equal(-0.4f, emitter.velocityOverLifetime.x.constant);
        Assert.Equal(0.6f, emitter.velocityOverLifetime.y.constant);
        Assert.Equal(1, emitter.textureSheetAnimation.spriteCount);
        Assert.Same(fog.fogSprite, emitter.textureSheetAnimation.GetSprite(0));
        Assert.Equal("UI", emitter.sortingLayerName);
        Assert.Equal(-1, emitter.sortingOrder);
        var fade = emitter.colorOverLifetime.color.gradient!;
        Assert.True(emitter.colorOverLifetime.enabled);
        // The fade is not a straight line: by six tenths of a puff's life it is down to 0.4, and
        // it reaches nothing at the end, so a puff does not vanish abruptly.
        Assert.Equal(1f, fade.Evaluate(0f).a, 3);
        Assert.Equal(0.4f, fade.Evaluate(0.6f).a, 3);
        Assert.Equal(0f, fade.Evaluate(1f).a, 3);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), emitter.main.startColor.color);
        // The puffs are drawn on a layer the field knows, in front of everything on it.
        Assert.Equal(SortingLayers.Of(game.Loop).Names.Count - 1, SortingLayers.Of(game.Loop).IndexOf("UI"));
    }

    [Fact]
    public void A_frame_longer_than_the_interval_still_lets_out_one_puff_only()
    {
        // Frames of a third of a second (the longest the loop allows) against puffs every tenth.
        var (game, emitter, fog) = Spring(1f / 3f);
        using var _g = game;
        // More than three intervals fit into each frame, so a timer that caught up on missed puffs
        // would let out several at once.
        fog.emissionInterval = 0.1f;
        game.RunFrames(1);
        var first = emitter.particleCount;
        // The first frame may or may not release a puff, so the count after it is the base for the
        // rest.
        Assert.InRange(first, 0, 1);
        for (var i = 1; i <= 6; i++)
        {
            game.RunFrames(1);
            // Six frames take two seconds, less than the shortest life of four, so no puff dies
            // and the count rises by exactly one a frame.
            Assert.Equal(first + i, emitter.particleCount);
        }
    }

    [Fact]
    public void A_spring_without_an_emitter_stays_quiet()
    {
        using var game = new TestGame();
        var fog = new SceneObject("HotSpringFog", game.Loop).AddComponent<HotSpringFog>();
        // Long enough for two puffs to fall due, so a missing emitter would have had its chance to
        // cause an error.
        game.RunSeconds(5f);
        Assert.False(fog._isInitialized);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Switched_off_the_spring_stops_and_switched_on_again_it_starts_its_count_afresh()
    {
        var (game, emitter, fog) = Spring();
        using var _g = game;
        game.RunSeconds(1.5f);
        fog.enabled = false;
        // Checked without running a frame: switching off takes effect at once.
        Assert.False(emitter.isEmitting);
        game.RunSeconds(3f);
        // Another half second would have brought the first puff, so three quiet seconds show that
        // the timer stands still while switched off.
        Assert.Equal(0, emitter.particleCount);
        fog.enabled = true;
        Assert.Equal(0f, fog._timer);
        game.RunSeconds(1.9f);
        // Had the 1.5 seconds from before been kept, a puff would have come out after only half a
        // second.
        Assert.Equal(0, emitter.particleCount);
        game.RunSeconds(0.2f);
        Assert.Equal(1, emitter.particleCount);
    }
}
