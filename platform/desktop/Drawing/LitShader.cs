using System.Numerics;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>One directional light plus a soft ambient that is a little brighter on upward faces.</summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 sky = ambient * (0.8 + 0.2 * n.y);
            vec3 lit = colDiffuse.rgb * (sky + lightColor * diffuse);
            finalColor = vec4(min(lit, vec3(1.0)), colDiffuse.a);
        }
        """;

    public RL.Shader Shader { get; }
    private readonly int locDir, locColor, locAmbient;

    public LitShader()
    {
        Shader = RL.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (Shader.Id == 0 || Shader.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 is needed)");
        locDir = RL.Raylib.GetShaderLocation(Shader, "lightDir");
        locColor = RL.Raylib.GetShaderLocation(Shader, "lightColor");
        locAmbient = RL.Raylib.GetShaderLocation(Shader, "ambient");
    }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        RL.Raylib.SetShaderValue(Shader, locDir, direction, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, locColor, color, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, locAmbient, ambient, RL.ShaderUniformDataType.Vec3);
    }

    public void Dispose() => RL.Raylib.UnloadShader(Shader);
}
