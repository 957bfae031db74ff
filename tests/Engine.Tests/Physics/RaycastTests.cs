/*
 * Checks ray casts against boxes and planes, and the closest point of a box, by comparing them
 * with distances worked out by hand. The Box helper puts unit boxes into the host made for the
 * test, and the host's physics casts against them at once, mostly without a frame being run. Casts
 * that return several hits write them into the shared hits list, which Colliders and Distances
 * then read, so these two describe the latest such cast.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// Allowed difference for single distances and components; points and normals go through
    /// AssertClose, which is looser.
    /// </summary>
    private const float Tolerance = 1e-4f;
    private static readonly Vector3 Forward = Vector3.UnitZ;

    private readonly GameHost host = new(new ManualClock(new DateTime(2026, 1, 1)), new SharedRandom(1));
    /// <summary>
    /// Passed to RaycastAll, which replaces the contents: a cast with two hits after one with three
    /// leaves two.
    /// </summary>
    private readonly List<RaycastHit> hits = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_box_turned_about_y_is_hit_on_its_corner_and_wider_than_when_square()
    {
        BoxCollider box = Box("Turned", Vector3.Zero);
        box.transform.localEulerAngles = new Vector3(0f, 45f, 0f);
        float halfDiagonal = MathF.Sqrt(2f) / 2f;

        Assert.True(host.physics.Raycast(new Ray(new Vector3(0f, 0f, -5f), Forward), out RaycastHit hit));
        // The corner sits 0.7071 in front of the centre, so the ray from z -5 travels 4.2929.
        Assert.Equal(5f - halfDiagonal, hit.distance, Tolerance);
        AssertClose(new Vector3(0f, 0f, -halfDiagonal), hit.point);
        // the corner lies on two faces; either face's normal points back at the ray and is 45 degrees off it
        Assert.Equal(-MathF.Sqrt(0.5f), Vector3.Dot(hit.normal, Forward), Tolerance);
        Assert.Equal(0f, hit.normal.Y, Tolerance);

        // 0.6 off-axis is outside a square unit box but inside the turned one (corner at 0.707)
        Assert.True(host.physics.Raycast(new Ray(new Vector3(0.6f, 0f, -5f), Forward), out hit));
        // At 0.6 off the axis the slanted face is 0.7071 - 0.6 = 0.1071 in front of the centre,
        // which gives 4.8929.
        Assert.Equal(5f - (halfDiagonal - 0.6f), hit.distance, Tolerance);
        Assert.False(host.physics.Raycast(new Ray(new Vector3(0.75f, 0f, -5f), Forward), out _));
    }

    /// <summary>
    /// A parent turned a quarter about y, a child stretched along its local x with the box centre
    /// moved along that axis: the box must end up along world -z, stretched there, not along x.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 0f, -1f, true, 6f, 0f, 0f, 1f)]
    [InlineData(0.4f, 0.4f, 5f, 0f, 0f, -1f, true, 6f, 0f, 0f, 1f)]
    [InlineData(0.7f, 0f, 5f, 0f, 0f, -1f, false, 0f, 0f, 0f, 0f)]
    [InlineData(5f, 0f, -2.9f, -1f, 0f, 0f, true, 4.5f, 1f, 0f, 0f)]
    [InlineData(5f, 0f, -3.1f, -1f, 0f, 0f, false, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 5f, -2.5f, 0f, -1f, 0f, true, 4.5f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -10f, 0f, 0f, 1f, true, 7f, 0f, 0f, -1f)]
    public void A_scaled_box_with_an_offset_centre_under_a_turned_parent(
        float ox, float oy, float oz, float dx, float dy, float dz, bool expectHit, float distance, float nx, float ny, float nz)
    {
        SceneObject parent = new("Parent");
        parent.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        BoxCollider box = Box("Child", Vector3.Zero);
        // Without keeping the world position the child takes on the parent's quarter turn; keeping
        // it would leave the box unturned in the world.
        box.sceneObject.SetParent(parent, worldPositionStays: false);
        box.transform.localScale = new Vector3(2f, 1f, 1f);
        // The box spans 0.5 to 1.5 along its own x, which the scale makes 1 to 3 and the parent's
        // turn makes world z -1 to -3. So the ray from z 5 travels 6, the one from z -10 travels
        // 7, and crossing rays hit at z -2.9 but miss at -3.1.
        box.center = new Vector3(1f, 0f, 0f);

        bool hit = host.physics.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out RaycastHit found);

        Assert.Equal(expectHit, hit);
        // On a miss the remaining expected values are fillers and are not compared.
        if (expectHit)
        {
            Assert.Same(box, found.collider);
            Assert.Equal(distance, found.distance, Tolerance);
            AssertClose(new Vector3(nx, ny, nz), found.normal);
            // Origin plus direction times distance holds because the rows that hit use directions
            // of length 1.
            AssertClose(new Vector3(ox, oy, oz) + (new Vector3(dx, dy, dz) * distance), found.point);
        }
    }

    [Fact]
    public void Raycast_all_returns_every_hit_on_the_one_layer_nearest_first_within_the_distance()
    {
        // made out of order so the result order has to come from sorting
        BoxCollider far = Box("Far", new Vector3(0f, 0f, 9f), "Tappable");
        BoxCollider near = Box("Near", new Vector3(0f, 0f, 3f), "Tappable");
        BoxCollider other = Box("OtherLayer", new Vector3(0f, 0f, 4.5f), "Default");
        BoxCollider middle = Box("Middle", new Vector3(0f, 0f, 6f), "Tappable");
        Box("Aside", new Vector3(3f, 0f, 6f), "Tappable");
        Ray ray = new(Vector3.Zero, Forward);

        // Four boxes share the layer, but the one at x 3 lies off the ray.
        Assert.Equal(3, host.physics.RaycastAll(ray, float.PositiveInfinity, "Tappable", hits));
        Assert.Equal(new[] { near, middle, far }, Colliders());
        // A unit box is entered half a unit before its centre, so centres at 3, 6 and 9 give these
        // distances.
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, Distances());

        // The limit is inclusive: the middle box is entered at exactly 5.5 and still counts.
        Assert.Equal(2, host.physics.RaycastAll(ray, 5.5f, "Tappable", hits));
        Assert.Equal(new[] { near, middle }, Colliders());

        // A null layer name means no filter, so the box on the other layer takes its place by
        // distance.
        Assert.Equal(4, host.physics.RaycastAll(ray, float.PositiveInfinity, null, hits));
        Assert.Equal(new[] { near, other, middle, far }, Colliders());

        // Layer names are compared with case, so this one matches nothing.
        Assert.Equal(0, host.physics.RaycastAll(ray, float.PositiveInfinity, "tappable", hits));
        Assert.Empty(host.physics.RaycastAll(new Ray(Vector3.Zero, -Forward), 100f, "Tappable"));

        // The nearer box at z 3 is on another layer and must not hide this one.
        Assert.True(host.physics.Raycast(ray, out RaycastHit nearest, 100f, "Default"));
        Assert.Same(other, nearest.collider);
    }

    [Fact]
    public void Disabled_colliders_inactive_objects_and_objects_being_destroyed_are_not_hit()
    {
        SceneObject group = new("Group");
        BoxCollider disabled = Box("Disabled", new Vector3(0f, 0f, 2f));
        BoxCollider underInactive = Box("UnderInactive", new Vector3(0f, 0f, 4f));
        underInactive.sceneObject.SetParent(group);
        BoxCollider inactiveSelf = Box("InactiveSelf", new Vector3(0f, 0f, 6f));
        BoxCollider dying = Box("Dying", new Vector3(0f, 0f, 8f));
        BoxCollider live = Box("Live", new Vector3(0f, 0f, 10f));
        Ray ray = new(Vector3.Zero, Forward);

        disabled.enabled = false;
        group.SetActive(false);
        inactiveSelf.sceneObject.SetActive(false);
        // The destroyed object has to drop out at once: the next cast comes before any frame is
        // run.
        EngineObject.Destroy(dying.sceneObject);

        host.physics.RaycastAll(ray, 100f, null, hits);
        Assert.Equal(new[] { live }, Colliders());

        disabled.enabled = true;
        group.SetActive(true);
        host.physics.RaycastAll(ray, 100f, null, hits);
        // Switching back on restores the first two without a frame. The object switched off by
        // itself and the destroyed one stay out.
        Assert.Equal(new[] { disabled, underInactive, live }, Colliders());

        host.RunFrame(0.02);
        // Destroys the collider alone and not its object; that too takes effect before the next
        // frame.
        EngineObject.Destroy(live);
        host.physics.RaycastAll(ray, 100f, null, hits);
        Assert.Equal(new[] { disabled, underInactive }, Colliders());
    }

    [Fact]
    public void A_ray_starting_inside_a_box_hits_it_at_its_origin()
    {
        BoxCollider box = Box("Around", Vector3.Zero);
        box.transform.localScale = new Vector3(4f, 4f, 4f);
        Vector3 origin = new(0.5f, 0.5f, 0.5f);
        Ray ray = new(origin, new Vector3(1f, 2f, 3f));

        // The scaled box reaches 2 units each way and holds the origin, so even a maximum distance
        // of 0 gives a hit.
        Assert.True(host.physics.Raycast(ray, out RaycastHit hit, 0f));
        Assert.Equal(0f, hit.distance);
        Assert.Equal(origin, hit.point);
        // No face was crossed, so the normal is the reversed ray direction.
        AssertClose(-ray.direction, hit.normal);
    }

    [Fact]
    public void A_box_behind_the_origin_or_beyond_the_distance_is_missed()
    {
        Box("Behind", new Vector3(0f, 0f, -3f));
        Box("Far", new Vector3(0f, 0f, 20f));
        Ray ray = new(Vector3.Zero, Forward);

        // The far box is entered at 19.5, just beyond this limit and exactly on the next. The box
        // behind adds to neither count.
        Assert.Equal(0, host.physics.RaycastAll(ray, 19f, null, hits));
        Assert.Equal(1, host.physics.RaycastAll(ray, 19.5f, null, hits));
        // A default ray skips the constructor that refuses a missing direction; casting it is a
        // miss and not an exception.
        Assert.False(host.physics.Raycast(default, out _));
    }

    [Fact]
    public void Boxes_in_every_loaded_scene_are_hit()
    {
        BoxCollider first = Box("First", new Vector3(0f, 0f, 2f));
        Scene second = host.scenes.CreateScene("Second");
        // New objects go to the active scene, so the second box lands here while the first stays
        // in the scene that was active before.
        host.scenes.SetActiveScene(second);
        BoxCollider inSecond = Box("InSecond", new Vector3(0f, 0f, 4f));

        host.physics.RaycastAll(new Ray(Vector3.Zero, Forward), 100f, null, hits);

        Assert.Equal(new[] { first, inSecond }, Colliders());
    }

    /// <summary>
    /// A ray pointing away or running parallel misses and reports 0. The plane is met from below as
    /// well as from above, and an origin lying on it is met at 0. The last row goes down 4 and
    /// along 4, and its 5.656854 is a true length because the ray normalises its direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 5f)]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, 0f)]
    [InlineData(0f, -2f, 0f, 0f, 1f, 0f, true, 2f)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(3f, 0f, 0f, 0f, 1f, 0f, true, 0f)]
    [InlineData(0f, 4f, -4f, 0f, -1f, 1f, true, 5.656854f)]
    public void A_plane_is_met_only_at_or_in_front_of_the_ray_origin(
        float ox, float oy, float oz, float dx, float dy, float dz, bool expected, float enter)
    {
        // The full name is needed because System.Numerics has a Plane as well. The point has
        // height 0, so with an upward normal this is the plane y = 0 and its x and z make no
        // difference.
        Engine.Physics.Plane ground = new(Vector3.UnitY, new Vector3(7f, 0f, -2f));

        bool met = ground.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float found);

        Assert.Equal(expected, met);
        Assert.Equal(enter, found, Tolerance);
    }

    [Fact]
    public void A_tilted_plane_through_a_point_off_the_origin()
    {
        // The normal has length 2, yet the distance must come out as 10, so its length must not
        // leak into the result.
        Engine.Physics.Plane wall = new(new Vector3(0f, 0f, -2f), new Vector3(0f, 0f, 10f));
        Ray ray = new(new Vector3(1f, 1f, 0f), new Vector3(0f, 0f, 1f));

        Assert.True(wall.Raycast(ray, out float enter));
        Assert.Equal(10f, enter, Tolerance);
        AssertClose(new Vector3(1f, 1f, 10f), ray.GetPoint(enter));
        Assert.False(wall.Raycast(new Ray(new Vector3(0f, 0f, 11f), Forward), out _));
    }

    /// <summary>
    /// Zero and NaN cannot be normalised, so the constructor throws; a direction of length 5 is
    /// accepted and brought to length 1.
    /// </summary>
    [Fact]
    public void A_ray_without_a_direction_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new Ray(Vector3.One, Vector3.Zero));
        Assert.Throws<ArgumentException>(() => new Ray(Vector3.One, new Vector3(float.NaN, 0f, 0f)));
        Assert.Equal(1f, new Ray(Vector3.One, new Vector3(0f, 3f, 4f)).direction.Length(), Tolerance);
    }

    /// <summary>
    /// A box 2 × 1 × 4 around a centre moved 1 along its own x, on an object at (10, 0, 0) turned a
    /// quarter about y (own x becomes world −z): points inside stay, points outside land on the nearest face.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, -1f, 10f, 0f, -1f)]
    [InlineData(10.4f, 0.2f, -1.5f, 10.4f, 0.2f, -1.5f)]
    [InlineData(20f, 0f, -1f, 12f, 0f, -1f)]
    [InlineData(10f, 3f, 5f, 10f, 0.5f, 0f)]
    [InlineData(5f, -9f, -9f, 8f, -0.5f, -2f)]
    public void The_closest_point_of_a_turned_box_with_an_offset_centre(float px, float py, float pz, float ex, float ey, float ez)
    {
        BoxCollider box = Box("Volume", new Vector3(10f, 0f, 0f));
        box.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        box.size = new Vector3(2f, 1f, 4f);
        // The box covers world x 8 to 12, y -0.5 to 0.5 and z -2 to 0, and a point is clamped on
        // each axis: (10, 3, 5) becomes (10, 0.5, 0), and (5, -9, -9) becomes the corner (8, -0.5,
        // -2).
        box.center = new Vector3(1f, 0f, 0f);

        AssertClose(new Vector3(ex, ey, ez), box.ClosestPoint(new Vector3(px, py, pz)));
    }

    /// <summary>
    /// Bounds the straight-line distance between the points, not each component, and prints both on
    /// failure.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The collider keeps its default size of 1 and centre of 0, which the expected distances rely
    /// on.
    /// </summary>
    private BoxCollider Box(string name, Vector3 position, string layer = "Default")
    {
        SceneObject owner = new(name) { layer = layer };
        owner.transform.position = position;
        return owner.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Keeps the order of the hits, so comparing the array checks sorting as well as membership.
    /// </summary>
    private BoxCollider[] Colliders()
    {
        BoxCollider[] found = new BoxCollider[hits.Count];
        for (int i = 0; i < hits.Count; i++)
        {
            found[i] = hits[i].collider;
        }
        return found;
    }

    /// <summary>
    /// Rounds to four places so that the results can be compared exactly with values such as 2.5.
    /// </summary>
    private float[] Distances()
    {
        float[] found = new float[hits.Count];
        for (int i = 0; i < hits.Count; i++)
        {
            found[i] = MathF.Round(hits[i].distance, 4);
        }
        return found;
    }
}
