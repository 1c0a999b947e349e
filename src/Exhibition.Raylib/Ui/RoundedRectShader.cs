using System.Numerics;
using Raylib_cs;

namespace Exhibition.Raylib.Ui;

/// <summary>
/// Draws rounded rectangles from their distance function, so their edges are smooth at any size and in the 3D
/// world alike. The texture coordinate carries the position relative to the rectangle's centre; the sprite's
/// coordinates follow from it.
/// </summary>
internal sealed unsafe class RoundedRectShader : IDisposable
{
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

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 halfSize;
        uniform float radius;
        uniform vec4 uvRect;
        uniform int textured;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragTexCoord;
            vec2 q = abs(p) - (halfSize - vec2(radius));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            float w = max(fwidth(d), 1e-4);
            float coverage = clamp(0.5 - d / w, 0.0, 1.0);
            vec4 c = fragColor;
            if (textured == 1)
            {
                vec2 uv = uvRect.xy + clamp((p + halfSize) / (2.0 * halfSize), 0.0, 1.0) * uvRect.zw;
                c *= texture(texture0, uv);
            }
            finalColor = vec4(c.rgb, c.a * coverage);
        }
        """;

    private readonly Shader shader;
    private readonly int halfSize;
    private readonly int radius;
    private readonly int uvRect;
    private readonly int textured;

    public RoundedRectShader()
    {
        shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The rounded rectangle shader did not compile on this OpenGL driver.");
        }

        halfSize = RL.GetShaderLocation(shader, "halfSize");
        radius = RL.GetShaderLocation(shader, "radius");
        uvRect = RL.GetShaderLocation(shader, "uvRect");
        textured = RL.GetShaderLocation(shader, "textured");
    }

    /// <summary>Flushes what is batched, then sends the next triangles through this shader with these values.</summary>
    public void Begin(Vector2 half, float cornerRadius, Vector4 uv, bool hasTexture)
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(shader);

        // Uniforms go to the bound program; the batch binds the same one when it draws.
        Rlgl.EnableShader(shader.Id);
        var flag = hasTexture ? 1 : 0;
        Rlgl.SetUniform(halfSize, &half, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.SetUniform(radius, &cornerRadius, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(uvRect, &uv, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(textured, &flag, (int)ShaderUniformDataType.Int, 1);
    }

    public static void End() => RL.EndShaderMode();

    public void Dispose() => RL.UnloadShader(shader);
}
