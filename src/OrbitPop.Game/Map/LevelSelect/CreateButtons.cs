using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Map;

/// <summary>
/// Builds the map's level slots once: one per level, on a zigzag path, then two spare slots at the
/// top (the first with the "more levels" note). Raises <see cref="Actions.AllButtonsCreated"/>.
/// </summary>
public sealed class CreateButtons : Behaviour
{
    public const string ExtraSpaceName = "extra space button";
    public const string WrapperSuffix = " wrapper";

    /// <summary>Level buttons made over the whole run (the map is built once; a rebuild shows here).</summary>
    public static int TotalCreated;

    public Prefab? button;
    public int buttonSize = Parameters.TotalLevels;
    public GameObject[] buttons = [];
    public int bezierEndButton = 5;
    /// <summary>The control point's x (canvas units) of the zigzag curve.</summary>
    public RectTransform? p1;
    public Prefab? moreLevelsTextTemplate;
    public ScrollOptimizer? scrollOptimizer;

    /// <summary>Canvas units between two slots, bottom to top, and below the first.</summary>
    public float slotStep = 210f;
    public float bottomPadding = 420f;

    private bool _isAddedToPool;
    private bool _built;

    public bool IsBuilt => _built;

    protected override void Start() => Build();

    /// <summary>Makes the slots (once).</summary>
    public void Build()
    {
        if (_built || button is null) return;
        _built = true;
        var content = transform;
        buttons = new GameObject[buttonSize];
        for (int i = 1; i <= buttonSize; i++)
        {
            var wrapper = button.Instantiate(content);
            wrapper.name = i + WrapperSuffix;
            Place(wrapper, i - 1);
            var levelButton = wrapper.transform.GetChild(0).gameObject;
            levelButton.name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            buttons[i - 1] = levelButton;
            if (levelButton.GetComponentInChildren<Label>(true) is { } label) label.text = levelButton.name;
            // Hidden until the culling finds it in view: a button never shown costs nothing more.
            levelButton.SetActive(false);
        }
        TotalCreated += buttonSize;
        for (int e = 0; e < 2; e++)
        {
            var extra = button.Instantiate(content);
            extra.name = ExtraSpaceName;
            Place(extra, buttonSize + e);
            extra.transform.GetChild(0).gameObject.SetActive(false);
            if (e == 0 && moreLevelsTextTemplate is not null)
            {
                var more = moreLevelsTextTemplate.Instantiate(extra.transform);
                more.transform.localPosition = new Vector3(0f, 50f, 0f);
                more.SetActive(true);
            }
        }
        if (GetComponent<RectTransform>() is { } rt)
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, bottomPadding + (buttonSize + 2) * slotStep + bottomPadding);
        PlaceOnZigzag();
        Actions.AllButtonsCreated.Raise();
    }

    private void Place(GameObject slot, int index)
    {
        var rt = slot.GetComponent<RectTransform>() ?? slot.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(0f, bottomPadding + (index + 0.5f) * slotStep);
    }

    /// <summary>Moves each level button sideways onto the curve (slots keep their heights).</summary>
    public void PlaceOnZigzag()
    {
        if (buttons.Length == 0) return;
        int n = Math.Max(1, bezierEndButton);
        float p = p1?.anchoredPosition.X ?? 0f;
        float x0 = ButtonX(0), xn = ButtonX(Math.Min(n, buttons.Length - 1));
        for (int k = 0; k < buttons.Length; k++)
        {
            if (buttons[k].GetComponent<RectTransform>() is not { } rt) continue;
            rt.anchoredPosition = new Vector2(MapLayout.ZigzagX(k, n, p, x0, xn), rt.anchoredPosition.Y);
        }
    }

    private float ButtonX(int k) => buttons[k].GetComponent<RectTransform>()?.anchoredPosition.X ?? 0f;

    protected override void LateUpdate()
    {
        if (_isAddedToPool || !_built || scrollOptimizer is null) return;
        _isAddedToPool = true;
        foreach (var b in buttons)
            if (b.GetComponent<RectTransform>() is { } rt && b.transform.parent?.gameObject.GetComponent<RectTransform>() is { } slot)
                scrollOptimizer.ScrollItems.Add(new ObjectAndTransform(b, rt, slot));
    }
}
