using System.Numerics;

namespace OrbitPop.Engine;

/// <summary>
/// Shader key plus named parameters. One material may be shared by many renderers; changing it
/// changes them all (copy it with the copy constructor for a per-object variant).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public string name;

    /// <summary>Key the backend maps to one of its shaders; null means the default sprite shader.</summary>
    public string? shaderName;

    /// <summary>Offset of the main texture in UV units; scroll it for moving patterns.</summary>
    public Vector2 mainTextureOffset;

    public Vector2 mainTextureScale = Vector2.One;

    public Color color = Color.white;

    public Material(string? shaderName = null, string name = "Material")
    {
        this.shaderName = shaderName;
        this.name = name;
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        shaderName = source.shaderName;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        color = source.color;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
    }

    public void SetFloat(string key, float value) => _floats[key] = value;

    /// <summary>The parameter's value, or 0 when it was never set.</summary>
    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;

    public bool HasFloat(string key) => _floats.ContainsKey(key);

    public void SetColor(string key, Color value) => _colors[key] = value;

    public Color GetColor(string key) => _colors.TryGetValue(key, out var v) ? v : Color.white;

    public bool HasColor(string key) => _colors.ContainsKey(key);

    /// <summary>For the backend: walk the float parameters without boxing an enumerator.</summary>
    public Dictionary<string, float>.Enumerator Floats => _floats.GetEnumerator();

    public Dictionary<string, Color>.Enumerator Colors => _colors.GetEnumerator();

    public int FloatCount => _floats.Count;
    public int ColorCount => _colors.Count;

    public override string ToString() => $"Material({name}, {shaderName ?? "default"})";
}
