/*
 * Compiles the lighting shader and feeds its uniforms. SetFrame supplies sun, eye, haze and clock;
 * before a draw, SetMode and SetUvScale choose how the surface gets its colour, and both skip the
 * upload when the value is already set. That memory is right only while nothing else writes these
 * two uniforms, and ResetMode clears it. Painter owns the instance, puts its Shader into the lit
 * materials and disposes it.
 */
using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// Soft daylight: a sky/ground hemisphere for ambient, one warm sun, a little distance haze. Turf
/// and ground get mowing stripes from their world position, so any mesh that calls itself turf
/// is striped the same way whatever its texture coordinates.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// Fragment repeats these numbers as bare literals, so the two must change together. A value
    /// that no branch tests is drawn as plain.
    /// </summary>
    public const int ModePlain = 0;
    public const int ModeTurf = 1;
    public const int ModeGround = 2;
    public const int ModeGlow = 3;
    public const int ModeSand = 4;
    public const int ModeSandTurf = 5;
    public const int ModeWater = 6;

    /// <summary>
    /// Raylib finds the attributes, mvp, matModel and matNormal by these names and fills them
    /// itself, so a renamed one stays unset. World position is passed on because stripes, grain,
    /// ripples and haze are computed from it; the normal's w of 0 keeps translation out.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The mode picks a base colour, then come light and haze. Only plain and glow use uvScale,
    /// vertex colour and the alpha of colDiffuse; the others work from world position and come out
    /// opaque. Turf darkens odd rows to 0.86: z = -0.5 is row 0 and bright, z = -1.5 is row 1 and
    /// dark, and z = 0.5 is row -1, which mod also turns into 1. Glow skips the light but not the
    /// haze, which starts 28 units from the eye and levels off at 0.55 from 66.5 on.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 viewPosition;
        uniform vec3 hazeColor;
        uniform int mode;
        uniform float time;
        uniform vec2 uvScale;
        out vec4 finalColor;
        void main() {
            vec4 base;
            if (mode == 4 || mode == 5) {
                // Sand: coarse grain and long wind ripples; a pitch of sand keeps faint rows so its cells still read.
                float grain = texture(texture0, fragPosition.xz * 0.6).r;
                float ripple = 0.5 + 0.5 * sin(fragPosition.x * 0.9 + sin(fragPosition.z * 0.35) * 2.0);
                float shade = 0.93 + 0.1 * grain + 0.03 * ripple;
                if (mode == 5) shade *= mod(floor(-fragPosition.z), 2.0) < 0.5 ? 1.0 : 0.95;
                base = vec4(colDiffuse.rgb * shade, 1.0);
            } else if (mode == 6) {
                // Water: two slow crossing swells; where they meet the light glints.
                vec2 p = fragPosition.xz;
                float a = sin(p.x * 4.1 + time * 0.9) * sin(p.y * 3.3 - time * 0.7);
                float b = sin((p.x + p.y) * 1.4 - time * 0.5) * sin((p.x - p.y) * 2.2 + time * 0.6);
                float glint = smoothstep(0.55, 0.9, a * 0.65 + b * 0.35);
                vec3 deep = colDiffuse.rgb * (0.92 + 0.06 * b);
                base = vec4(mix(deep, vec3(0.92, 0.97, 1.0), glint * 0.45), 1.0);
            } else if (mode == 1 || mode == 2) {
                // World z runs the other way in this frame; stripes follow the pitch's rows.
                float width = mode == 1 ? 1.0 : 2.5;
                float row = floor(-fragPosition.z / width);
                float stripe = mod(row, 2.0) < 0.5 ? 1.0 : 0.86;
                float grain = mode == 1 ? texture(texture0, fragPosition.xz * 0.35).r : 0.5;
                base = vec4(colDiffuse.rgb * stripe * (0.88 + 0.24 * grain), 1.0);
            } else {
                base = texture(texture0, fragTexCoord * uvScale) * colDiffuse * fragColor;
            }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 color;
            if (mode == 3) {
                color = base.rgb;
            } else {
                float sun = max(dot(n, normalize(sunDirection)), 0.0);
                float sky = 0.5 + 0.5 * n.y;
                vec3 ambient = mix(vec3(0.40, 0.38, 0.36), vec3(0.66, 0.72, 0.82), sky);
                vec3 view = normalize(viewPosition - fragPosition);
                float rim = pow(1.0 - max(dot(n, view), 0.0), 3.0) * 0.12;
                color = base.rgb * (ambient + vec3(1.0, 0.95, 0.86) * sun * 0.62) + rim;
            }
            float d = length(viewPosition - fragPosition);
            float haze = clamp((d - 28.0) / 70.0, 0.0, 0.55);
            finalColor = vec4(mix(color, hazeColor, haze), base.a);
        }
        """;

    private readonly int _sunLoc;
    private readonly int _viewLoc;
    private readonly int _hazeLoc;
    private readonly int _modeLoc;
    private readonly int _timeLoc;
    private readonly int _uvScaleLoc;
    /// <summary>
    /// Matches none of the mode constants, so the first SetMode uploads.
    /// </summary>
    private int _mode = -1;
    /// <summary>
    /// NaN equals nothing, itself included, so the first SetUvScale is not taken for a repeat.
    /// </summary>
    private System.Numerics.Vector2 _uvScale = new(float.NaN);

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _sunLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        _viewLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        _hazeLoc = Raylib.GetShaderLocation(Shader, "hazeColor");
        _modeLoc = Raylib.GetShaderLocation(Shader, "mode");
        _timeLoc = Raylib.GetShaderLocation(Shader, "time");
        _uvScaleLoc = Raylib.GetShaderLocation(Shader, "uvScale");
    }

    public Shader Shader { get; }

    /// <summary>
    /// When this is false, Painter leaves its materials on Raylib's default shader.
    /// </summary>
    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>
    /// The vectors go in unconverted and are used together with fragPosition, so they must already
    /// be in Raylib's frame, where z runs opposite to the game's. sunDirection points towards the
    /// sun and need not have unit length. Only water reads time; left at 0, its swells stand still.
    /// </summary>
    public void SetFrame(System.Numerics.Vector3 sunDirection, System.Numerics.Vector3 viewPosition, System.Numerics.Vector3 haze, float time = 0f)
    {
        Raylib.SetShaderValue(Shader, _timeLoc, time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _sunLoc, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewLoc, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _hazeLoc, haze, ShaderUniformDataType.Vec3);
    }

    public void SetMode(int mode)
    {
        if (mode == _mode) return;
        _mode = mode;
        Raylib.SetShaderValue(Shader, _modeLoc, mode, ShaderUniformDataType.Int);
    }

    /// <summary>How often a sampled texture repeats across a part (stands of any length keep their seat size).</summary>
    public void SetUvScale(System.Numerics.Vector2 scale)
    {
        if (scale == _uvScale) return;
        _uvScale = scale;
        Raylib.SetShaderValue(Shader, _uvScaleLoc, scale, ShaderUniformDataType.Vec2);
    }

    /// <summary>Forgets the last mode and scale set (a new frame may start with another shader state).</summary>
    public void ResetMode()
    {
        _mode = -1;
        _uvScale = new System.Numerics.Vector2(float.NaN);
    }

    /// <summary>
    /// Needs the graphics context still open, and materials holding this Shader must not be drawn
    /// afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
