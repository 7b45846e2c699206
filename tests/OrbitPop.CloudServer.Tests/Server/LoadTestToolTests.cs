using OrbitPop.CloudServer.Load;

namespace OrbitPop.CloudServer.Tests.Server;

/// <summary>The load tool's own bookkeeping, on a few players: its figures are what the README quotes.</summary>
public sealed class LoadTestToolTests
{
    [Fact]
    public async Task CountsEveryWriteAndRefusesEveryLateCopy()
    {
        await using var server = await TestServer.StartAsync();
        var report = await LoadTest.RunAsync(server.BaseAddress, new LoadSettings(Players: 6, Writes: 10, MaxDelayMs: 2));
        Assert.True(report.Sound, report.ToString());
        // Sign-in plus ten writes plus a late copy after writes 5 and 10, for each player.
        Assert.Equal((6 * 13, 6 * 2), (report.Requests, report.StaleRefused));
    }

    [Fact]
    public async Task RefusesAddressesOffThisMachine()
    {
        await Assert.ThrowsAsync<ArgumentException>(() => LoadTest.RunAsync(new Uri("http://192.0.2.1:80"), new LoadSettings(1, 1)));
    }
}
