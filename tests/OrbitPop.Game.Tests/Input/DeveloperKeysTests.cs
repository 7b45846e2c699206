using OrbitPop.Engine;
using OrbitPop.Game.Core;

namespace OrbitPop.Game.Tests.Input;

public sealed class DeveloperKeysTests : IDisposable
{
    private readonly string _root;

    public DeveloperKeysTests()
    {
        GameStatics.Reset();
        _root = GameStatics.UseFreshDataFolder("devkeys");
    }

    public void Dispose()
    {
        GameStatics.Reset();
        GameStatics.DropDataFolder(_root);
    }

    [Fact]
    public void A_release_build_keeps_the_developer_keys_off_until_the_prefs_switch_them_on()
    {
#if !DEBUG
        Assert.False(DeveloperKeys.Enabled);
#endif
        PlayerPrefs.SetInt(DeveloperKeys.PrefsKey, 1);
        Assert.True(DeveloperKeys.Enabled);
    }
}
