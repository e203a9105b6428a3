/*
 * Compiles the GLSL program that lights meshes and passes its inputs from C# to the graphics card.
 * The constructor looks up the uniform locations once; SetLights then supplies the lights of a
 * whole pass, and SetSurface the values that differ between meshes. Uniforms keep their values
 * until they are set again, so SetSurface has to run before a mesh whose surface differs from the
 * last one. Positions and directions must already be in the drawing library's mirrored space,
 * because the shader compares them with positions that went through matModel.
 */
using System.Numerics;
using Raylib_cs;

namespace Korvane.Player.Rendering;

/// <summary>
/// A small forward shader: one directional light, up to four point lights, ambient and emission,
/// with the material's texture tiled by offset and scale.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Must equal the array length 4 written out in the fragment source; a larger value here would
    /// let the shader's loop run past its arrays.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// The names vertexPosition, vertexTexCoord, vertexNormal and mvp are the ones raylib binds by
    /// default, so renaming them disconnects the mesh data. Texture coordinates are scaled first
    /// and then shifted: 0.5 with scale 2 and offset 0.25 becomes 1.25.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A point light fades with the square of its remaining range: at distance 5 with range 10,
    /// fall is 0.5 and a quarter of the light arrives. The small minimums prevent division by zero
    /// for a zero range or a fragment at the light's own position. Emission is added after the
    /// texture colour is multiplied by the light, so it shows in full darkness and is not tinted by
    /// the texture.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int pointCount;
        uniform vec3 pointPositions[4];
        uniform vec3 pointColors[4];
        uniform float pointRanges[4];
        out vec4 finalColor;
        void main() {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 light = ambient + sunColor * max(dot(n, -sunDirection), 0.0);
            for (int i = 0; i < pointCount; i++) {
                vec3 toLight = pointPositions[i] - fragPosition;
                float d = length(toLight);
                float fall = clamp(1.0 - d / max(pointRanges[i], 0.001), 0.0, 1.0);
                light += pointColors[i] * max(dot(n, toLight / max(d, 0.0001)), 0.0) * fall * fall;
            }
            finalColor = vec4(albedo.rgb * light + emission, albedo.a);
        }
        """;

    private readonly int ambientLoc, emissionLoc, sunDirectionLoc, sunColorLoc, pointCountLoc, pointPositionsLoc, pointColorsLoc, pointRangesLoc, uvLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // DrawMesh finds the model and normal matrix uniforms through these slots and fills them
        // for the mesh being drawn.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        sunDirectionLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColorLoc = Raylib.GetShaderLocation(Shader, "sunColor");
        pointCountLoc = Raylib.GetShaderLocation(Shader, "pointCount");
        pointPositionsLoc = Raylib.GetShaderLocation(Shader, "pointPositions");
        pointColorsLoc = Raylib.GetShaderLocation(Shader, "pointColors");
        pointRangesLoc = Raylib.GetShaderLocation(Shader, "pointRanges");
        uvLoc = Raylib.GetShaderLocation(Shader, "uvTransform");
    }

    public Shader Shader { get; }

    public void SetLights(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor, IReadOnlyList<(Vector3 Position, Vector3 Color, float Range)> points)
    {
        Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        // The direction runs from the sun towards the scene, which is why the shader negates it.
        // It must not be zero, as normalizing a zero vector gives NaN.
        Raylib.SetShaderValue(Shader, sunDirectionLoc, Vector3.Normalize(sunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColorLoc, sunColor, ShaderUniformDataType.Vec3);
        // Lights past the limit are dropped in list order, so the caller decides which ones count
        // by what it puts first.
        var count = Math.Min(points.Count, MaxPointLights);
        Raylib.SetShaderValue(Shader, pointCountLoc, count, ShaderUniformDataType.Int);
        var positions = new Vector3[MaxPointLights];
        var colors = new Vector3[MaxPointLights];
        var ranges = new float[MaxPointLights];
        // The shader keeps position, colour and range in separate arrays, so index i has to mean
        // the same light in all three.
        for (var i = 0; i < count; i++)
        {
            positions[i] = points[i].Position;
            colors[i] = points[i].Color;
            ranges[i] = points[i].Range;
        }
        Raylib.SetShaderValue(Shader, pointPositionsLoc, positions, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, pointColorsLoc, colors, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, pointRangesLoc, ranges, ShaderUniformDataType.Float);
    }

    public void SetSurface(Vector3 emission, Vector2 offset, Vector2 scale)
    {
        Raylib.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Vec3);
        // Packed as offset in xy and scale in zw, the layout the vertex shader unpacks.
        Raylib.SetShaderValue(Shader, uvLoc, new Vector4(offset.X, offset.Y, scale.X, scale.Y), ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
