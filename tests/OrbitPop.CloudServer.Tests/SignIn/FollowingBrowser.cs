using System.Collections.Concurrent;
using System.Net;
using System.Text.RegularExpressions;
using OrbitPop.Game.Online.SignIn;

namespace OrbitPop.CloudServer.Tests.SignIn;

/// <summary>
/// The player's browser in tests: it asks for the provider's page and goes where that sends it, as
/// a browser would: redirects (a 303 as a GET), and a self-submitting form posted. It keeps the
/// page it ended on and the way it went (method and path only: queries hold codes).
/// </summary>
public sealed partial class FollowingBrowser : IBrowserLauncher
{
    private readonly ConcurrentQueue<string> _pages = new();
    private readonly ConcurrentQueue<IReadOnlyList<string>> _routes = new();

    public bool IsSupported => true;

    public IReadOnlyList<string> Pages => _pages.ToArray();

    /// <summary>Each sign-in's requests in order, such as "GET /authorize", "POST /v1/auth/relay".</summary>
    public IReadOnlyList<IReadOnlyList<string>> Routes => _routes.ToArray();

    public int Opened;

    public void Open(Uri url)
    {
        Interlocked.Increment(ref Opened);
        // Like xdg-open, it returns at once; the page loads meanwhile.
        _ = Task.Run(async () =>
        {
            using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
            var route = new List<string>();
            HttpResponseMessage? response = null;
            try
            {
                var request = new HttpRequestMessage(HttpMethod.Get, url);
                for (var hop = 0; hop < 5; hop++)
                {
                    route.Add($"{request.Method} {request.RequestUri!.AbsolutePath}");
                    response?.Dispose();
                    response = await http.SendAsync(request);
                    var page = await response.Content.ReadAsStringAsync();
                    if (response.Headers.Location is { } next)
                        request = new HttpRequestMessage(HttpMethod.Get, next.IsAbsoluteUri ? next : new Uri(request.RequestUri, next));
                    else if (response.IsSuccessStatusCode && AutoPost().Match(page) is { Success: true } form)
                        request = new HttpRequestMessage(HttpMethod.Post, new Uri(WebUtility.HtmlDecode(form.Groups["action"].Value)))
                        {
                            Content = new FormUrlEncodedContent(Inputs().Matches(form.Groups["inputs"].Value)
                                .Select(i => KeyValuePair.Create(i.Groups["name"].Value, WebUtility.HtmlDecode(i.Groups["value"].Value)))),
                        };
                    else
                    {
                        Finish(route, $"{(int)response.StatusCode} {page}");
                        return;
                    }
                }
                Finish(route, "too many hops");
            }
            finally { response?.Dispose(); }
        });
    }

    // The way first: a test that has seen the page may look at the way at once.
    private void Finish(List<string> route, string page)
    {
        _routes.Enqueue(route);
        _pages.Enqueue(page);
    }

    [GeneratedRegex("""<body onload="document.forms\[0\].submit\(\)"><form method="post" action="(?<action>[^"]*)">(?<inputs>.*)</form>""")]
    private static partial Regex AutoPost();

    [GeneratedRegex("""<input type="hidden" name="(?<name>[^"]*)" value="(?<value>[^"]*)">""")]
    private static partial Regex Inputs();
}
