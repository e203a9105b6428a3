/*
 * Checks what renderers, materials, lights and debug lines report after they are set up in code.
 * Most tests build an object, change a property and read back bounds, materials or clamped values
 * straight away, without running a frame. Only the debug line test steps the engine loop, because
 * its lines expire with time. AssertNear compares vectors where scaling or rotation may leave
 * rounding error.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Rendering;

public sealed class RendererTests
{
    /// <summary>
    /// Debug lines and the time scale are static, so each test starts from a reset engine.
    /// </summary>
    public RendererTests() => EngineLoop.Reset();

    /// <summary>
    /// Each row gives a shape, the size of its bounds and its collider type, where null means that
    /// the object must have no collider. A cylinder is expected to get a capsule collider.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f, typeof(BoxCollider))]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f, typeof(SphereCollider))]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f, typeof(CapsuleCollider))]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f, typeof(CapsuleCollider))]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f, null)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f, null)]
    public void PrimitivesAreNamedAfterTheirShapeAndHaveItsBoundsAndCollider(PrimitiveType type, float x, float y, float z, Type? collider)
    {
        var go = Primitives.Create(type);
        Assert.Equal(collider, go.GetComponent<Collider>()?.GetType());
        Assert.Equal(type.ToString(), go.Name);
        Assert.Equal(type, go.GetComponent<MeshFilter>()!.Primitive);
        var renderer = go.GetComponent<MeshRenderer>()!;
        Assert.Equal(new Vector3(x, y, z), renderer.LocalBounds.Size);
        Assert.Same(Primitives.DefaultMaterial, renderer.SharedMaterial);
    }

    [Fact]
    public void WorldBoundsFollowTheTransform()
    {
        var go = Primitives.Create(PrimitiveType.Capsule);
        go.Transform.Position = new Vector3(5, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        // The scale acts along the object's own axes before this turn: the 1 by 2 by 1 capsule
        // becomes 2 by 2 by 1 and is then laid on its side.
        go.Transform.Rotation = MathUtil.FromEuler(0, 0, 90);
        var b = go.GetComponent<Renderer>()!.Bounds;
        AssertNear(new Vector3(5, 0, 0), b.Center);
        // The 2-high capsule lies on its side; its x scale of 2 now stretches it vertically.
        AssertNear(new Vector3(2, 2, 1), b.Size);
    }

    [Fact]
    public void AMeshFilterAuthoredWithAnUnknownPrimitiveReportsItOnce()
    {
        var filter = new GameObject("m").AddComponent<MeshFilter>();
        // Puts a bad name straight into the private field by reflection. The field name is a
        // string here, so renaming the field breaks this test at run time, not at compile time.
        typeof(MeshFilter).GetField("primitive", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(filter, "Teapot");
        using var log = EngineLog.Capture();
        Assert.Null(filter.SharedMesh);
        // The second read must not log again: code that reads the mesh in each frame would
        // otherwise fill the log.
        Assert.Null(filter.SharedMesh);
        Assert.Single(log.Entries, e => e.Severity == LogSeverity.Error && e.Message.Contains("Teapot"));
    }

    [Fact]
    public void TheMaterialPropertyGivesEachRendererItsOwnCopyOnce()
    {
        var shared = new Material { Name = "Shared", Color = Color.Red };
        var a = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of Material makes the copy and puts it in the renderer's slot. Later
        // reads, and SharedMaterial too, return that same copy, while b keeps the shared one.
        var own = a.Material!;
        own.Color = Color.Green;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal("Shared (Instance)", own.Name);

        var assigned = new Material();
        // An assigned material already counts as the renderer's own, so reading it back makes no
        // copy.
        b.Material = assigned;
        Assert.Same(assigned, b.Material);
    }

    [Fact]
    public void MaterialPropertiesAreNamedAndTheCopyIsIndependent()
    {
        var tex = new Texture2D(2, 2);
        var m = new Material();
        Assert.True(m.HasProperty(Material.ColorProperty));
        Assert.True(m.HasProperty("_Glossiness"));
        // A name that a new material lacks becomes a property once it is set, as the later check
        // of the same name shows.
        Assert.False(m.HasProperty("_Custom"));
        m.SetColor("_Color", Color.Blue);
        m.SetFloat("_Custom", 2.5f);
        m.SetTexture("_MainTex", tex);
        m.SetTextureOffset("_MainTex", new Vector2(0.5f, 0f));
        m.EnableKeyword("GLOW");

        Assert.Equal(Color.Blue, m.Color);
        Assert.Same(tex, m.MainTexture);
        Assert.Equal(new Vector2(0.5f, 0f), m.MainTextureOffset);
        Assert.True(m.HasProperty("_Custom"));
        // Reading an unknown name does not throw; it yields zero or black.
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Equal(Color.Black, m.GetColor("_Missing"));

        // The copy has its own values and keywords but refers to the same texture object.
        var copy = new Material(m);
        copy.SetFloat("_Custom", 9f);
        copy.Color = Color.Green;
        Assert.Equal(2.5f, m.GetFloat("_Custom"));
        Assert.Equal(Color.Blue, m.Color);
        Assert.Same(tex, copy.MainTexture);
        Assert.True(copy.IsKeywordEnabled("GLOW"));
    }

    [Fact]
    public void SpriteAndLineBoundsComeFromTheirData()
    {
        var tex = new Texture2D(200, 100);
        // 200 by 100 pixels at 100 per unit make a sprite of 2 by 1 units. With the pivot in the
        // lower left corner its centre lies at (1, 0.5).
        var sprite = Sprite.Create(tex, Vector2.Zero, new Vector2(200, 100), new Vector2(0f, 0f), 100f);
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        AssertNear(new Vector3(1f, 0.5f, 0f), sr.LocalBounds.Center);
        // Flipping mirrors the sprite about its pivot, so the centre moves from x = 1 to x = -1.
        sr.FlipX = true;
        AssertNear(new Vector3(-1f, 0.5f, 0f), sr.LocalBounds.Center);
        // The rectangle would end at x = 250 in a texture 200 pixels wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, new Vector2(150, 0), new Vector2(100, 100), Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, 0f));

        var line = new GameObject("l").AddComponent<LineRenderer>();
        line.Transform.Position = new Vector3(100, 0, 0);
        line.SetPositions(new[] { Vector3.Zero, new Vector3(4, 2, 0) });
        // Zero width keeps the bounds to the points themselves.
        line.StartWidth = line.EndWidth = 0f;
        // The line starts in world space, so the object's position of 100 has no effect yet.
        AssertNear(new Vector3(2, 1, 0), line.Bounds.Center);
        // The same points now count from the object's position, which moves the centre from 2 to
        // 102.
        line.UseWorldSpace = false;
        AssertNear(new Vector3(102, 1, 0), line.Bounds.Center);
        Assert.Equal(new Vector3(104, 2, 0), line.GetWorldPositions()[1]);
        // Growing the count adds a point at zero; index 3 stays out of range because the valid
        // ones are 0 to 2.
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
    }

    [Fact]
    public void LightSettingsStayInTheirRanges()
    {
        var light = new GameObject("l").AddComponent<Light>();
        light.Intensity = -2f;
        light.Range = float.NaN;
        light.SpotAngle = 500f;
        // Negative and NaN settings both end at 0, and the spot angle is capped at 179 degrees.
        Assert.Equal(0f, light.Intensity);
        Assert.Equal(0f, light.Range);
        Assert.Equal(179f, light.SpotAngle);
    }

    [Fact]
    public void DebugLinesLastTheirDurationInRealTimeOrTheFrameTheyWereDrawnIn()
    {
        DebugDraw.DrawLine(Vector3.Zero, Vector3.One, Color.Red, 0.5f);
        DebugDraw.DrawRay(Vector3.Zero, Vector3.UnitY, Color.Green);
        DebugDraw.DrawLine(new Vector3(float.NaN, 0, 0), Vector3.One, Color.Red, 9f);
        // The line with a NaN end is refused, which leaves the timed line and the ray.
        Assert.Equal(2, DebugDraw.Lines.Count);
        // With game time standing still, lines can only expire by real time.
        Time.TimeScale = 0f;
        EngineLoop.Step();
        // The ray was drawn without a duration, so one frame removes it.
        Assert.Equal(Color.Red, Assert.Single(DebugDraw.Lines).Color);
        EngineLoop.Advance(0.5);
        Assert.Empty(DebugDraw.Lines);

        for (var i = 0; i < DebugDraw.MaxLines + 5; i++) DebugDraw.DrawLine(Vector3.Zero, new Vector3(i, 0, 0), Color.Red, 100f);
        var kept = DebugDraw.Lines;
        // Past the limit the oldest lines go, possibly a batch at a time, so the count may fall to
        // 80 percent of the maximum.
        Assert.InRange(kept.Count, DebugDraw.MaxLines * 8 / 10, DebugDraw.MaxLines);
        // The loop's last index is MaxLines + 4, so this shows that the newest line was kept.
        Assert.Equal(DebugDraw.MaxLines + 4, kept[^1].End.X);
        DebugDraw.Enabled = false;
        // Emptied first, so that a line found below could only come from the draw call made while
        // disabled.
        DebugDraw.Clear();
        DebugDraw.DrawLine(Vector3.Zero, Vector3.One, Color.Red, 100f);
        Assert.Empty(DebugDraw.Lines);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);
}
