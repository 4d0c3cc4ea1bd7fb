using System.Numerics;
using Overcity.Engine.Diagnostics;
using Raylib_cs;

namespace Overcity.Engine.Desktop.Rendering;

/// <summary>
/// The lit, fogged, flat-shaded surface shader, drawn instanced with a transform and a colour per
/// instance: one warm sun, a cool sky ambient with a darker ground bounce, emissive light on top and
/// distance fog into the horizon colour.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Faces are flat (each has its own vertices), so lighting a vertex lights its face: all the light is
    // worked out per vertex and the fragments only add the fog, which keeps the CPU rasteriser's cost low.
    // The fog's distance is measured per fragment from the interpolated offset to the eye: a distance
    // interpolated between far corners would fog the near middle of a big face (a street slab) as if far off.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 emissive;
        uniform float unlit;
        uniform vec3 cameraPosition;
        out vec4 litColor;
        out vec3 eyeOffset;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The cofactors are the inverse transpose up to scale: normals stay square to stretched faces.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cofactor * vertexNormal);
            vec4 base = vertexColor * instanceColor;
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            litColor = vec4(mix(base.rgb * (ambient + sunColor * sun), base.rgb, unlit) + emissive, base.a);
            eyeOffset = world.xyz - cameraPosition;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 litColor;
        in vec3 eyeOffset;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float fog = 0.0;
            if (fogRange.y > fogRange.x)
            {
                float t = clamp((length(eyeOffset) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                fog = t * t * (3.0 - 2.0 * t);
            }
            finalColor = vec4(mix(litColor.rgb, fogColor, fog), litColor.a);
        }
        """;

    private readonly int sunDirection, sunColor, ambientSky, ambientGround, emissive, unlit, cameraPosition, fogColor, fogRange;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) Log.Error("[Rendering] The lit shader did not compile; surfaces are drawn unlit.");
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        TransformAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        ColorAttribute = Raylib.GetShaderLocationAttrib(Shader, "instanceColor");
        Mvp = Raylib.GetShaderLocation(Shader, "mvp");
        sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        emissive = Raylib.GetShaderLocation(Shader, "emissive");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
        cameraPosition = Raylib.GetShaderLocation(Shader, "cameraPosition");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    /// <summary>First of the four attribute slots of the per-instance matrix, and the per-instance colour's slot.</summary>
    public int TransformAttribute { get; }
    public int ColorAttribute { get; }
    public int Mvp { get; }
    public Material Material;
    public bool IsValid { get; }

    public void SetFrame(Vector3 sunDir, Vector3 sunRgb, Vector3 skyAmbient, Vector3 groundAmbient, Vector3 camera, Vector3 fogRgb, Vector2 fogStartEnd)
    {
        Set(sunDirection, sunDir);
        Set(sunColor, sunRgb);
        Set(ambientSky, skyAmbient);
        Set(ambientGround, groundAmbient);
        Set(cameraPosition, camera);
        Set(fogColor, fogRgb);
        Raylib.SetShaderValue(Shader, fogRange, fogStartEnd, ShaderUniformDataType.Vec2);
    }

    /// <summary>The parts of a surface its instances share; each brings its own colour.</summary>
    public void SetSurface(Vector3 emissiveRgb, bool isUnlit)
    {
        Set(emissive, emissiveRgb);
        Raylib.SetShaderValue(Shader, unlit, isUnlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // The material's shader is this one; unloading the default material would free it twice.
        Raylib.UnloadShader(Shader);
    }
}
