using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Grid;

using OrbitPop.Game.Bubble;

/// <summary>A same-kind group found when the level was built; shrinks as its bubbles pop.</summary>
public sealed class BubbleGroup
{
    private readonly List<BubbleGroup> _bubbleGroups;
    private readonly HashSet<Bubble> _bubbles = new();
    private readonly Dictionary<int, int> _colorMap;
    private readonly int _groupNumber;
    private float _furthestBubbleDistance;
    private Bubble? _furthestBubble;
    private readonly Color _groupColor;
    private readonly int _colorCode;
    private bool _isDestroyed;
    private bool _isGoingToPop;

    /// <summary>Mean position of the members' sleepers, as of the last <see cref="CalculateCenter"/>.</summary>
    public Vector3 center;

    public BubbleGroup(IEnumerable<Bubble> bubbles, int groupNumber, Color groupColor,
        List<BubbleGroup> bubbleGroups, Dictionary<int, int> colorMap)
    {
        _groupNumber = groupNumber;
        _groupColor = groupColor;
        _bubbleGroups = bubbleGroups;
        _colorMap = colorMap;
        var members = bubbles as IReadOnlyCollection<Bubble> ?? bubbles.ToList();
        foreach (var b in members)
        {
            _bubbles.Add(b);
            b.SetBubbleGroup(this);
        }
        _colorCode = HandleBubbleGroups.GroupColorCode(groupColor, members);
    }

    public BubbleGroup(int groupNumber, Color groupColor)
        : this([], groupNumber, groupColor, HandleBubbleGroups.BubbleGroups, HandleBubbleGroups.ColorMap)
    {
    }

    public void AddToGroup(Bubble bubble)
    {
        bubble.SetBubbleGroup(this);
        bubble.SetGroupNumber(_groupNumber);
        _bubbles.Add(bubble);
    }

    public void RemoveFromGroup(Bubble bubble)
    {
        if (ReferenceEquals(bubble.GetBubbleGroup(), this))
        {
            bubble.SetBubbleGroup(null);
            bubble.SetGroupNumber(0);
        }
        _bubbles.Remove(bubble);
    }

    /// <summary>A member popped; the last one to go destroys the group and lowers its colour's count.</summary>
    public void RemoveBubble(Bubble bubble)
    {
        _bubbles.Remove(bubble);
        // A popped bubble may come back from the pool as a shot; it must not point at this group then.
        if (ReferenceEquals(bubble.GetBubbleGroup(), this)) bubble.SetBubbleGroup(null);
        if (_bubbles.Count > 0 || _isDestroyed) return;

        _isDestroyed = true;
        Actions.BubbleGroupDestroyed.Raise();
        if (Log.IsEnabled(LogLevel.Info)) Log.Info("Bubble group destroyed. Initial kind: " + bubble.BubbleKind?.InitKind + " bubble name: " + bubble.name);
        // Every group was counted under its code when found, random ones too, so every one
        // gives its count back; otherwise a colour long gone would still be offered.
        _colorMap[_colorCode] = _colorMap.GetValueOrDefault(_colorCode) - 1;
        _bubbleGroups.Remove(this);
    }

    public Vector3 CalculateCenter()
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var b in _bubbles)
        {
            sum += b.Sleeper != null ? b.Sleeper.transform.position : b.transform.position;
            n++;
        }
        center = n > 0 ? sum / n : Vector3.Zero;
        return center;
    }

    public Vector3 GetCenter() => center;

    public float CalculateFurthestBubbleDistance()
    {
        _furthestBubble = null;
        _furthestBubbleDistance = 0f;
        foreach (var b in _bubbles)
        {
            float d = b.Attachable.LocalAnchorPosition.Length();
            // Strictly greater: the first of equals stays.
            if (_furthestBubble is null || d > _furthestBubbleDistance)
            {
                _furthestBubble = b;
                _furthestBubbleDistance = d;
            }
        }
        return _furthestBubbleDistance;
    }

    public float GetFurthestBubbleDistance() => _furthestBubbleDistance;

    public Bubble? GetFurthestBubble() => _furthestBubble;

    public IReadOnlyCollection<Bubble> GetBubbles() => _bubbles;

    public int GetGroupNumber() => _groupNumber;

    public Color GetGroupColor() => _groupColor;

    /// <summary>The throwable kind index the group is counted under in the colour map and offered as.</summary>
    public int GetColorCode() => _colorCode;

    public bool IsDestroyed() => _isDestroyed;

    public bool IsGoingToPop() => _isGoingToPop;

    public void SetGoingToPop(bool goingToPop) => _isGoingToPop = goingToPop;
}
