using System.Numerics;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>Instanced solids lit by one directional light plus a soft ambient that is a little brighter on upward faces.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Shapes are drawn instanced, one call per mesh kind. Each instance's colour travels in the
    // bottom row of its model matrix (always 0 0 0 1 for a solid's transform) and is put back here.
    // The light is worked out per vertex: it is diffuse only, so on flat faces the result is the same
    // as per pixel, and under software OpenGL the pixel stage is most of a frame.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 albedo = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            // For rotation x scale, the inverse transpose is the matrix itself over the squared scales.
            mat3 r = mat3(m);
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            vec3 n = normalize(r * (vertexNormal / max(s2, vec3(1e-8))));
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 sky = ambient * (0.8 + 0.2 * n.y);
            fragColor = vec4(min(albedo.rgb * (sky + lightColor * diffuse), vec3(1.0)), albedo.a);
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public RL.Shader Shader { get; }
    private readonly int locDir, locColor, locAmbient;

    public LitShader()
    {
        Shader = RL.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (Shader.Id == 0 || Shader.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 is needed)");
        // Raylib feeds instance matrices to the attribute at the model-matrix slot.
        Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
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
