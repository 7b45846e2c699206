using OrbitPop.Engine;

namespace OrbitPop.Game.Online.Analytics;

/// <summary>Reports clicks of the button it sits on, under <see cref="buttonName"/> (the object's name when left empty).</summary>
public sealed class LogButtonPressAnalyticEvent : Behaviour
{
    public string buttonName = "";

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(OnButtonPressed);
    }

    public void OnButtonPressed()
    {
        if (string.IsNullOrEmpty(buttonName)) buttonName = gameObject.name;
        AnalyticsServices.Record(AnalyticsEvents.ButtonPressed(buttonName));
    }
}
