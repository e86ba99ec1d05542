using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// The scene's lighting, shared by every vertex shader that draws the world (single meshes and instanced
/// batches), so all of it is lit and fogged alike: the GLSL of the sun and ambient light and of the fog,
/// the uniforms it reads, and their upload once per pass.
/// </summary>
internal readonly struct SunShading
{
    /// <summary>Uniforms and functions to place after a vertex shader's inputs: <c>sunLight(normal)</c>, <c>fogAmount(worldPos)</c>.</summary>
    public const string Glsl = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        uniform vec3 camPos;
        uniform vec2 fogRange;
        vec3 sunLight(vec3 n)
        {
            float lambert = max(dot(n, -sunDir), 0.0);
            // a little light from the sky on faces turned away from the sun keeps them from going flat
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = ambientColor * (0.45 + 0.2 * sky) + sunColor * lambert * 0.62;
            return mix(lit, vec3(1.0), unlit);
        }
        float fogAmount(vec3 world)
        {
            float d = length(world - camPos);
            return fogRange.y > fogRange.x ? clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) * 0.65 : 0.0;
        }
        """;

    private readonly int _sunDir, _sunColor, _ambient, _unlit, _camPos, _fogRange, _fogColor;

    public SunShading(Shader shader)
    {
        _sunDir = Raylib.GetShaderLocation(shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        _camPos = Raylib.GetShaderLocation(shader, "camPos");
        _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
    }

    /// <summary>The light of one pass: the sun's direction and colour, the ambient fill, the camera and its fog.</summary>
    public void SetPass(Shader shader, in PassLight light)
    {
        Raylib.SetShaderValue(shader, _sunDir, light.SunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _sunColor, light.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambient, light.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _camPos, light.CamPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogRange, light.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, _fogColor, light.FogColor, ShaderUniformDataType.Vec3);
    }

    public void SetUnlit(Shader shader, float unlit) => Raylib.SetShaderValue(shader, _unlit, unlit, ShaderUniformDataType.Float);
}

/// <summary>The lighting values of one drawing pass.</summary>
internal readonly record struct PassLight(Vector3 SunDir, Vector3 SunColor, Vector3 Ambient, Vector3 CamPos, Vector2 FogRange, Vector3 FogColor);
