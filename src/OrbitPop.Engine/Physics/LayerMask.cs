namespace OrbitPop.Engine;

/// <summary>A set of layers as bits (layer n = bit n). Names live in the current run's physics world.</summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer index with this name, or -1.</summary>
    public static int NameToLayer(string layerName) => Runtime.Current.Physics.NameToLayer(layerName);

    /// <summary>The name of a layer, or "" when unnamed.</summary>
    public static string LayerToName(int layer) => Runtime.Current.Physics.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
