using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Scenery giving way to what the camera keeps in sight (<see cref="Camera.KeepInSight"/>): the GLSL a fragment
/// shader calls to leave out, or dither away, the pixels of a see-through renderer that would hide the box, the
/// uniforms it reads, and their upload. The sum is <see cref="SightBox.Keep"/>'s, pixel by pixel.
/// </summary>
internal readonly struct SeeThroughShading
{
    /// <summary>Uniforms and functions for a fragment shader: <c>seeKeep(worldPos)</c> and <c>seeDither(fragCoord)</c>.</summary>
    public static readonly string Glsl = """
        uniform float seeOn;
        uniform vec3 seeEye;
        uniform vec3 seeCentre;
        uniform vec3 seeAxisX;
        uniform vec3 seeAxisY;
        uniform vec3 seeAxisZ;
        uniform vec3 seeHalf;
        vec2 seeSlab(vec3 o, vec3 d, vec3 h)
        {
            vec3 safe = mix(d, vec3(1e-7), lessThan(abs(d), vec3(1e-7)));
            vec3 a = (-h - o) / safe;
            vec3 b = (h - o) / safe;
            vec3 lo = min(a, b);
            vec3 hi = max(a, b);
            return vec2(max(max(lo.x, lo.y), lo.z), min(min(hi.x, hi.y), hi.z));
        }
        float seeKeep(vec3 world)
        {
            if (seeOn < 0.5) return 1.0;
            vec3 rel = seeEye - seeCentre;
            vec3 o = vec3(dot(rel, seeAxisX), dot(rel, seeAxisY), dot(rel, seeAxisZ));
            vec3 w = world - seeEye;
            vec3 d = vec3(dot(w, seeAxisX), dot(w, seeAxisY), dot(w, seeAxisZ));
            vec2 r0 = seeSlab(o, d, seeHalf + vec3(MARGIN));
            if (r0.x <= r0.y && r0.y > 1.0) return 0.0;
            vec2 r1 = seeSlab(o, d, seeHalf + vec3(RIM1));
            if (r1.x <= r1.y && r1.x > 1.0) return 0.25;
            vec2 r2 = seeSlab(o, d, seeHalf + vec3(RIM2));
            if (r2.x <= r2.y && r2.x > 1.0) return 0.5;
            return 1.0;
        }
        float seeDither(vec2 p)
        {
            const float m[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
            ivec2 i = ivec2(mod(p, 4.0));
            return (m[i.x + i.y * 4] + 0.5) / 16.0;
        }
        """.Replace("MARGIN", F(SightBox.Margin)).Replace("RIM1", F(SightBox.Rim1)).Replace("RIM2", F(SightBox.Rim2));

    private static string F(float v) => v.ToString("0.0###", CultureInfo.InvariantCulture);

    private readonly int _on, _eye, _centre, _ax, _ay, _az, _half;

    public SeeThroughShading(Shader shader)
    {
        _on = Raylib.GetShaderLocation(shader, "seeOn");
        _eye = Raylib.GetShaderLocation(shader, "seeEye");
        _centre = Raylib.GetShaderLocation(shader, "seeCentre");
        _ax = Raylib.GetShaderLocation(shader, "seeAxisX");
        _ay = Raylib.GetShaderLocation(shader, "seeAxisY");
        _az = Raylib.GetShaderLocation(shader, "seeAxisZ");
        _half = Raylib.GetShaderLocation(shader, "seeHalf");
    }

    /// <summary>The box one pass keeps in sight, seen from the pass's camera.</summary>
    public void SetPass(Shader shader, Vector3 eye, in SightBox box)
    {
        Raylib.SetShaderValue(shader, _eye, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _centre, box.Centre, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ax, Vector3.Transform(Vector3.UnitX, box.Rotation), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ay, Vector3.Transform(Vector3.UnitY, box.Rotation), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _az, Vector3.Transform(Vector3.UnitZ, box.Rotation), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _half, box.Half, ShaderUniformDataType.Vec3);
    }

    /// <summary>Whether the next draws give way (1) or are drawn whole (0).</summary>
    public void SetOn(Shader shader, float on) => Raylib.SetShaderValue(shader, _on, on, ShaderUniformDataType.Float);
}
