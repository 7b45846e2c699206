using OrbitPop.Engine;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Tests.Input;
using OrbitPop.Game.Tests.Setup;

namespace OrbitPop.Game.Tests.Audio;

/// <summary>The real play scene, played by the bot: the effects come from the game's own notifications.</summary>
public sealed class PlayedLevelSoundTests
{
    [Fact]
    public void APlayedLevelSoundsItsShotsHitsAndRisingPops()
    {
        InputFixture.ResetStatics();
        OrbitPop.Game.Shooter.Shooter.ResetStatics();
        using var scope = new SetupScope(level: 1);
        GameMainInputWiring.AutoplayEnabled = true;
        scope.Host.RegisterScene("GameMain with the bot", GameMainScene.Build);
        scope.Host.LoadScene("GameMain with the bot");
        GameMainInputWiring.AutoplayEnabled = false;
        scope.Host.RunFor(20f);

        var heard = ((NullAudioBackend)scope.Host.Runtime.Audio.Backend).Started;
        var clips = heard.Select(s => s.ClipName).ToHashSet();
        Assert.Contains("shoot", clips);
        Assert.Contains("bubble collision", clips);
        Assert.Contains("pop", clips);
        // A wave of three or more climbs: some pop is heard above the first step.
        Assert.Contains(heard, s => s.ClipName == "pop" && s.Pitch > 1.1f);
        Assert.Empty(scope.Errors);
    }
}
