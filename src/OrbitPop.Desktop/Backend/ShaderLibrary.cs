using OrbitPop.Engine;
using Raylib_cs;
using Material = OrbitPop.Engine.Material;

namespace OrbitPop.Desktop.Backend;

/// <summary>
/// Fragment shaders by the name a <see cref="Material.shaderName"/> uses. Sources are GLSL 330 run
/// after raylib's default vertex shader, so they receive <c>in vec2 fragTexCoord; in vec4 fragColor;</c>
/// and <c>uniform sampler2D texture0; uniform vec4 colDiffuse;</c> and write <c>out vec4 finalColor</c>.
/// Texels and vertex colours are premultiplied by alpha, and so must the result be. Each draw sets
/// the material's named floats (and colours, as vec4) as uniforms of the same name, plus <c>_Time</c>
/// (game seconds). Shaders compile on first use, when a GL context exists.
/// </summary>
public static unsafe class ShaderLibrary
{
    public const string TimeUniform = "_Time";

    private sealed class Entry
    {
        public required string Source;
        public Shader Shader;
        public bool Compiled;
        public bool Failed;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    }

    private static readonly Dictionary<string, Entry> _shaders = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a shader. Replacing one that was compiled frees the old program.</summary>
    public static void Register(string name, string fragmentGlslSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fragmentGlslSource);
        if (_shaders.TryGetValue(name, out var old) && old.Compiled && !old.Failed && Raylib.IsWindowReady())
            Raylib.UnloadShader(old.Shader);
        _shaders[name] = new Entry { Source = fragmentGlslSource };
        _warned.Remove(name);
    }

    public static bool IsRegistered(string name) => _shaders.ContainsKey(name);

    /// <summary>
    /// The compiled shader for a name, or false (after one warning per name) when the name is
    /// unknown or its source does not compile; the caller then draws plainly.
    /// </summary>
    internal static bool TryGet(string name, out Shader shader, out Dictionary<string, int> locations)
    {
        shader = default;
        locations = null!;
        if (!_shaders.TryGetValue(name, out var e))
        {
            if (_warned.Add(name)) Log.Warning($"Unknown shader '{name}'; drawing without it");
            return false;
        }
        if (!e.Compiled)
        {
            e.Compiled = true;
            // A null vertex source selects raylib's default vertex shader.
            var fs = System.Text.Encoding.UTF8.GetBytes(e.Source + "\0");
            fixed (byte* p = fs) e.Shader = Raylib.LoadShaderFromMemory(null, (sbyte*)p);
            // raylib hands back its default shader when compiling or linking fails.
            e.Failed = e.Shader.Id == 0 || e.Shader.Id == Rlgl.GetShaderIdDefault();
            if (e.Failed) Log.Error($"Shader '{name}' did not compile; drawing without it");
        }
        if (e.Failed) return false;
        shader = e.Shader;
        locations = e.Locations;
        return true;
    }

    internal static int Location(Shader shader, Dictionary<string, int> cache, string uniform)
    {
        if (!cache.TryGetValue(uniform, out var loc))
        {
            loc = Raylib.GetShaderLocation(shader, uniform);
            cache[uniform] = loc;
        }
        return loc;
    }

    /// <summary>Frees the compiled programs (window closing); sources stay registered for a next window.</summary>
    internal static void Unload()
    {
        foreach (var e in _shaders.Values)
        {
            if (e.Compiled && !e.Failed) Raylib.UnloadShader(e.Shader);
            e.Compiled = false;
            e.Failed = false;
            e.Locations.Clear();
        }
    }
}
