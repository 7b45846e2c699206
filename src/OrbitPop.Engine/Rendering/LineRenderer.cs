using System.Numerics;

namespace OrbitPop.Engine;

public enum LineTextureMode { Stretch, Tile }

/// <summary>A polyline with widths and colours interpolated from start to end, optionally textured.</summary>
public sealed class LineRenderer : Behaviour, IRenderListItem
{
    private Vector3[] _positions = new Vector3[2];
    private int _count;

    int IRenderListItem.RenderListIndex { get; set; } = -1;
    int IRenderListItem.RenderSequence { get; set; }

    /// <summary>True: points are world positions. False: points are local to this transform.</summary>
    public bool useWorldSpace = true;

    /// <summary>
    /// With <see cref="useWorldSpace"/> off, the transform the points are local to (the line's own
    /// when null): a line between things carried by one moving parent keeps still points there.
    /// </summary>
    public Transform? pointSpace;

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public int sortingOrder;
    public int sortingLayer;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    /// <summary>Optional texture; with <see cref="LineTextureMode.Tile"/> it repeats along the line.</summary>
    public Sprite? texture;

    public LineTextureMode textureMode = LineTextureMode.Stretch;

    /// <summary>Tile mode: repeats per world unit of length (x) and across the width (y).</summary>
    public Vector2 textureScale = Vector2.One;

    /// <summary>Optional; its <see cref="Material.mainTextureOffset"/> scrolls the texture (a moving dotted line).</summary>
    public Material? material;

    public int positionCount
    {
        get => _count;
        set
        {
            if (value < 0) value = 0;
            if (value > _positions.Length)
                Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Line point {index} outside 0..{_count - 1}");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Line point {index} outside 0..{_count - 1}");
        return _positions[index];
    }

    /// <summary>Replaces all points (the count becomes the array's length).</summary>
    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        SetPositions(positions.AsSpan());
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Copies the points into <paramref name="into"/>; returns how many.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _count);
        _positions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>The points as stored (world or local, see <see cref="useWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    /// <summary>A point in world space whatever <see cref="useWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : (pointSpace ?? transform).TransformPoint(p);
    }

    /// <summary>Width at a fraction 0..1 of the way along the line.</summary>
    public float WidthAt(float t) => (startWidth + (endWidth - startWidth) * Math.Clamp(t, 0f, 1f)) * widthMultiplier;

    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    /// <summary>
    /// Optional: turns a colour as tinted (line colour times material colour) into the colour drawn.
    /// Game code keeps its own colour values (they may be keys of its logic) and maps them to its
    /// palette, or fades them, only here.
    /// </summary>
    public Func<Color, Color>? screenColor;

    /// <summary>What a backend draws for a line colour: tinted by the material, then through <see cref="screenColor"/>.</summary>
    public Color ScreenColor(Color lineColor)
    {
        var c = material is null ? lineColor : lineColor * material.color;
        return screenColor is null ? c : screenColor(c);
    }

    /// <summary>Total length in world units, including the closing segment of a loop.</summary>
    public float GetLength()
    {
        if (_count < 2) return 0f;
        float len = 0f;
        var prev = GetWorldPosition(0);
        for (int i = 1; i < _count; i++)
        {
            var p = GetWorldPosition(i);
            len += Vector3.Distance(prev, p);
            prev = p;
        }
        if (loop) len += Vector3.Distance(prev, GetWorldPosition(0));
        return len;
    }

    protected internal override void OnEnable()
    {
        var reg = RenderRegistry.Current;
        reg.Stamp(this);
        reg.LineRenderers.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Current.LineRenderers.Remove(this);
}
