using Raylib_cs;

namespace Exhibition.Raylib.Ui;

/// <summary>
/// The one shader of the UI, so that a whole canvas goes out in few draw calls. Each vertex says in its normal
/// how it is shaded: z = −1 is plain (texture × colour); z &gt; 0 is a rounded rectangle of that corner radius and
/// half size (x, y), drawn from its distance function with smooth edges at any size (in the 3D world too), with
/// the texture coordinate carrying the position relative to the rectangle's centre. rlgl normalises normals, so
/// all four values come divided by the length of (half size, radius); the edge comes out the same.
/// </summary>
internal sealed class UiShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragShape;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragShape = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragShape;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            if (fragShape.z < 0.0)
            {
                finalColor = texture(texture0, fragTexCoord) * fragColor;
                return;
            }

            vec2 halfSize = fragShape.xy;
            float radius = fragShape.z;
            vec2 p = fragTexCoord;
            vec2 q = abs(p) - (halfSize - vec2(radius));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            float coverage = clamp(0.5 - d / max(fwidth(d), 1e-4), 0.0, 1.0);
            vec4 c = fragColor * texture(texture0, clamp((p + halfSize) / (2.0 * halfSize), 0.0, 1.0));
            finalColor = vec4(c.rgb, c.a * coverage);
        }
        """;

    private readonly Shader shader;

    public UiShader()
    {
        shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The UI shader did not compile on this OpenGL driver.");
        }
    }

    /// <summary>Flushes what is batched and sends what follows through this shader.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(shader);
    }

    /// <summary>Draws what is batched and goes back to raylib's shader.</summary>
    public static void End() => RL.EndShaderMode();

    public void Dispose() => RL.UnloadShader(shader);
}
