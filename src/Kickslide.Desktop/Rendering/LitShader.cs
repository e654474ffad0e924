using Raylib_cs;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// Soft daylight: a sky/ground hemisphere for ambient, one warm sun, a little distance haze. Turf
/// and ground get mowing stripes from their world position, so any mesh that calls itself turf
/// is striped the same way whatever its texture coordinates.
///
/// Each surface kind has a program of its own, made from one source with the other kinds' code
/// left out by the preprocessor. A software renderer runs every branch a fragment shader has at
/// every pixel, so one program that chose its surface at run time paid for sand and water on the
/// plain figures too. A program is compiled the first time its kind is drawn. The ground kinds
/// (turf, ground, sand, water) are drawn on flat surfaces facing up, and are lit as such.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int ModePlain = 0;
    public const int ModeTurf = 1;
    public const int ModeGround = 2;
    public const int ModeGlow = 3;
    public const int ModeSand = 4;
    public const int ModeSandTurf = 5;
    public const int ModeWater = 6;

    /// <summary>Plain, with no texture: most parts (the figures, every batched box) have only a colour, and sampling a blank texture still costs a fetch per pixel.</summary>
    public const int ModeUntextured = 7;

    /// <summary>The preprocessor name that selects each kind's code, by mode.</summary>
    private static readonly string[] Kinds = { "PLAIN", "TURF", "GROUND", "GLOW", "SAND", "SAND_TURF", "WATER", "UNTEXTURED" };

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

    // Follows "#version 330" and the kind's #define.
    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 flatLight;
        uniform vec3 viewPosition;
        uniform vec3 hazeColor;
        uniform float time;
        uniform vec2 uvScale;
        out vec4 finalColor;
        void main() {
            vec4 base;
        #if defined(SAND) || defined(SAND_TURF)
            // Sand: coarse grain and long wind ripples; a pitch of sand keeps faint rows so its cells still read.
            float grain = texture(texture0, fragPosition.xz * 0.6).r;
            float ripple = 0.5 + 0.5 * sin(fragPosition.x * 0.9 + sin(fragPosition.z * 0.35) * 2.0);
            float shade = 0.93 + 0.1 * grain + 0.03 * ripple;
        #ifdef SAND_TURF
            shade *= mod(floor(-fragPosition.z), 2.0) < 0.5 ? 1.0 : 0.95;
        #endif
            base = vec4(colDiffuse.rgb * shade, 1.0);
        #elif defined(WATER)
            // Water: two slow crossing swells; where they meet the light glints.
            vec2 p = fragPosition.xz;
            float a = sin(p.x * 4.1 + time * 0.9) * sin(p.y * 3.3 - time * 0.7);
            float b = sin((p.x + p.y) * 1.4 - time * 0.5) * sin((p.x - p.y) * 2.2 + time * 0.6);
            float glint = smoothstep(0.55, 0.9, a * 0.65 + b * 0.35);
            vec3 deep = colDiffuse.rgb * (0.92 + 0.06 * b);
            base = vec4(mix(deep, vec3(0.92, 0.97, 1.0), glint * 0.45), 1.0);
        #elif defined(TURF) || defined(GROUND)
            // World z runs the other way in this frame; stripes follow the pitch's rows.
        #ifdef TURF
            float width = 1.0;
            float grain = texture(texture0, fragPosition.xz * 0.35).r;
        #else
            float width = 2.5;
            float grain = 0.5;
        #endif
            float row = floor(-fragPosition.z / width);
            float stripe = mod(row, 2.0) < 0.5 ? 1.0 : 0.86;
            base = vec4(colDiffuse.rgb * stripe * (0.88 + 0.24 * grain), 1.0);
        #elif defined(UNTEXTURED)
            base = colDiffuse * fragColor;
        #else
            base = texture(texture0, fragTexCoord * uvScale) * colDiffuse * fragColor;
        #endif
            vec3 toEye = viewPosition - fragPosition;
            float d = length(toEye);
        #ifdef GLOW
            vec3 color = base.rgb;
        #else
        #if defined(SAND) || defined(SAND_TURF) || defined(WATER) || defined(TURF) || defined(GROUND)
            // Ground kinds lie flat and face up: sun and sky light them the same everywhere
            // (flatLight, worked out once a frame), and only the rim follows the eye.
            float edge = 1.0 - max(toEye.y / d, 0.0);
            float rim = edge * edge * edge * 0.12;
            vec3 color = base.rgb * flatLight + rim;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float sun = max(dot(n, normalize(sunDirection)), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = mix(vec3(0.40, 0.38, 0.36), vec3(0.66, 0.72, 0.82), sky);
            float edge = 1.0 - max(dot(n, toEye / d), 0.0);
            float rim = edge * edge * edge * 0.12;
            vec3 color = base.rgb * (ambient + vec3(1.0, 0.95, 0.86) * sun * 0.62) + rim;
        #endif
        #endif
            float haze = clamp((d - 28.0) / 70.0, 0.0, 0.55);
            finalColor = vec4(mix(color, hazeColor, haze), base.a);
        }
        """;

    /// <summary>The fragment source of one surface kind.</summary>
    public static string FragmentFor(int mode) => $"#version 330\n#define {Kinds[Checked(mode)]}\n{FragmentBody}";

    private readonly Program?[] _programs = new Program?[Kinds.Length];
    private System.Numerics.Vector3 _sun, _view, _haze;
    private float _time;

    public LitShader() => Shader = For(ModePlain);

    /// <summary>The plain program: textured, coloured, lit (the batched parts use it).</summary>
    public Shader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>How many surface kinds have a compiled program so far.</summary>
    public int CompiledCount => _programs.Count(p => p is not null);

    /// <summary>The program that draws surfaces of <paramref name="mode"/>, compiled on first use.</summary>
    public Shader For(int mode) => ProgramOf(mode).Shader;

    public void SetFrame(System.Numerics.Vector3 sunDirection, System.Numerics.Vector3 viewPosition, System.Numerics.Vector3 haze, float time = 0f)
    {
        (_sun, _view, _haze, _time) = (sunDirection, viewPosition, haze, time);
        foreach (var p in _programs) p?.SetFrame(_sun, _view, _haze, _time);
    }

    /// <summary>How often a sampled texture repeats across a part (stands of any length keep their seat size).</summary>
    public void SetUvScale(int mode, System.Numerics.Vector2 scale) => ProgramOf(mode).SetUvScale(scale);

    /// <summary>Forgets the scales set (a new frame may start with another shader state).</summary>
    public void ResetMode()
    {
        foreach (var p in _programs) p?.ResetUvScale();
    }

    private Program ProgramOf(int mode)
    {
        var p = _programs[Checked(mode)];
        if (p is not null) return p;
        p = new Program(Raylib.LoadShaderFromMemory(Vertex, FragmentFor(mode)));
        // A program that does not compile comes back as the library's default one: unlit, but drawn.
        if (p.Shader.Id == Rlgl.GetShaderIdDefault())
            Engine.Log.Warning($"The {Kinds[mode].ToLowerInvariant().Replace('_', ' ')} surface shader did not compile; those surfaces are drawn unlit.");
        p.SetFrame(_sun, _view, _haze, _time);
        _programs[mode] = p;
        return p;
    }

    private static int Checked(int mode) =>
        mode >= 0 && mode < Kinds.Length ? mode : throw new ArgumentOutOfRangeException(nameof(mode), mode, "no such surface kind");

    public void Dispose()
    {
        for (var i = 0; i < _programs.Length; i++)
        {
            if (_programs[i] is { } p) Raylib.UnloadShader(p.Shader);
            _programs[i] = null;
        }
    }

    private sealed class Program
    {
        private readonly int _sunLoc;
        private readonly int _flatLightLoc;
        private readonly int _viewLoc;
        private readonly int _hazeLoc;
        private readonly int _timeLoc;
        private readonly int _uvScaleLoc;
        private System.Numerics.Vector2 _uvScale = new(float.NaN);

        public Program(Shader shader)
        {
            Shader = shader;
            // A kind that does not use a value has no location for it (-1), and setting it does nothing.
            _sunLoc = Raylib.GetShaderLocation(shader, "sunDirection");
            _flatLightLoc = Raylib.GetShaderLocation(shader, "flatLight");
            _viewLoc = Raylib.GetShaderLocation(shader, "viewPosition");
            _hazeLoc = Raylib.GetShaderLocation(shader, "hazeColor");
            _timeLoc = Raylib.GetShaderLocation(shader, "time");
            _uvScaleLoc = Raylib.GetShaderLocation(shader, "uvScale");
        }

        public Shader Shader { get; }

        public void SetFrame(System.Numerics.Vector3 sun, System.Numerics.Vector3 view, System.Numerics.Vector3 haze, float time)
        {
            if (_timeLoc >= 0) Raylib.SetShaderValue(Shader, _timeLoc, time, ShaderUniformDataType.Float);
            if (_sunLoc >= 0) Raylib.SetShaderValue(Shader, _sunLoc, sun, ShaderUniformDataType.Vec3);
            if (_flatLightLoc >= 0) Raylib.SetShaderValue(Shader, _flatLightLoc, FlatLight(sun), ShaderUniformDataType.Vec3);
            if (_viewLoc >= 0) Raylib.SetShaderValue(Shader, _viewLoc, view, ShaderUniformDataType.Vec3);
            if (_hazeLoc >= 0) Raylib.SetShaderValue(Shader, _hazeLoc, haze, ShaderUniformDataType.Vec3);
        }

        /// <summary>The light on a surface facing straight up: the sky's full ambient and the sun at its height.</summary>
        private static System.Numerics.Vector3 FlatLight(System.Numerics.Vector3 sun)
        {
            var length = sun.Length();
            var up = length > 0 ? Math.Max(sun.Y / length, 0f) : 0f;
            return new System.Numerics.Vector3(0.66f, 0.72f, 0.82f) + new System.Numerics.Vector3(1.0f, 0.95f, 0.86f) * (up * 0.62f);
        }

        public void SetUvScale(System.Numerics.Vector2 scale)
        {
            if (scale == _uvScale || _uvScaleLoc < 0) return;
            _uvScale = scale;
            Raylib.SetShaderValue(Shader, _uvScaleLoc, scale, ShaderUniformDataType.Vec2);
        }

        public void ResetUvScale() => _uvScale = new System.Numerics.Vector2(float.NaN);
    }
}
