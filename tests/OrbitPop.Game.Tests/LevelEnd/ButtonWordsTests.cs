/*
 * Checks that button captions are shown with a capital at the start of each word, first on
 * UiBuild.ButtonCase alone and then on the labels of the built level-end panels.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.LevelEnd;

public sealed class ButtonWordsTests
{
    [Theory]
    [InlineData("try again", "Try Again")]
    [InlineData("next", "Next")]
    [InlineData("Enable Moving Camera", "Enable Moving Camera")]
    [InlineData("  two  spaces", "  Two  Spaces")]
    [InlineData("x2", "X2")]
    [InlineData("", "")]
    public void Button_art_starts_every_word_with_a_capital_and_keeps_the_rest(string text, string shown)
    {
        // Spacing survives, so "  two  spaces" keeps its double gaps, and capitals already present
        // are left alone.
        Assert.Equal(shown, UiBuild.ButtonCase(text));
    }

    [Fact]
    public void The_level_end_panels_show_their_buttons_in_title_case()
    {
        using var s = new LevelEndScope(new SaveData());
        string Label(Popup panel, string button) =>
            PanelParts.Find<Label>(LevelEndScope.ButtonIn(panel, button).transform, "Label")!.text;
        Assert.Equal("Try Again", Label(s.Parts.LevelCompletePanel, "Try Again Button"));
        Assert.Equal("Next", Label(s.Parts.LevelCompletePanel, "Next Button"));
        Assert.Equal("Try Again", Label(s.Parts.LevelFailPanel, "Try Again Button"));
    }
}
