/*
 * Checks that the feedback wiring and the level-end wiring agree on one coin number when both are
 * built into the same scene. The level-end HUD is made first because its coin slot and power-up
 * bar are passed to the feedback wiring. A small wave of pops then earns a praise coin, which must
 * reach both the save record and the HUD's own label.
 */
using OrbitPop.Engine;
using OrbitPop.Game.Core;
using OrbitPop.Game.Feedback;
using OrbitPop.Game.Level;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;

namespace OrbitPop.Game.Tests.Feedback;

public sealed class FeedbackWiringTests
{
    [Fact]
    public void The_feedback_takes_over_the_level_end_HUDs_coin_number_and_counts_praise_coins_into_it()
    {
        Actions.ResetAll();
        FeedbackHooks.Reset();
        LevelEndLinks.ResetStatics();
        // A new GUID in the name gives each run its own folder, so no earlier save can be picked
        // up.
        var root = Path.Combine(Path.GetTempPath(), "orbitpop-feedback-wiring-" + Guid.NewGuid().ToString("N"));
        Application.SetDataDirectory(root);
        try
        {
            using var host = new HeadlessHost();
            LoadedData.Data = new SaveData { totalCoinCount = 30 };
            var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            var anchor = new GameObject("StickyStaticBubble");
            anchor.AddComponent<OrbitPop.Game.Grid.Attachable>();
            var centre = anchor.AddComponent<SpriteRenderer>();
            var parts = GameMainLevelEndWiring.Add(anchor, new GameObject("Bubble Manager"));
            var rig = GameMainFeedbackWiring.Add(parts.Hud, parts.CoinCounterSlot, camera, centre, powerUpBar: parts.PowerUpBar);
            host.Step();

            var coinText = parts.CoinCounterSlot.Find("Coin Text")!.GetComponent<Label>()!;
            Assert.Same(coinText, rig.Show._coinText);
            Assert.NotNull(rig.Show._topBar);
            Assert.Equal("30", coinText.text);

            // A praise pays its coin into the number the HUD shows.
            for (int i = 0; i < 2; i++) Actions.PopStarted.Raise();
            // The frame between starts and finishes makes the two pops one wave that lasts past a
            // single frame.
            host.Step();
            for (int i = 0; i < 2; i++) Actions.PopFinished.Raise();
            // Gives the praise and its coin time to reach the counter, taking it from 30 to 31.
            host.RunFor(1f);
            Assert.Equal(31, LoadedData.Data.totalCoinCount);
            Assert.Equal("31", coinText.text);

            // One coin number on screen: the praise counts into the HUD's own, and no other label
            // of the HUD shows the coins.
            Assert.Same(coinText, rig.Praise.coinText);
            Assert.Same(parts.CoinCounterSlot.Find("Coin Icon"), rig.Praise.coinTarget);
            // Compares by reference to leave out the real counter, then looks for a second label
            // reading the same number, inactive ones included.
            var others = parts.Hud.gameObject.GetComponentsInChildren<Label>(includeInactive: true)
                .Where(l => !ReferenceEquals(l, coinText) && l.text == coinText.text);
            Assert.Empty(others);
        }
        finally
        {
            // The host is declared inside the try block, so it is already disposed when these
            // resets run. A folder that was never created doesn't fail the cleanup, since that
            // exception is an IOException too.
            LoadedData.Data = null;
            Actions.ResetAll();
            FeedbackHooks.Reset();
            LevelEndLinks.ResetStatics();
            Application.SetDataDirectory(null);
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
