using System.Numerics;
using Raylib_cs;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// The one shader of the world: instanced transforms, a directional sun, a sky/ground ambient, a soft
/// rim so silhouettes read against the fog, and fog that fades towards the horizon colour.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Lighting is worked out per vertex (exact for the flat faces of boxes and planes, and smooth
    // enough on the round shapes); the fragment shader only textures and fogs, which is what a
    // software rasteriser can afford on every pixel of a large window.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef MERGED
        in vec4 vertexColor;       // a mesh built in the world: no instance matrix
        #else
        in mat4 instanceTransform;
        #endif

        uniform mat4 mvp;
        uniform vec4 texTransform; // scale.xy, offset.zw
        uniform vec3 sunDirection; // towards the sun
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform float unlit;

        out vec3 fragOffset;       // from the eye
        #ifndef MERGED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragTint;         // light times the material's colour (plus the rim when untextured)
        #ifdef TEXTURED
        out vec3 fragRim;
        #endif

        void main()
        {
        #ifdef MERGED
            vec4 colDiffuse = vertexColor;
            vec4 world = vec4(vertexPosition, 1.0);
            vec3 n = normalize(vertexNormal);
        #else
            // An affine world matrix has nothing to say in its last row, so each instance carries its
            // colour there: materials that differ only by colour share one draw call.
            vec4 colDiffuse = vec4(instanceTransform[0].w, instanceTransform[1].w, instanceTransform[2].w, instanceTransform[3].w);
            mat4 model = instanceTransform;
            model[0].w = 0.0; model[1].w = 0.0; model[2].w = 0.0; model[3].w = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 m = mat3(model);
            // Inverse-transpose of rotation*scale without an inverse: divide by the squared axis lengths.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
        #endif
            vec3 offset = world.xyz - viewPos;
            float sun = max(dot(n, sunDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            float edge = 1.0 - max(dot(n, normalize(-offset)), 0.0);
            fragTint = vec4(mix(ambient + sunColor * sun, vec3(1.0), unlit) * colDiffuse.rgb, colDiffuse.a);
            vec3 rim = skyAmbient * (edge * edge * edge * 0.25 * (1.0 - unlit));
        #ifdef TEXTURED
            fragRim = rim;
        #else
            fragTint.rgb += rim; // nothing multiplies it per pixel, so it can ride along with the tint
        #endif
            // The fog stays per pixel in the merged mesh too: its boxes include rails and verge stripes
            // as long as the road, whose far end is deep in the fog while their near end is beside the car.
            fragOffset = offset;
        #ifndef MERGED
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
        #endif
            gl_Position = mvp * world;
        }
        """;

    // Per pixel: one texture read and one multiply (none for an untextured material, most of the
    // world), and the fog's distance through a reciprocal square root with the fog's range folded into
    // a scale and an offset (no square root, no division).
    private const string FragmentSource = """
        in vec3 fragOffset;
        #ifndef MERGED
        in vec2 fragTexCoord;
        #endif
        in vec4 fragTint;
        #ifdef TEXTURED
        in vec3 fragRim;
        #endif

        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRamp;        // fog = distance * x + y, before the smooth step

        out vec4 finalColor;

        void main()
        {
        #if defined(TEXTURED) && !defined(MERGED)
            vec4 albedo = texture(texture0, fragTexCoord) * fragTint;
            albedo.rgb += fragRim;
        #else
            vec4 albedo = fragTint;
        #endif
            float d2 = dot(fragOffset, fragOffset);
            float fog = clamp(d2 * inversesqrt(d2 + 1e-6) * fogRamp.x + fogRamp.y, 0.0, 1.0);
            finalColor = vec4(mix(albedo.rgb, fogColor, fog * fog * (3.0 - 2.0 * fog)), albedo.a);
        }
        """;

    private readonly int _texTransform, _sunDirection, _sunColor, _skyAmbient, _groundAmbient, _viewPos, _fogColor, _fogRamp, _unlit;

    /// <param name="textured">False for materials without a picture: the colour alone, no texture read per pixel.</param>
    /// <param name="merged">
    /// For a <see cref="MergedMesh"/>: positions and unit normals already in the world and a colour per
    /// vertex instead of an instance matrix.
    /// </param>
    public unsafe LitShader(bool textured, bool merged = false)
    {
        Textured = textured;
        string header = (textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n") + (merged ? "#define MERGED\n" : "");
        Shader = Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        Shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(Shader, "viewPos");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _texTransform = Raylib.GetShaderLocation(Shader, "texTransform");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _skyAmbient = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRamp = Raylib.GetShaderLocation(Shader, "fogRamp");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }
    public bool Textured { get; }

    /// <summary>False when the driver refused the shader; the renderer then falls back to plain colours.</summary>
    public bool IsValid => Raylib.IsShaderValid(Shader);

    public void SetScene(in WorldLighting light, Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, _sunDirection, Vector3.Normalize(light.SunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, light.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyAmbient, light.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundAmbient, light.GroundAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, light.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRamp, FogRamp(light.FogStart, light.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>Scale and offset that turn a distance into the fog's 0..1 ramp from start to end.</summary>
    internal static Vector2 FogRamp(float start, float end)
    {
        float scale = 1f / MathF.Max(1e-3f, end - start);
        return new Vector2(scale, -start * scale);
    }

    public void SetMaterial(Vector2 textureScale, Vector2 textureOffset, bool unlit)
    {
        Raylib.SetShaderValue(Shader, _texTransform, new Vector4(textureScale, textureOffset.X, textureOffset.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>The light and air of the world: one sun, a two-colour ambient and horizon fog.</summary>
public readonly record struct WorldLighting(
    Vector3 SunDirection, Vector3 SunColor, Vector3 SkyAmbient, Vector3 GroundAmbient,
    Vector3 FogColor, float FogStart, float FogEnd)
{
    /// <summary>A warm afternoon: sun from behind the driver's right shoulder, light blue haze.</summary>
    public static readonly WorldLighting Default = new(
        SunDirection: new Vector3(-0.45f, 0.8f, -0.35f),
        SunColor: new Vector3(1.0f, 0.93f, 0.8f),
        SkyAmbient: new Vector3(0.48f, 0.56f, 0.68f),
        GroundAmbient: new Vector3(0.32f, 0.28f, 0.24f),
        FogColor: new Vector3(0.73f, 0.84f, 0.93f),
        FogStart: 45f,
        FogEnd: 190f);
}
