using OrbitPop.Engine;
using OrbitPop.Game.Content.Audio;
using OrbitPop.Game.Map;
using OrbitPop.Game.Progress;
using OrbitPop.Game.Scenes;
using OrbitPop.Game.Sound;

namespace OrbitPop.Game.Tests.Audio;

/// <summary>The run's music as the scenes make it: from the start scene, through the map, into a level and back.</summary>
public sealed class RunMusicTests : IDisposable
{
    private readonly string _root;
    private readonly HeadlessHost _host;

    public RunMusicTests()
    {
        GameStatics.Reset();
        _root = GameStatics.UseFreshDataFolder("run-music");
        _host = new HeadlessHost();
        SceneCatalog.RegisterAll(_host.Runtime);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
        GameStatics.DropDataFolder(_root);
    }

    private AudioSource Music => MusicPlayer.Instance!.musicAudioSource!;

    [Fact]
    public void TheMenuTunePlaysFromTheStartAndTheLevelsTuneInALevelAndBackOnTheMap()
    {
        _host.LoadScene(StartScene.Name);
        // The tunes render on workers in real time; the host's frames run far faster than that.
        Assert.True(SpinWait.SpinUntil(() => GameClips.AllReady, TimeSpan.FromSeconds(60)), "the clips did not render");
        Assert.True(_host.RunUntil(() => Music.isPlaying, 5f), "no music");
        Assert.Equal("menu music", Music.clip?.name);
        Assert.Same(_host.Runtime.Audio.Mixer.music, Music.outputGroup);
        Assert.Same(_host.Runtime.Audio.Mixer.sfx, MusicPlayer.Instance!.sfxAudioSource!.outputGroup);
        Assert.True(GameClips.AllReady);

        LoadedData.Data ??= new SaveData { currentLevel = 1 };
        _host.LoadScene(SceneNames.Game);
        _host.RunFor(1.5f);
        Assert.Equal("game music", Music.clip?.name);
        Assert.True(Music.isPlaying);
        var player = MusicPlayer.Instance;

        _host.LoadScene(SceneNames.Map);
        _host.RunFor(1.5f);
        Assert.Same(player, MusicPlayer.Instance); // one player for the run
        Assert.Equal("menu music", Music.clip?.name);
        Assert.Equal(1f, Music.volume, 3);
    }
}
