namespace OrbitPop.Engine;

/// <summary>Fades and switches off input for a whole UI subtree (pop-ups use it while animating).</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below; nested groups multiply.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: selectables below show as disabled and do not click.</summary>
    public bool interactable = true;

    /// <summary>False: pointers pass through everything below.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool ignoreParentGroups;
}
