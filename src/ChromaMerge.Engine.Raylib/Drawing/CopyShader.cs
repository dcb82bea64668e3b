using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// A shader that only samples its texture, for laying kept pictures: under software GL every pixel pays for the
/// shader, and Raylib's own multiplies each texel by two colours that are white here. Loaded on first use inside
/// the window's GL context; where it does not compile (an older GL) pictures are laid with Raylib's shader, which
/// gives the same pixels.
/// </summary>
internal sealed class CopyShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    private Shader _shader;
    private bool _loaded;
    private bool _active;

    /// <summary>Draws what follows with the copy shader (after flushing what came before), until <see cref="End"/>.</summary>
    public void Begin()
    {
        if (!_loaded)
        {
            _loaded = true;
            var shader = RaylibApi.LoadShaderFromMemory(Vertex, Fragment);
            // A shader that failed to build comes back as Raylib's own.
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
                _shader = shader;
        }

        if (_shader.Id == 0)
            return;
        RaylibApi.BeginShaderMode(_shader);
        _active = true;
    }

    /// <summary>Draws what was laid since <see cref="Begin"/> and goes back to Raylib's shader.</summary>
    public void End()
    {
        if (!_active)
            return;
        _active = false;
        RaylibApi.EndShaderMode();
    }

    /// <summary>Frees the shader; call while the window is open.</summary>
    public void Dispose()
    {
        if (_shader.Id != 0)
            RaylibApi.UnloadShader(_shader);
        _shader = default;
        _loaded = false;
    }
}
