/*
 * Checks which points 2D colliders contain and which colliders the scene's point query returns.
 * Shape builds a named collider for the tests, which then ask either the collider itself or
 * host.scene.physics. Most checks run without stepping a frame after a change, so they demand that
 * transforms, enabled flags and active states are read as they stand at the moment of the query.
 * Results come in joining order, and a collider that is switched off and on again keeps its place.
 */
using System.Numerics;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Physics;

namespace Scrivolo.Tests.Platform;

/// <summary>2D colliders: what each shape contains, following its transform, and the point query.</summary>
public sealed class ColliderTests
{
    /// <summary>
    /// Adds one collider and fetches it back by its base type, so the object should hold no other
    /// collider. An unknown name throws, which makes a mistyped test case fail instead of passing
    /// as a miss.
    /// </summary>
    static Collider2D Shape(GameObject go, string shape)
    {
        switch (shape)
        {
            case "circle":
                go.AddComponent<CircleCollider2D>().radius = 1f;
                break;
            case "box":
                // The size is the full extent around the centre: x from -1 to 1 and y from -0.5 to
                // 0.5. The offset box below therefore covers x from 2 to 4.
                go.AddComponent<BoxCollider2D>().size = new Vector2(2, 1);
                break;
            case "offset box":
                var box = go.AddComponent<BoxCollider2D>();
                box.size = new Vector2(2, 1);
                box.offset = new Vector2(3, 0);
                break;
            case "concave polygon":
                // A U: two arms 1 wide and 2 high standing on a base 3 wide and 1 high.
                go.AddComponent<PolygonCollider2D>().points =
                    [new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];
                break;
            case "polyline":
                // A band reaching 0.25 to either side of the line, with round ends: (-0.17, 0.17)
                // is 0.24 from the first point and hits, (-0.2, 0.2) is 0.28 away and misses. The
                // line is not closed: (1, 1) lies straight between the last and first points, yet
                // misses.
                var line = go.AddComponent<PolylineCollider2D>();
                line.points = [new(0, 0), new(2, 0), new(2, 2)];
                line.radius = 0.25f;
                break;
            case "single point polyline":
                // With one point there is no segment, and the shape acts as a circle around (1,
                // 1): (1.3, 1.3) is 0.42 away and hits, (1.4, 1.4) is 0.57 away and misses.
                var dot = go.AddComponent<PolylineCollider2D>();
                dot.radius = 0.5f;
                dot.points = [new(1, 1)];
                break;
            default:
                throw new ArgumentException(shape);
        }
        return go.GetComponent<Collider2D>()!;
    }

    [Theory]
    [InlineData("circle", 0f, 0f, true)]
    [InlineData("circle", 0.99f, 0f, true)]
    [InlineData("circle", 0f, -1f, true)]
    [InlineData("circle", 0.7f, 0.7f, true)]
    [InlineData("circle", 0.72f, 0.72f, false)]
    [InlineData("circle", 1.01f, 0f, false)]
    [InlineData("box", 0.99f, 0.49f, true)]
    [InlineData("box", -1f, -0.5f, true)]
    [InlineData("box", 1.01f, 0f, false)]
    [InlineData("box", 0f, 0.51f, false)]
    [InlineData("offset box", 3.9f, 0.4f, true)]
    [InlineData("offset box", 0f, 0f, false)]
    [InlineData("concave polygon", 0.5f, 2f, true)]
    [InlineData("concave polygon", 2.5f, 2.5f, true)]
    [InlineData("concave polygon", 1.5f, 0.5f, true)]
    [InlineData("concave polygon", 1.5f, 2f, false)]
    [InlineData("concave polygon", 1.5f, 1.01f, false)]
    [InlineData("concave polygon", 3.5f, 1f, false)]
    [InlineData("concave polygon", -0.1f, 2f, false)]
    [InlineData("polyline", 1f, 0.2f, true)]
    [InlineData("polyline", 1f, -0.24f, true)]
    [InlineData("polyline", 1f, 0.3f, false)]
    [InlineData("polyline", 1.8f, 0.2f, true)]
    [InlineData("polyline", 2.15f, -0.15f, true)]
    [InlineData("polyline", 2.2f, -0.2f, false)]
    [InlineData("polyline", -0.24f, 0f, true)]
    [InlineData("polyline", -0.17f, 0.17f, true)]
    [InlineData("polyline", -0.2f, 0.2f, false)]
    [InlineData("polyline", 2f, 2.24f, true)]
    [InlineData("polyline", 2f, 2.26f, false)]
    [InlineData("polyline", 1f, 1f, false)]
    [InlineData("single point polyline", 1.3f, 1.3f, true)]
    [InlineData("single point polyline", 1.4f, 1.4f, false)]
    public void A_shape_contains_the_points_inside_it(string shape, float x, float y, bool inside)
    {
        using var host = BareScene.Host(s => Shape(s.CreateObject("Shape"), shape));

        // Points exactly on the edge count as inside, such as (0, -1) on the circle and the box
        // corner (-1, -0.5).
        Assert.Equal(inside ? 1 : 0, host.scene.physics.OverlapPointAll(new Vector2(x, y)).Length);
    }

