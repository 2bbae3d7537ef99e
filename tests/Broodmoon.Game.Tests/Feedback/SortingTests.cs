/*
 * Checks how things on the field are ordered for drawing, from the plain rounding rule up to the
 * finished frame. The tests place units or bare sprites in a feedback field, run a frame so that
 * sorting takes effect, then read the sorting group or the position in the frame built by the
 * renderer. A higher order, or a later place in the frame, means drawn in front. Moves made after
 * a frame need another frame before they count.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Air;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Feedback;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.Feedback;

/// <summary>Depth on the field: what is lower is drawn in front, by whole steps of height, within its own layer.</summary>
public class SortingTests
{
    /// <summary>
    /// The height times the multiplier is rounded with halves going to the even number, then
    /// negated: 2.5 gives 2 and so -2, while -3.5 gives -4 and so 4. The fractions 0.125 and 0.375
    /// are exact in binary, so times 100 they are true halves. A height that is not a number gives
    /// 0.
    /// </summary>
    public static TheoryData<float, float, int> Orders => new()
    {
        // height, multiplier, order
        { 2.5f, 1f, -2 },     // a half goes to the even neighbour
        { -3.5f, 1f, 4 },
        { 1.5f, 1f, -2 },
        { 0.5f, 1f, 0 },
        { -0.5f, 1f, 0 },
        { 2.4f, 1f, -2 },
        { -2.6f, 1f, 3 },
        { 0.125f, 100f, -12 }, // 12.5 → 12
        { 0.375f, 100f, -38 }, // 37.5 → 38
        { float.NaN, 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_order_is_minus_the_height_to_the_nearest_whole_step(float y, float multiplier, int order) =>
        Assert.Equal(order, Sorting.OrderFor(y, multiplier));

    [Fact]
    public void The_lower_of_two_units_is_drawn_in_front_whichever_came_first()
    {
        using var f = new FeedbackField();
        var low = f.Dummy(CustomUnit.Tank, true, 0f, -2f);
        var high = f.Dummy(CustomUnit.Tank, false, 0.5f, -1.8f);
        f.Frames(1);
        // The units are on different sides and 0.2 apart in height, so height alone should decide:
        // at hundredths, -2 gives 200 and -1.8 gives 180.
        Assert.True(DrawIndex(f, low) > DrawIndex(f, high), "the lower unit is behind");

        // They pass each other in depth: the order follows the next frame.
        low.unitObject.transform.position = new Vector3(0f, -1f, 0f);
        f.Frames(1);
        // Raised to -1, the first unit has order 100 and falls behind the other at 180.
        Assert.True(DrawIndex(f, low) < DrawIndex(f, high), "the order did not follow the move");

        // Each whole body sorts as one: a group on the unit, ordered to a hundredth of a unit.
        Assert.Equal(Sorting.OrderFor(-1f, BattleFeedback.SortingPrecision), low.unitObject.GetComponent<SortingGroup>()!.sortingOrder);
        Assert.Equal(GameLayers.Unit, low.unitObject.GetComponent<SortingGroup>()!.sortingLayerName);
    }

    [Fact]
    public void Sorting_keeps_each_thing_on_its_layer()
    {
        using var f = new FeedbackField();
        var unit = f.Dummy(CustomUnit.BladeMaggot, true, 0f, 3f);
        // A shadow far lower on the field still lies under the unit: shadows are a layer below.
        var shadow = new SceneObject("SomeShadow", f.Loop).AddComponent<SpriteRenderer>();
        // Shadow and unit share one texture, so IndexOf has to tell them apart by position.
        shadow.sprite = unit.unitObject.GetComponent<SpriteRenderer>()!.sprite;
        shadow.sortingLayerName = GameLayers.Shadow;
        shadow.transform.position = new Vector3(0f, -4f, 0f);
        f.Frames(1);
        Assert.Equal(GameLayers.Shadow, shadow.GetComponent<SortingGroup>()!.sortingLayerName);
        var frame = f.Loop.Rendering.BuildFrame();
        // By height alone the shadow at -4 would come in front of the unit at 3; the layer
        // outranks the order.
        Assert.True(IndexOf(frame, shadow.sprite!.texture, shadow.transform.position) < DrawIndex(f, unit));
    }

    [Fact]
    public void The_parts_of_a_body_sort_with_it_and_the_backdrop_and_flowers_and_interface_are_left_alone()
    {
        using var f = new FeedbackField();
        var body = Drawn(f, "Body", null, new Vector3(0f, 1f, 0f));
        // The head is much higher than the body but is its child. It gets no group of its own, as
        // it would otherwise be sorted apart from the body it belongs to.
        var head = Drawn(f, "BodyHead", body.transform, new Vector3(0f, 5f, 0f));
        var flowers = new SceneObject("FlowerControl", f.Loop);
        var flower = Drawn(f, "Flower", flowers.transform, new Vector3(3f, 2f, 0f));
        flower.sortingOrder = -100;
        var sky = Drawn(f, "Sky", new SceneObject("Backdrop", f.Loop).transform, Vector3.Zero);
        // Unlike the flower and the sky, this one has no parent, and it has no special layer
        // either: its name is what keeps it out of the sorting.
        var hover = Drawn(f, "Hover", null, Vector3.Zero);
        var bar = Drawn(f, "OnTheInterface", null, Vector3.Zero);
        // Here the object's layer is what marks it as interface, not its name or parent.
        bar.sceneObject.layer = Sorting.InterfaceLayer;
        f.Frames(1);

        Assert.NotNull(body.GetComponent<SortingGroup>());
        Assert.Null(head.GetComponent<SortingGroup>());
        foreach (var r in new[] { flower, sky, hover, bar })
            Assert.Null(r.GetComponent<SortingGroup>());
    }

    [Fact]
    public void A_flyer_that_keeps_its_own_order_keeps_it_for_good_with_every_object_of_its_name()
    {
        using var f = new FeedbackField();
        var air = new SceneObject("UnitAir", f.Loop).AddComponent<UnitAir>();
        var flyer = Drawn(f, "Unit_Zapper7", null, new Vector3(0f, 6f, 0f));
        // The flag sits on the flyer's data in UnitAir, while the exemption is kept by object name
        // in the Sorting component.
        air.airUnits.Add(new AirUnitData { unitObject = flyer.sceneObject, CannotSorting = true });
        f.Frames(1);
        var sorting = f.Loop.Scenes.FindObjectOfType<Sorting>()!;
        Assert.Null(flyer.GetComponent<SortingGroup>());
        Assert.Contains("Unit_Zapper7", sorting.ignoreObjectNames);

        // Another object of that name, no flyer at all, is left alone too from now on.
        air.airUnits.Clear();
        var namesake = Drawn(f, "Unit_Zapper7", null, Vector3.Zero);
        f.Frames(1);
        Assert.Null(namesake.GetComponent<SortingGroup>());
    }

    [Fact]
    public void A_flyer_sorts_by_the_lane_its_shadow_lies_on_not_by_its_height()
    {
        using var f = new FeedbackField();
        var air = new SceneObject("UnitAir", f.Loop).AddComponent<UnitAir>();
        var walker = Drawn(f, "Walker", null, new Vector3(0f, 0f, 0f));
        var flyer = Drawn(f, "Flyer", null, new Vector3(0.5f, 8f, 0f));
        var shadow = new SceneObject("FlyerShadow", f.Loop);
        shadow.transform.position = new Vector3(0.5f, -2f, 0f);
        // The shadow is handed over through the flyer's data, and its height replaces the flyer's
        // own in the order.
        air.airUnits.Add(new AirUnitData { unitObject = flyer.sceneObject, shadow = shadow });
        f.Frames(1);
        // Over the lane in front of the walker: drawn in front of it, though far above it.
        Assert.Equal(Sorting.OrderFor(-2f, BattleFeedback.SortingPrecision), flyer.GetComponent<SortingGroup>()!.sortingOrder);
        // The shadow at -2 gives order 200 at hundredths against 0 for the walker; by its own
        // height of 8 the flyer would get -800 and lie behind.
        Assert.True(flyer.GetComponent<SortingGroup>()!.sortingOrder > walker.GetComponent<SortingGroup>()!.sortingOrder);
        shadow.transform.position = new Vector3(0.5f, 3f, 0f);
        f.Frames(1);
        // With the shadow at 3 the order becomes -300, behind the walker, although the flyer
        // itself has not moved.
        Assert.True(flyer.GetComponent<SortingGroup>()!.sortingOrder < walker.GetComponent<SortingGroup>()!.sortingOrder);
    }

    /// <summary>
    /// Makes a bare sprite object that is no unit, borrowing the ground's sprite so that it has a
    /// picture. A null parent puts it at the top level.
    /// </summary>
    private static SpriteRenderer Drawn(FeedbackField f, string name, Transform? parent, Vector3 at)
    {
        var o = new SceneObject(name, f.Loop, parent);
        o.transform.position = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = f.Ground.sprite;
        return r;
    }

    /// <summary>Where a unit's picture comes in this frame's drawing order.</summary>
    private static int DrawIndex(FeedbackField f, UnitController.UnitData unit)
    {
        var sr = unit.unitObject.GetComponent<SpriteRenderer>()!;
        // Builds a new frame on each call, so the index reflects the orders as they stand now; run
        // a field frame first after moving something.
        return IndexOf(f.Loop.Rendering.BuildFrame(), sr.sprite!.texture, unit.unitObject.transform.position);
    }

    /// <summary>
    /// Finds the first quad with this texture whose bounds hold the point, and gives its place in
    /// the world's drawing list. Nothing found throws, since a value such as -1 would pass as drawn
    /// behind everything.
    /// </summary>
    private static int IndexOf(RenderFrame frame, Texture texture, Vector3 position)
    {
        for (var i = 0; i < frame.World.Count; i++)
        {
            var c = frame.World[i];
            if (c.Kind != DrawKind.Quad || !ReferenceEquals(c.Texture, texture)) continue;
            // The corners may come in any order, for instance on a mirrored picture, so the bounds
            // are taken over all four.
            var min = Vector2.Min(Vector2.Min(c.P0, c.P1), Vector2.Min(c.P2, c.P3));
            var max = Vector2.Max(Vector2.Max(c.P0, c.P1), Vector2.Max(c.P2, c.P3));
            // A point on the lower edge, such as a unit's feet, could miss through rounding; the
            // 0.01 below keeps it inside.
            if (position.X >= min.X && position.X <= max.X && position.Y >= min.Y - 0.01f && position.Y <= max.Y) return i;
        }
        throw new InvalidOperationException("not drawn");
    }
}
