using System.Globalization;
using OrbitPop.Engine;
using OrbitPop.Game.Progress;

namespace OrbitPop.Game.Map;

/// <summary>On a child of a level button: a press picks that level and opens its level-start panel.</summary>
public sealed class LevelButtonsClickHandler : Behaviour
{
    public LevelStartPanelOpener? levelStartPanelOpener;

    public void OnLevelButtonClick()
    {
        var parent = transform.parent;
        if (parent is null || !int.TryParse(parent.gameObject.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) return;
        var data = LoadedData.Data;
        if (data is null) return;
        data.currentLevel = index;
        var stars = index < data.levelDataList.Count ? data.levelDataList[index]?.starCount ?? 0 : 0;
        (levelStartPanelOpener ?? LevelStartPanelOpener.Instance)?.OpenPanel(index, stars);
    }
}