    // The parent at (5, 1) scaled by 2 and a quarter turn; the shape's object at local (1, 0) → world (5, 3).
    [Theory]
    [InlineData("circle", 5f, 3f, true)]
    [InlineData("circle", 5f, 4.9f, true)]
    [InlineData("circle", 3.1f, 3f, true)]
    [InlineData("circle", 5f, 5.1f, false)]
    [InlineData("box", 5f, 4.9f, true)]
    [InlineData("box", 5.9f, 3f, true)]
    [InlineData("box", 6.1f, 3f, false)]
    [InlineData("box", 5f, 5.1f, false)]
    [InlineData("polyline", 5f, 6.9f, true)]
    [InlineData("polyline", 1.2f, 6.9f, true)]
    [InlineData("polyline", 5.6f, 4f, false)]
    [InlineData("polyline", 5f, 3f, true)]
    public void A_shape_follows_its_moved_rotated_and_scaled_parent(string shape, float x, float y, bool inside)
    {
        using var host = BareScene.Host(s =>
        {
            var parent = s.CreateObject("Parent");
            parent.transform.position = new Vector3(5, 1, 0);
            parent.transform.localEulerZ = 90f;
            parent.transform.localScale = new Vector3(2, 2, 1);
            var go = new GameObject("Shape", parent.transform);
            go.transform.localPosition = new Vector3(1, 0, 0);
            // In world space the circle's radius is 2. The box stands upright, x from 4 to 6 and y
            // from 1 to 5. The polyline runs (5, 3), (5, 7), (1, 7) with radius 0.5, so (5.6, 4)
            // misses by 0.1.
            Shape(go, shape);
        });

        Assert.Equal(inside ? 1 : 0, host.scene.physics.OverlapPointAll(new Vector2(x, y)).Length);
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("box")]
    [InlineData("concave polygon")]
    [InlineData("polyline")]
    public void A_shape_scaled_to_nothing_is_hit_nowhere_and_again_once_it_grows(string shape)
    {
        GameObject? parent = null;
        using var host = BareScene.Host(s =>
        {
            parent = s.CreateObject("Parent");
            Shape(new GameObject("Shape", parent.transform), shape);
        });
        // The polygon has a corner at the origin, so its test point is taken well inside; (0.1, 0)
        // lies in the circle, in the box and on the polyline's first segment.
        var inside = shape == "concave polygon" ? new Vector2(0.5f, 0.5f) : new Vector2(0.1f, 0f);

        parent!.transform.localScale = Vector3.Zero;
        // At zero scale the shape collapses onto the origin, the likeliest place for a false hit;
        // the far point checks that it does not match everywhere instead.
        Assert.Empty(host.scene.physics.OverlapPointAll(Vector2.Zero));
        Assert.Empty(host.scene.physics.OverlapPointAll(new Vector2(40, -25)));

        parent.transform.localScale = Vector3.One;
        Assert.Single(host.scene.physics.OverlapPointAll(inside));
    }

    [Fact]
    public void A_moved_shape_is_hit_where_it_is_now()
    {
        using var host = BareScene.Host(s => Shape(s.CreateObject("Shape"), "circle"));
        var col = host.scene.FindObjectOfType<Collider2D>()!;
        Assert.True(col.OverlapPoint(Vector2.Zero));

        col.transform.position = new Vector3(10, 0, 0);
        Assert.False(col.OverlapPoint(Vector2.Zero));
        Assert.True(col.OverlapPoint(new Vector2(10.5f, 0)));
    }

    [Fact]
    public void The_point_query_returns_only_enabled_colliders_of_live_objects_in_the_order_they_joined()
    {
        var cols = new Dictionary<string, Collider2D>();
        GameObject? offParent = null;
        using var host = BareScene.Host(s =>
        {
            foreach (var name in new[] { "a", "disabled", "inactive", "destroyed", "b" })
                cols[name] = Shape(s.CreateObject(name), "circle");
            // Here only the parent is switched off later, so the child's own active flag stays on
            // and the query has to take the parents into account.
            offParent = s.CreateObject("OffParent");
            cols["under inactive"] = Shape(new GameObject("under inactive", offParent.transform), "circle");
            cols["c"] = Shape(s.CreateObject("c"), "box");
        });
        cols["disabled"].enabled = false;
        cols["inactive"].gameObject.SetActive(false);
        offParent!.SetActive(false);
        // The hits are read before and after the next frame, so a destroyed collider must drop out
        // at once and stay out.
        cols["destroyed"].gameObject.Destroy();
        // Runs a new query on each call and joins the object names in result order. The point lies
        // inside all the circles and the box, so only state decides who is listed.
        string Hits() => string.Join(" ", host.scene.physics.OverlapPointAll(new Vector2(0.1f, 0.1f)).Select(c => c.name));

        Assert.Equal("a b c", Hits());
        host.StepFrames();
        Assert.Equal("a b c", Hits());

        // "disabled" returns to its old place ahead of "b", while "late", created after the scene
        // was built, comes last.
        cols["disabled"].enabled = true;
        cols["a"].gameObject.SetActive(false);
        cols["late"] = Shape(host.scene.CreateObject("late"), "circle");
        Assert.Equal("disabled b c late", Hits());
        // Both return to their first places instead of the end. "under inactive" is a single name
        // with a space in it, between "b" and "c".
        cols["a"].gameObject.SetActive(true);
        offParent.SetActive(true);
        Assert.Equal("a disabled b under inactive c late", Hits());

        var results = new List<Collider2D>();
        // This overload fills the caller's list and returns the count. The six leave out
        // "inactive", which is still switched off, and "destroyed".
        Assert.Equal(6, host.scene.physics.OverlapPointAll(new Vector2(0.1f, 0.1f), results));
        Assert.Equal("a", results[0].name);
    }
}
