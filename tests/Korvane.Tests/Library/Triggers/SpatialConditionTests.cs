/*
 * Checks five conditions that answer yes or no about where objects are and append the objects they
 * find to a list the caller passes in. The constructor resets the engine loop and makes an owner
 * at the origin together with the context that the checks run in. A small helper per condition
 * fills in common settings, a test places colliders or moves transforms, and Answer runs the check
 * and unwraps its result. The list matters as much as the answer, since some conditions append
 * duplicates and others depend on what is already listed. The last tests read the authoring
 * warnings and run no check.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Triggers;

/// <summary>Conditions that ask where things are: proximity, view cone, rays, per-axis positions and 2D areas.</summary>
public sealed class SpatialConditionTests
{
    private readonly GameObject owner;
    private readonly VUKContext context;

    public SpatialConditionTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        context = new VUKContext(owner);
    }

    /// <summary>
    /// Puts the condition on the owner under its type name. Fields a test does not set keep the
    /// condition's own defaults, which some of the authoring tests rely on.
    /// </summary>
    private T Make<T>() where T : VUKCondition => Tree.Add<T>(owner, typeof(T).Name);

    /// <summary>
    /// The deferred must already be called when DoCheck returns, so these conditions have to answer
    /// at once without a frame passing. The condition appends to the found list in place, so a list
    /// reused over two calls carries its entries along.
    /// </summary>
    private bool Answer(VUKCondition condition, List<GameObject> found)
    {
        var d = condition.DoCheck(context, found);
        Assert.True(d.called);
        return Assert.IsType<bool>(d.result);
    }

    private static GameObject Ball(string name, Vector3 at, float radius = 0.5f)
    {
        var ball = new GameObject(name);
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Radius = radius;
        return ball;
    }

    private static GameObject Disc(string name, Vector3 at, float radius = 0.5f)
    {
        var disc = new GameObject(name);
        disc.Transform.Position = at;
        disc.AddComponent<CircleCollider2D>().Radius = radius;
        return disc;
    }

    private static VUKTarget Named(string name) => new(VUKTargetType.Named, name);

    /// <summary>
    /// Shows an empty entry as a dash, so that a null in the list can be told from an empty list.
    /// </summary>
    private static string Names(List<GameObject> found) => string.Join(",", found.Select(o => o is null ? "-" : o.Name));

    // ---- proximity ----

    [Fact]
    public void Proximity_appends_an_object_once_per_overlapping_collider_in_3D_and_2D_even_when_already_listed()
    {
        var a = Ball("A", new Vector3(1, 0, 0));
        a.AddComponent<BoxCollider>();
        Ball("B", new Vector3(-1, 0, 0));
        Disc("C", new Vector3(0, 1, 0));
        Ball("Far", new Vector3(20, 0, 0));
        var condition = Make<ProximityCondition>();
        condition.target = new VUKTargetPosition(VUKTargetType.Owner);
        condition.radius = new FloatValue(2f);

        // A is listed beforehand to show that the search does not skip objects already found.
        var found = new List<GameObject> { a };
        Assert.True(Answer(condition, found));
        // One entry was there before, A adds two for its sphere and its box, and B and C add one
        // each. Far, 20 units away, adds none. C comes last because the 2D results follow the 3D
        // ones.
        Assert.Equal(5, found.Count);
        Assert.Equal(3, found.Count(o => o == a));
        Assert.Equal("C", found[^1].Name);
    }

    /// <summary>
    /// Both balls are in range, so the collide target alone decides. A name that matches no object
    /// leaves nothing to keep, and the answer turns false.
    /// </summary>
    [Fact]
    public void Proximity_with_a_collide_target_keeps_only_those_objects_and_answers_false_when_none_are_near()
    {
        Ball("A", new Vector3(1, 0, 0));
        Ball("Door", new Vector3(0, 1, 0));
        var condition = Make<ProximityCondition>();
        condition.target = new VUKTargetPosition(VUKTargetType.Owner);
        condition.radius = new FloatValue(2f);
        condition.collideTarget = Named("Door");

        var found = new List<GameObject>();
        Assert.True(Answer(condition, found));
        Assert.Equal("Door", Names(found));

        condition.collideTarget = Named("Nobody");
        Assert.False(Answer(condition, new List<GameObject>()));
    }

    /// <summary>
    /// Both colliders are centred on the owner, so even the smallest usable radius would find them
    /// in either world.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void Proximity_with_a_radius_that_is_negative_or_not_a_number_finds_nothing(float radius)
    {
        Ball("A", Vector3.Zero);
        Disc("B", Vector3.Zero);
        var condition = Make<ProximityCondition>();
        condition.target = new VUKTargetPosition(VUKTargetType.Owner);
        condition.radius = new FloatValue(radius);
        Assert.False(Answer(condition, new List<GameObject>()));
    }

    /// <summary>
    /// The ball sits at the owner, so the false answer comes from the empty fields and not from a
    /// lack of colliders.
    /// </summary>
    [Fact]
    public void Proximity_with_the_scene_having_left_its_fields_out_answers_false()
    {
        Ball("A", Vector3.Zero);
        var condition = Make<ProximityCondition>();
        condition.target = null!;
        condition.radius = null!;
        condition.collideTarget = null!;
        condition.layerMask = null!;
        Assert.False(Answer(condition, new List<GameObject>()));
    }

    // ---- cone ----

    private WithinConeCondition Cone(GameObject viewer)
    {
        // The viewer is looked up by name, so it needs a name of its own in the scene. The angle
        // is measured to each side of the facing direction: 45 accepts an object 45 degrees off
        // and rejects one at 60.
        var cone = Make<WithinConeCondition>();
        cone.target = Named(viewer.Name);
        cone.angle = new FloatValue(45f);
        cone.minDistance = new FloatValue(1f);
        cone.maxDistance = new FloatValue(10f);
        return cone;
    }

    [Theory]
    [InlineData(0f, 5f, true)] // straight ahead
    [InlineData(60f, 5f, false)] // outside the half-angle
    [InlineData(45f, 5f, true)] // on the rim, inclusive
    [InlineData(0f, 0.5f, false)] // nearer than the minimum
    [InlineData(0f, 11f, false)] // colliders wholly beyond the search radius
    public void Cone_sees_objects_within_its_angle_and_distance(float degrees, float distance, bool seen)
    {
        var viewer = new GameObject("Viewer"); // no collider of its own
        var rad = degrees * MathF.PI / 180f;
        // Degrees are measured from +z, the unrotated facing, towards +x, so 60 degrees at
        // distance 5 gives about (4.33, 0, 2.5). The radius of 0.4 keeps the ball at distance 11
        // wholly outside the search, its nearest point being at 10.6.
        Ball("Thing", new Vector3(MathF.Sin(rad) * distance, 0, MathF.Cos(rad) * distance), 0.4f);
        var found = new List<GameObject>();
        Assert.Equal(seen, Answer(Cone(viewer), found));
        Assert.Equal(seen ? "Thing" : "", Names(found));
    }

    /// <summary>
    /// A turn of 90 degrees about y moves the facing from +z to +x, which puts Ahead at 0 degrees
    /// and Behind at 180. Without following the rotation both discs would be 90 degrees off and
    /// neither would be seen.
    /// </summary>
    [Fact]
    public void Cone_follows_the_viewers_facing_and_counts_2D_colliders_by_their_3D_offset()
    {
        var viewer = new GameObject("Viewer");
        viewer.Transform.EulerAngles = new Vector3(0, 90, 0); // facing +x
        Disc("Ahead", new Vector3(5, 0, 0));
        Disc("Behind", new Vector3(-5, 0, 0));
        var found = new List<GameObject>();
        Assert.True(Answer(Cone(viewer), found));
        Assert.Equal("Ahead", Names(found));
    }

    /// <summary>
    /// The viewer's own collider lies at distance 0, where there is no direction to measure an
    /// angle from, and it still counts as seen. Only a minimum distance above 0 keeps the viewer
    /// out of its own results.
    /// </summary>
    [Fact]
    public void Cone_with_no_minimum_distance_sees_the_viewers_own_collider()
    {
        var viewer = Ball("Viewer", Vector3.Zero);
        var cone = Cone(viewer);
        cone.minDistance = new FloatValue(0f);
        var found = new List<GameObject>();
        Assert.True(Answer(cone, found));
        Assert.Equal("Viewer", Names(found));

        cone.minDistance = new FloatValue(1f);
        Assert.False(Answer(cone, new List<GameObject>()));
    }

    /// <summary>
    /// Rock stands right in front of Enemy, yet Enemy is found, so the cone tests angle and
    /// distance but not whether the view is blocked.
    /// </summary>
    [Fact]
    public void Cone_with_a_collide_target_ignores_other_objects_in_view()
    {
        var viewer = new GameObject("Viewer");
        Ball("Rock", new Vector3(0, 0, 3));
        Ball("Enemy", new Vector3(0, 0, 6));
        var cone = Cone(viewer);
        cone.collideTarget = Named("Enemy");
        var found = new List<GameObject>();
        Assert.True(Answer(cone, found));
        Assert.Equal("Enemy", Names(found));
    }

    // ---- rays ----

    private RayCastCondition Ray(string source, EvaluationRequirement requirement = EvaluationRequirement.Any)
    {
        // The requirement is applied to the number of successes against the number of source
        // objects, not against the number of rays.
        var ray = Make<RayCastCondition>();
        ray.source = Named(source);
        ray.evaluationRequirement = requirement;
        return ray;
    }

    /// <summary>
    /// Both balls are on the line, but the ray counts what it meets first. Wall at z = 5 is not
    /// among the collide objects, so the check fails even though Door lies behind it.
    /// </summary>
    [Fact]
    public void Ray_to_a_collide_object_is_blocked_by_anything_in_between()
    {
        new GameObject("Eye").Transform.Position = Vector3.Zero;
        var door = Ball("Door", new Vector3(0, 0, 10));
        var wall = Ball("Wall", new Vector3(0, 0, 5));
        var ray = Ray("Eye");
        ray.collideTarget = Named("Door");
        ray.destination = new VUKTargetPosition(VUKTargetType.Named, "Door");

        Assert.False(Answer(ray, new List<GameObject>()));

        EngineObject.Destroy(wall);
        // Lets the destruction take effect before the second cast, which then reaches the door.
        EngineLoop.Step();
        var found = new List<GameObject>();
        Assert.True(Answer(ray, found));
        Assert.Same(door, Assert.Single(found));
    }

    [Fact]
    public void Ray_falls_back_to_2D_when_nothing_in_3D_is_hit()
    {
        new GameObject("Eye");
        // The disc is at z = 3 while the ray runs along z = 0, so the hit shows that depth plays
        // no part in the 2D cast.
        Disc("Disc", new Vector3(5, 0, 3));
        var ray = Ray("Eye");
        // A position of type None with an offset stands for a bare point, here (10, 0, 0), with no
        // object behind it.
        ray.destination = new VUKTargetPosition(VUKTargetType.None) { useOffset = true, offset = new Vector3Value(new Vector3(10, 0, 0)) };
        var found = new List<GameObject>();
        Assert.True(Answer(ray, found));
        Assert.Equal("Disc", Names(found));
    }

    /// <summary>
    /// One source casts three rays and two of them hit. The two successes are cut to one, so All
    /// and One compare 1 with 1 and hold; uncut, One would see two successes and fail. The list is
    /// not cut and keeps both hit objects.
    /// </summary>
    [Theory]
    [InlineData(EvaluationRequirement.All, true)]
    [InlineData(EvaluationRequirement.Any, true)]
    [InlineData(EvaluationRequirement.One, true)]
    [InlineData(EvaluationRequirement.None, false)]
    public void Ray_successes_of_one_source_are_clamped_to_the_number_of_sources(EvaluationRequirement requirement, bool expected)
    {
        new GameObject("Eye");
        Ball("T1", new Vector3(0, 0, 5));
        Ball("T2", new Vector3(5, 0, 0));
        new GameObject("T3").Transform.Position = new Vector3(-5, 0, 0); // nothing to hit
        var ray = Ray("Eye", requirement);
        ray.destination = new VUKTargetPosition(VUKTargetType.Tagged, "Finish");
        foreach (var name in new[] { "T1", "T2", "T3" }) GameObject.Find(name)!.Tag = "Finish";
        var found = new List<GameObject>();
        Assert.Equal(expected, Answer(ray, found));
        Assert.Equal(2, found.Count);
    }

    /// <summary>
    /// With zero successes out of zero sources, None and All hold because there is nothing to
    /// contradict them. One and Any need at least one success and fail.
    /// </summary>
    [Theory]
    [InlineData(EvaluationRequirement.None, true)]
    [InlineData(EvaluationRequirement.All, true)]
    [InlineData(EvaluationRequirement.One, false)]
    [InlineData(EvaluationRequirement.Any, false)]
    public void Ray_with_no_source_objects_evaluates_over_zero_sources(EvaluationRequirement requirement, bool expected)
    {
        var ray = Ray("Missing", requirement);
        ray.destination = new VUKTargetPosition(VUKTargetType.None);
        Assert.Equal(expected, Answer(ray, new List<GameObject>()));
    }

    /// <summary>
    /// Start and destination are the same point, so the direction has length zero and cannot be
    /// normalised. The ball around that point must not be reported as a hit.
    /// </summary>
    [Fact]
    public void Ray_to_its_own_start_casts_nothing_instead_of_a_ray_without_direction()
    {
        var eye = Ball("Eye", Vector3.Zero);
        var ray = Ray("Eye");
        ray.destination = new VUKTargetPosition(VUKTargetType.Named, "Eye");
        Assert.False(Answer(ray, new List<GameObject>()));
        Assert.True(eye.Exists());
    }

    // ---- positions ----

    private PositionCondition Position(ComparisonType comparison, float range = 0f)
    {
        // Compares the owner with an object named Mark, which the test has to create itself. The
        // x, y and z axes start out enabled, so a test switches off those it does not want
        // compared.
        var condition = Make<PositionCondition>();
        condition.target = new VUKTarget(VUKTargetType.Owner);
        condition.position = new VUKTargetPosition(VUKTargetType.Named, "Mark");
        condition.comparison = comparison;
        condition.range = new FloatValue(range);
        return condition;
    }

    /// <summary>
    /// The tested value is the owner's x minus the mark's x, which is dx itself because the mark
    /// stays at the origin. InRange takes the absolute difference and excludes the limit, so 2
    /// fails and both 1.99 and -1.99 pass.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.InRange, 2f, 2f, false)] // strict
    [InlineData(ComparisonType.InRange, 2f, 1.99f, true)]
    [InlineData(ComparisonType.InRange, 2f, -1.99f, true)]
    [InlineData(ComparisonType.GreaterThan, 0f, 1f, true)]
    [InlineData(ComparisonType.GreaterThan, 0f, 0f, false)]
    [InlineData(ComparisonType.GreaterThanOrEqualTo, 0f, 0f, true)]
    [InlineData(ComparisonType.LessThan, 0f, -1f, true)]
    [InlineData(ComparisonType.LessThanOrEqualTo, 0f, 1f, false)]
    [InlineData(ComparisonType.Equal, 0f, 0f, true)]
    [InlineData(ComparisonType.NotEqual, 0f, 0f, false)]
    [InlineData(ComparisonType.None, 0f, 123f, true)]
    public void Position_compares_target_minus_position_on_each_enabled_axis(ComparisonType comparison, float range, float dx, bool passes)
    {
        // Only x is tested: the other axes differ so that an untested axis would fail any comparison but None.
        owner.Transform.Position = new Vector3(dx, 7, -7);
        var mark = new GameObject("Mark");
        var condition = Position(comparison, range);
        condition.y = new BoolValue(false);
        condition.z = new BoolValue(false);
        var found = new List<GameObject>();
        Assert.Equal(passes, Answer(condition, found));
        // What gets listed is the object behind the position, the mark, and not the target that
        // was compared with it.
        Assert.Equal(passes ? new[] { mark } : Array.Empty<GameObject>(), found);
    }

    /// <summary>
    /// The differences are 1, -1 and 1, so y alone breaks GreaterThan and that is enough to fail
    /// the pair. With the three axes off no comparison is left that could fail, and the pair
    /// passes.
    /// </summary>
    [Fact]
    public void Position_fails_a_pair_on_any_enabled_axis_and_passes_every_pair_with_all_axes_off()
    {
        owner.Transform.Position = new Vector3(1, -1, 1);
        new GameObject("Mark");
        var condition = Position(ComparisonType.GreaterThan);
        Assert.False(Answer(condition, new List<GameObject>()));
        condition.x = new BoolValue(false);
        condition.y = new BoolValue(false);
        condition.z = new BoolValue(false);
        Assert.True(Answer(condition, new List<GameObject>()));
    }

    /// <summary>
    /// Two tagged targets both pass against the same mark, but the mark is listed once.
    /// </summary>
    [Fact]
    public void Position_appends_each_position_object_once_and_answers_false_when_it_was_already_listed()
    {
        var second = new GameObject("Owner2");
        second.Transform.Position = new Vector3(1, 0, 0);
        var mark = new GameObject("Mark");
        var condition = Position(ComparisonType.None);
        condition.target = new VUKTarget(VUKTargetType.Tagged, "Respawn");
        owner.Tag = "Respawn";
        second.Tag = "Respawn";

        var found = new List<GameObject>();
        Assert.True(Answer(condition, found));
        Assert.Equal(new[] { mark }, found);

        // The pairs still pass here. The answer is false because it depends on something new being
        // appended, so a caller that reuses a list gets a different answer than with a fresh one.
        Assert.False(Answer(condition, found));
        Assert.Single(found);
    }

    /// <summary>
    /// A position without an object is listed as null, shown as a dash. Null takes part in the
    /// duplicate test like an object does, so the second call finds it listed, appends nothing and
    /// answers false.
    /// </summary>
    [Fact]
    public void Position_against_the_bare_offset_appends_one_empty_entry_and_counts_it_only_once()
    {
        var condition = Position(ComparisonType.None);
        condition.position = new VUKTargetPosition(VUKTargetType.None);
        var found = new List<GameObject>();
        Assert.True(Answer(condition, found));
        Assert.Equal("-", Names(found));
        Assert.False(Answer(condition, found));
        Assert.Single(found);
    }

    // ---- 2D areas ----

    private Collider2DBoundsCondition Bounds(string target = "Owner", string colliders = "Area")
    {
        // The target is the object whose position is tested, and the colliders are the areas it
        // may be in. The defaults fit the owner and an object that the test names Area.
        var condition = Make<Collider2DBoundsCondition>();
        condition.target = Named(target);
        condition.colliders = Named(colliders);
        return condition;
    }

    /// <summary>
    /// The area sits at x = -1 and the offset of 1 brings the circle's centre back to the origin.
    /// With radius 2, a distance of exactly 2 is inside, 2.01 is outside, and (1,1,0) at about 1.41
    /// is inside. The point (0,0,3) lies on the centre in 2D but is 3 away in 3D, so it is outside.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f, true)] // on the rim
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(0f, 0f, 3f, false)] // the 3D distance counts
    [InlineData(1f, 1f, 0f, true)]
    public void Bounds_tests_circles_by_3D_distance_to_their_offset_centre(float x, float y, float z, bool inside)
    {
        var area = new GameObject("Area");
        area.Transform.Position = new Vector3(-1, 0, 0);
        // If the scale did count, the radius would be 20 and the offset 10, and the rows that
        // expect false would turn true.
        area.Transform.LocalScale = new Vector3(10, 10, 10); // scale does not grow the circle
        var circle = area.AddComponent<CircleCollider2D>();
        circle.Radius = 2f;
        circle.Offset = new Vector2(1, 0);
        owner.Transform.Position = new Vector3(x, y, z);
        var found = new List<GameObject>();
        Assert.Equal(inside, Answer(Bounds(), found));
        Assert.Equal(inside ? new[] { owner } : Array.Empty<GameObject>(), found);
    }

    /// <summary>
    /// The box on the child covers x from 9 to 11 and y from -1 to 1, so the owner at (10.5, 0.5)
    /// is inside. Area itself has no collider, so the hit has to come from searching its children.
    /// </summary>
    [Fact]
    public void Bounds_finds_boxes_on_active_descendants_and_ignores_inactive_ones()
    {
        var area = new GameObject("Area");
        var child = new GameObject("Child");
        child.Transform.SetParent(area.Transform, false);
        child.Transform.Position = new Vector3(10, 0, 0);
        child.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        owner.Transform.Position = new Vector3(10.5f, 0.5f, 0);
        var found = new List<GameObject>();
        Assert.True(Answer(Bounds(), found));
        Assert.Equal(new[] { owner }, found);

        // Only the active state changes; the box and the owner stay where they are, so the false
        // answer comes from skipping inactive children.
        child.SetActive(false);
        Assert.False(Answer(Bounds(), new List<GameObject>()));
    }

    [Fact]
    public void Bounds_without_a_target_object_answers_false()
    {
        // The area exists and is large, so that only the missing target can cause the false
        // answer.
        Disc("Area", Vector3.Zero, 5f);
        Assert.False(Answer(Bounds(target: "Missing"), new List<GameObject>()));
    }

    // ---- authoring checks ----

    private static string[] Warnings(VUKCondition condition) =>
        condition.Validate().Where(r => r.type == ValidationResultType.Warning).Select(r => r.name + ": " + r.message).ToArray();

    /// <summary>
    /// Warnings are compared as whole arrays where possible, so both their order and the absence of
    /// extra ones are checked. A new warning in one of these conditions, or a changed default,
    /// breaks these lists.
    /// </summary>
    [Fact]
    public void Authoring_checks_warn_about_empty_targets_and_settings_that_do_nothing()
    {
        var proximity = Make<ProximityCondition>();
        proximity.target = new VUKTargetPosition(VUKTargetType.None);
        // The radius was never set here, so its warning comes from the default value.
        Assert.Equal(new[] { "radius: Radius should not be less than or equal to 0.", "target: No target is specified, nothing will happen." }, Warnings(proximity));
        // The literal 0 would warn, but a referenced value is resolved at run time and cannot be
        // judged while authoring, so the radius warning has to go.
        proximity.radius = new FloatValue(0f) { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "r" };
        Assert.DoesNotContain(Warnings(proximity), w => w.StartsWith("radius"));

        var cone = Make<WithinConeCondition>();
        cone.target = new VUKTarget(VUKTargetType.None);
        cone.angle = new FloatValue(-5f);
        Assert.Equal(new[] { "angle: Angle should not be less than or equal to 0.", "target: No target is specified, nothing will happen." }, Warnings(cone));

        var ray = Make<RayCastCondition>();
        ray.source = new VUKTarget(VUKTargetType.None);
        Assert.Equal(new[] { "source: No source is specified, nothing will happen." }, Warnings(ray));

        var bounds = Make<Collider2DBoundsCondition>();
        bounds.target = new VUKTarget(VUKTargetType.None);
        bounds.colliders = new VUKTarget(VUKTargetType.None);
        Assert.Equal(new[]
        {
            "target: Must target a GameObject to test whether it is in a collider.",
            "colliders: Must target one or more colliders to check for containment.",
        }, Warnings(bounds));
    }

    /// <summary>
    /// With the three axes off, the same message is reported once under each axis, after the target
    /// and range warnings.
    /// </summary>
    [Fact]
    public void Position_authoring_checks_warn_about_a_negative_range_and_all_axes_off()
    {
        var condition = Make<PositionCondition>();
        condition.target = new VUKTarget(VUKTargetType.None);
        condition.range = new FloatValue(-1f);
        condition.x = new BoolValue(false);
        condition.y = new BoolValue(false);
        condition.z = new BoolValue(false);
        const string off = "X, Y, and Z position evaluations are all disabled. Nothing will happen.";
        Assert.Equal(new[]
        {
            "target: No target is specified, nothing will happen.",
            "range: Range should not be less than 0.",
            "x: " + off, "y: " + off, "z: " + off,
        }, Warnings(condition));

        // The literal is still false, but the reference may yield true at run time. One axis that
        // might be enabled is enough to withdraw the warning from all three.
        condition.z = new BoolValue(false) { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "flag" };
        Assert.DoesNotContain(Warnings(condition), w => w.EndsWith(off));
    }
}
