namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;
using Kobu.Engine.Diagnostics;
using Raylib_cs;

/// <summary>
/// The scene's shader: one directional light plus ambient light, faceted (each triangle lit by its
/// own face normal, which its three corners carry), a faint rim, and distance fog into the sky
/// colour. All of it is worked out per corner: a software rasteriser pays for every pixel's
/// arithmetic, and on flat faces only the fog could differ across a face, too little to see. The
/// lighter variant leaves out the rim. Unlit shapes show their colour as is. Falls back to the
/// library's flat shader if the driver rejects it.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float lit;
        uniform float rim;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 toEye = viewPos - world;
            float dist = length(toEye);
            // Merged shapes carry their colour per vertex; a shape drawn alone has white there.
            vec4 base = colDiffuse * vertexColor;
            vec3 color = base.rgb;
            if (lit > 0.5)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                if (dot(n, toEye) < 0.0) n = -n;
                float diffuse = max(dot(n, -lightDir), 0.0);
                float hemi = 0.8 + 0.2 * n.y;
                float facing = 1.0 - max(dot(n, toEye) / max(dist, 1e-6), 0.0);
                color = color * (ambientColor * hemi + lightColor * diffuse) + facing * facing * facing * 0.15 * rim * lightColor;
            }
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragColor = vec4(mix(color, fogColor, fog * fog), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _viewPos;
    private readonly int _lit;
    private readonly int _rim;
    private readonly int _fogColor;
    private readonly int _fogRange;
    /// <summary>
    /// The last flag sent to the shader; -1 matches neither 0 nor 1, so the next SetLit is sure to
    /// send.
    /// </summary>
    private float _litValue = -1f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsCustom = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsCustom)
        {
            Debug.LogWarning("The lit scene shader did not compile on this driver; shapes are drawn flat.");
            return;
        }
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        _rim = Raylib.GetShaderLocation(Shader, "rim");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    public Shader Shader { get; }

    public bool IsCustom { get; }

    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange, bool light)
    {
        if (!IsCustom)
        {
            return;
        }
        Raylib.SetShaderValue(Shader, _rim, light ? 0f : 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        _litValue = -1f;
    }

    public void SetLit(bool lit)
    {
        var value = lit ? 1f : 0f;
        // Exact comparison works because the values are only ever -1, 0 and 1, assigned and never
        // calculated.
        if (!IsCustom || value == _litValue)
        {
            return;
        }
        _litValue = value;
        Raylib.SetShaderValue(Shader, _lit, value, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        // The fallback shader belongs to the library, so only a program compiled here is released.
        if (IsCustom)
        {
            Raylib.UnloadShader(Shader);
        }
    }
}
