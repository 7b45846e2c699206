namespace OrbitPop.Game.Content.Shaders;

/// <summary>
/// The flame behind the pop streak's multiplier: drawn from the quad's coordinates, no texture.
/// "_GradientValue" (0..1) takes it from a small yellow flame to a tall red one, "_Speed" is how
/// fast it flickers; the backend adds "_Time" in game seconds.
/// </summary>
public static class FireShader
{
    public const string Name = "OrbitPop/Fire";
    public const string GradientValue = "_GradientValue";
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
            float t = _Time * (1.0 + 3.0 * _Speed);
            float n = fbm(vec2(uv.x * 4.0, uv.y * 3.0 - t));
            // A teardrop that narrows upwards and grows taller with the streak.
            float height = 0.55 + 0.4 * g;
            float width = (0.42 - 0.3 * uv.y / height) * (0.8 + 0.5 * n);
            float body = 1.0 - smoothstep(width - 0.12, width, abs(uv.x - 0.5));
            float top = 1.0 - smoothstep(height - 0.25, height, uv.y + 0.35 * (n - 0.5));
            float foot = smoothstep(0.0, 0.12, uv.y);
            float flame = clamp(body * top * foot, 0.0, 1.0);
            // Hot core to cool rim; a longer streak burns redder.
            vec3 core = mix(vec3(1.0, 0.97, 0.6), vec3(1.0, 0.8, 0.3), g);
            vec3 rim = mix(vec3(1.0, 0.62, 0.05), vec3(0.95, 0.12, 0.02), g);
            vec3 color = mix(rim, core, pow(flame, 2.0));
            float alpha = flame * colDiffuse.a * fragColor.a;
            finalColor = vec4(color * alpha, alpha);
        }
        """;

    /// <summary>Registers the flame with a renderer's shader table (the desktop shell passes its own).</summary>
    public static void Register(Action<string, string> register)
    {
        ArgumentNullException.ThrowIfNull(register);
        register(Name, FragmentSource);
    }
}
