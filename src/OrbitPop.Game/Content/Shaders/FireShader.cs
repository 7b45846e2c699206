/*
 * Keeps the flame as GLSL source text and hands it, with its name, to whatever callback Register
 * receives; nothing is compiled or drawn here. In the shader, noise scrolling upwards bends and
 * frays a teardrop outline, the distance from that outline gives body and heat, and heat picks the
 * colour from ember through flame to core. The uniform-name constants must stay spelled exactly as
 * the uniform declarations in the source, since the compiler does not check one against the other.
 */
namespace OrbitPop.Game.Content.Shaders;

/// <summary>
/// The flame behind the pop streak's multiplier: drawn from the quad's coordinates, no texture.
/// "_GradientValue" (0..1) takes it from a small yellow flame to a tall red one that licks higher, "_Speed" is how
/// fast it flickers; the backend adds "_Time" in game seconds.
/// </summary>
public static class FireShader
{
    /// <summary>
    /// Register passes this as the key, so a lookup of the shader has to use the same string.
    /// </summary>
    public const string Name = "OrbitPop/Fire";
    /// <summary>
    /// The shader clamps this to 0..1, then derives the flame's height as 0.62 + 0.33 * g of the
    /// quad: 0 gives 0.62 and 1 gives 0.95, so even the tallest flame ends below the quad's top
    /// edge.
    /// </summary>
    public const string GradientValue = "_GradientValue";
    /// <summary>
    /// Scales time as 1.2 + 2.5 * speed, so 0 still flickers at 1.2 times game time and 1 runs at
    /// 3.7 times. Unlike the gradient value, it is not clamped in the shader.
    /// </summary>
    public const string Speed = "_Speed";

    // GLSL 330 after raylib's default vertex shader; premultiplied alpha in and out.
    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _GradientValue;
        uniform float _Speed;
        uniform float _Time;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
                       mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        float fbm(vec2 p)
        {
            float v = 0.0;
            float a = 0.5;
            for (int i = 0; i < 4; i++) { v += a * noise(p); p *= 2.0; a *= 0.5; }
            return v;
        }

        void main()
        {
            float g = clamp(_GradientValue, 0.0, 1.0);
            // y = 0 at the flame's foot, 1 at the top of the quad.
            vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
            float t = _Time * (1.2 + 2.5 * _Speed);
            // Turbulence rising through the flame, two scales.
            float n = fbm(vec2(uv.x * 3.5, uv.y * 2.8 - t * 1.7));
            float m = fbm(vec2(uv.x * 7.0 + 5.3, uv.y * 5.5 - t * 2.6));
            // A longer streak burns taller.
            float height = 0.62 + 0.33 * g;
            float y = uv.y / height;
            // The spine sways with the noise, more towards the tip.
            float x = uv.x - 0.5 + (n - 0.5) * 0.45 * y + sin(t * 1.3 + y * 4.0) * 0.03 * y;
            // A teardrop: round at the foot, narrowing to a point.
            float belly = 0.30 + 0.06 * g;
            float halfWidth = belly * sqrt(clamp(y * 6.0, 0.0, 1.0)) * pow(clamp(1.0 - y, 0.0, 1.0), 0.85);
            halfWidth *= 0.8 + 0.45 * m;
            float d = abs(x) / max(halfWidth, 1e-4);
            // The noise eats into the upper part, so the tip breaks into licking tongues.
            float edge = d + (1.0 - n) * 0.9 * y * y;
            float body = 1.0 - smoothstep(0.55, 1.0, edge);
            // Hottest low in the middle, cooler outwards and upwards.
            float heat = clamp(body * (1.15 - 0.9 * y) * (1.0 - 0.55 * min(d, 1.0)), 0.0, 1.0);
            vec3 ember = mix(vec3(0.95, 0.30, 0.02), vec3(0.80, 0.06, 0.02), g);
            vec3 flame = mix(vec3(1.00, 0.62, 0.10), vec3(1.00, 0.38, 0.05), g);
            vec3 core = mix(vec3(1.00, 0.98, 0.80), vec3(1.00, 0.90, 0.55), g);
            vec3 color = heat < 0.5 ? mix(ember, flame, heat * 2.0) : mix(flame, core, (heat - 0.5) * 2.0);
            float alpha = smoothstep(0.0, 0.25, heat) * body;
            // A faint ember glow around it, so the flame does not look cut out.
            float glow = 0.22 * (1.0 - smoothstep(0.0, 1.6, edge)) * clamp(1.0 - y, 0.0, 1.0) * (1.0 - body);
            color = mix(ember, color, body);
            alpha = clamp(alpha + glow, 0.0, 1.0) * colDiffuse.a * fragColor.a;
            finalColor = vec4(color * alpha, alpha);
        }
        """;

    /// <summary>Registers the flame with a renderer's shader table (the desktop shell passes its own).</summary>
    public static void Register(Action<string, string> register)
    {
        // A null callback fails here with the parameter's name, before anything is registered.
        ArgumentNullException.ThrowIfNull(register);
        // Both arguments are strings, so swapping them would still compile: the name goes first,
        // the source second. No record of the call is kept, so calling again passes the same pair
        // again.
        register(Name, FragmentSource);
    }
}
