/*
 * Compiles the scene's GLSL program, looks up its uniforms once and sets them through typed
 * helpers. The constructor needs a current GL context and throws if the program cannot be built.
 * For each camera the order is Begin, SetFrame, then SetDraw before each mesh, then End; the
 * setters write to the program that is enabled, so they must not run outside Begin and End. Values
 * from SetFrame stay in the program and apply to the draws that follow until they are set again.
 */
using System.Numerics;
using Raylib_cs;

namespace Exhibition.Raylib.Rendering;

/// <summary>
/// The one scene shader: "_Color" × "_MainTex" × vertex colour, lit by one directional light and ambient light
/// when the material is lit, text materials take the texture's alpha only, and distance fog over everything.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The input names are the ones raylib ties to its default attribute slots, which GpuMeshes
    /// fills. Position and normal are passed on in world space because light and fog are computed
    /// there.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Here clear is the share of the surface colour that survives the fog. With start 10 and end
    /// 50, a distance of 30 gives (50 - 30) / 40 = 0.5. An end at or before the start becomes a
    /// hard edge, which avoids dividing by zero. With density 0.02, distance 100 leaves exp(-2),
    /// about 0.14, in mode 2 and exp(-4), about 0.02, in mode 3. Fog changes only rgb, never alpha.
    /// Back faces flip their normal so that they are lit from their own side.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform int mode;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 cameraPosition;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw);
            vec4 base = mode == 2
                ? vec4(colDiffuse.rgb * fragColor.rgb, texel.a * colDiffuse.a * fragColor.a)
                : texel * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (mode == 1)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDirection), 0.0);
                rgb = base.rgb * (ambient + lightColor * diffuse);
            }
            float distance = length(fragWorld - cameraPosition);
            float clear = 1.0;
            if (fogMode == 1) clear = fogParams.y <= fogParams.x ? (distance < fogParams.x ? 1.0 : 0.0) : (fogParams.y - distance) / (fogParams.y - fogParams.x);
            else if (fogMode == 2) clear = exp(-fogParams.z * distance);
            else if (fogMode == 3) clear = exp(-(fogParams.z * distance) * (fogParams.z * distance));
            rgb = mix(fogColor, rgb, clamp(clear, 0.0, 1.0));
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly Shader shader;
    private readonly int mvp;
    private readonly int model;
    private readonly int normal;
    private readonly int texture;
    private readonly int color;
    private readonly int uvTransform;
    private readonly int mode;
    private readonly int lightDirection;
    private readonly int lightColor;
    private readonly int ambient;
    private readonly int cameraPosition;
    private readonly int fogMode;
    private readonly int fogColor;
    private readonly int fogParams;

    public LitShader()
    {
        shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib falls back to its default shader when compiling fails, so a non-zero id alone
        // does not prove success.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The scene shader did not compile on this OpenGL driver.");
        }

        // The names must match the GLSL above exactly. An unknown name gives -1, and GL silently
        // ignores writes to that location.
        mvp = Location("mvp");
        model = Location("matModel");
        normal = Location("matNormal");
        texture = Location("texture0");
        color = Location("colDiffuse");
        uvTransform = Location("uvTransform");
        mode = Location("mode");
        lightDirection = Location("lightDirection");
        lightColor = Location("lightColor");
        ambient = Location("ambient");
        cameraPosition = Location("cameraPosition");
        fogMode = Location("fogMode");
        fogColor = Location("fogColor");
        fogParams = Location("fogParams");
    }

    public uint Id => shader.Id;

    public void Begin() => Rlgl.EnableShader(shader.Id);

    public void End() => Rlgl.DisableShader();

    /// <summary>Per camera: its position, the light and the fog.</summary>
    public void SetFrame(Vector3 camera, Vector3 light, Vector3 lightRgb, Vector3 ambientRgb, int fog, Vector3 fogRgb, Vector3 fogValues)
    {
        // The light vector points the way the light travels and must have unit length; the shader
        // negates it before the dot product. A light of (0, -1, 0) on a floor facing up gives full
        // diffuse 1.
        Vec3(cameraPosition, camera);
        Vec3(lightDirection, light);
        Vec3(lightColor, lightRgb);
        Vec3(ambient, ambientRgb);
        Int(fogMode, fog);
        Vec3(fogColor, fogRgb);
        // Packed as start distance, end distance, density.
        Vec3(fogParams, fogValues);
        // The sampler reads texture slot 0, the slot SceneRenderer activates before binding.
        Int(texture, 0);
    }

    /// <summary>Per draw: the matrices, the material colour, texture tiling and how it is shaded (0 unlit, 1 lit, 2 text).</summary>
    public void SetDraw(Matrix4x4 modelViewProjection, Matrix4x4 modelMatrix, Vector4 rgba, Vector4 tiling, int shading)
    {
        // The product is made in the engine's row-vector order and transposed only here, at the
        // hand-over, so callers pass engine matrices as they are.
        Rlgl.SetUniformMatrix(mvp, GlMath.ToRl(modelViewProjection));
        Rlgl.SetUniformMatrix(model, GlMath.ToRl(modelMatrix));
        // Plain model scaling would tilt normals: with scale (2, 1, 1) the surface stretches along
        // x, so the normal's x must be halved, which the inverse transpose does.
        Rlgl.SetUniformMatrix(normal, GlMath.ToRl(GlMath.NormalMatrix(modelMatrix)));
        Vec4(color, rgba);
        // x and y scale the texture coordinates, z and w shift them afterwards.
        Vec4(uvTransform, tiling);
        Int(mode, shading);
    }

    public void Dispose() => RL.UnloadShader(shader);

    private int Location(string name) => RL.GetShaderLocation(shader, name);

    /// <summary>
    /// The address of the parameter is enough, as GL copies the value during the call.
    /// </summary>
    private static void Vec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static void Vec4(int location, Vector4 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);

    private static void Int(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
}
