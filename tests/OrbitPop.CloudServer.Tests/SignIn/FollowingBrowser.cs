using System.Collections.Concurrent;
using OrbitPop.Game.Online.SignIn;

namespace OrbitPop.CloudServer.Tests.SignIn;

/// <summary>
/// The player's browser in tests: it asks for the provider's page, follows its redirect to the
/// game's loopback address as a browser would, and keeps the page the game showed.
/// </summary>
public sealed class FollowingBrowser : IBrowserLauncher
{
    private readonly ConcurrentQueue<string> _pages = new();

    public bool IsSupported => true;

    public IReadOnlyList<string> Pages => _pages.ToArray();

    public int Opened;

    public void Open(Uri url)
    {
        Interlocked.Increment(ref Opened);
        // Like xdg-open, it returns at once; the page loads meanwhile.
        _ = Task.Run(async () =>
        {
            using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
            using var provider = await http.GetAsync(url);
            if (provider.Headers.Location is not { } redirect)
            {
                _pages.Enqueue($"{(int)provider.StatusCode} {await provider.Content.ReadAsStringAsync()}");
                return;
            }
            using var game = await http.GetAsync(redirect);
            _pages.Enqueue($"{(int)game.StatusCode} {await game.Content.ReadAsStringAsync()}");
        });
    }
}
