/*
 * Compiles one shader pair at construction and routes drawing through it between Begin and End.
 * The outcome, fixed in IsAvailable, gates the later calls, so after a failed compile the same
 * sequence draws in colour. Construction needs an open window, because compiling uses its GPU
 * context.
 */
using Cadence.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Cadence.Engine.Raylib;

/// <summary>The shader behind the grey material: the tinted texel's luminance, alpha kept.</summary>
internal sealed class GrayscaleShader : IDisposable
{
    /// <summary>
    /// Raylib binds its vertex data and matrix by these input and uniform names, so renaming one
    /// disconnects it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Tinting comes before the weighted sum, so a tint changes brightness only: opaque pure red
    /// gives grey 0.299, and white stays 1.0.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(color.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(grey, grey, grey, color.a);
        }
        """;

    private readonly Shader _shader;

    public GrayscaleShader()
    {
        _shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        // Raylib can substitute its default shader on failure, so a nonzero id alone does not
        // prove success.
        IsAvailable = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsAvailable)
        {
            Log.Warning("The grey material's shader did not compile on this GPU; grey images are drawn in colour.");
        }
    }

    public bool IsAvailable { get; }

    public void Begin()
    {
        if (IsAvailable)
        {
            RL.BeginShaderMode(_shader);
        }
    }

    public void End()
    {
        if (IsAvailable)
        {
            RL.EndShaderMode();
        }
    }

    public void Dispose()
    {
        if (IsAvailable)
        {
            RL.UnloadShader(_shader);
        }
    }
}
