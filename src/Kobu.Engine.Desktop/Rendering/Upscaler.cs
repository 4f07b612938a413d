namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;
using Raylib_cs;

/// <summary>
/// Stretches the scene's smaller picture over the window with bilinear filtering; without
/// multisampling it first softens edges at the scene's own size (four times fewer pixels than the
/// window at half scale): where the four half-texel neighbours differ in brightness, the pixel
/// leans toward their average. Drawn without blending, so see-through shapes in the scene do not
/// let the window's old contents through.
/// </summary>
internal sealed class Upscaler : IDisposable
{
    private const string Smooth = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            vec3 a = texture(texture0, fragTexCoord + texel * vec2(-0.5, -0.5)).rgb;
            vec3 b = texture(texture0, fragTexCoord + texel * vec2(0.5, -0.5)).rgb;
            vec3 d = texture(texture0, fragTexCoord + texel * vec2(-0.5, 0.5)).rgb;
            vec3 e = texture(texture0, fragTexCoord + texel * vec2(0.5, 0.5)).rgb;
            vec3 w = vec3(0.299, 0.587, 0.114);
            float la = dot(a, w), lb = dot(b, w), ld = dot(d, w), le = dot(e, w), lc = dot(c, w);
            float range = max(max(max(la, lb), max(ld, le)), lc) - min(min(min(la, lb), min(ld, le)), lc);
            float edge = smoothstep(0.04, 0.2, range);
            finalColor = vec4(mix(c, (a + b + d + e) * 0.25, edge * 0.7), 1.0);
        }
        """;

    private readonly Shader _smooth;
    private readonly int _texel;
    private readonly bool _hasSmooth;
    private RenderTexture2D _smoothed;

    public Upscaler()
    {
        _smooth = Raylib.LoadShaderFromMemory(null, Smooth);
        _hasSmooth = _smooth.Id != 0 && _smooth.Id != Rlgl.GetShaderIdDefault();
        _texel = _hasSmooth ? Raylib.GetShaderLocation(_smooth, "texel") : -1;
    }

    public void Draw(RenderTexture2D scene, int width, int height, bool smoothing) => Draw(scene.Id, scene.Texture, width, height, smoothing);

    private void Draw(uint sceneBuffer, Texture2D scene, int width, int height, bool smoothing)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var shown = sceneBuffer;
        if (smoothing && _hasSmooth)
        {
            if (_smoothed.Texture.Width != scene.Width || _smoothed.Texture.Height != scene.Height)
            {
                Release();
                _smoothed = Raylib.LoadRenderTexture(scene.Width, scene.Height);
                Raylib.SetTextureFilter(_smoothed.Texture, TextureFilter.Bilinear);
            }
            Raylib.BeginTextureMode(_smoothed);
            Raylib.SetShaderValue(_smooth, _texel, new Vector2(1f / scene.Width, 1f / scene.Height), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(_smooth);
            // Both are stored bottom row first, so the copy is drawn flipped to keep it that way.
            Raylib.DrawTexturePro(scene, new Rectangle(0, 0, scene.Width, -scene.Height), new Rectangle(0, 0, scene.Width, scene.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            Rlgl.DisableColorBlend();
            shown = _smoothed.Id;
        }
        Rlgl.DrawRenderBatchActive();
        if (GlCalls.Available)
        {
            // A filtered blit: the driver's own copy, cheaper than drawing a textured quad over the window.
            GlCalls.Blit(shown, scene.Width, scene.Height, 0, width, height);
        }
        else
        {
            // Render textures are stored bottom row first.
            var texture = shown == sceneBuffer ? scene : _smoothed.Texture;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableColorBlend();
    }

    /// <summary>Frees the smoothed copy (made again when next needed).</summary>
    public void Release()
    {
        if (_smoothed.Id != 0)
        {
            Raylib.UnloadRenderTexture(_smoothed);
            _smoothed = default;
        }
    }

    public void Dispose()
    {
        Release();
        if (_hasSmooth)
        {
            Raylib.UnloadShader(_smooth);
        }
    }
}
