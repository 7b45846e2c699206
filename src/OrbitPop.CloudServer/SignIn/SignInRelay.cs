using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Primitives;

namespace OrbitPop.CloudServer.SignIn;

/// <summary>
/// The return address for providers that take only registered https addresses: the provider sends
/// its answer (query or form post) to <see cref="Path"/> on this server, and the relay sends the
/// browser on, by a 303 GET, to the game's loopback listener.
/// <para>
/// It is not an open redirector: the target is always <c>http://127.0.0.1:PORT/orbitpop/signin</c>,
/// and the only part of it taken from the request is the port, read strictly from the
/// <c>state</c> the game made (<c>PORT.RANDOM</c>: 1024 to 65535 in plain digits, then a
/// Base64url random part). Only <c>code</c>, <c>state</c> and <c>error</c> are passed on: the game
/// reads no other field (Apple's identity token comes from the code exchange, where it is
/// verified), and Apple's <c>user</c> (name, e-mail) is kept out of the browser's history.
/// The code in the loopback address is safe there: it is single-use and bound to the game's PKCE
/// verifier. Nothing here logs a code or a state.
/// </para>
/// </summary>
public static partial class SignInRelay
{
    public const string Path = "/v1/auth/relay";

    /// <summary>The game listener's fixed path.</summary>
    public const string CallbackPath = "/orbitpop/signin";

    public static readonly IReadOnlyList<string> ForwardedFields = ["code", "state", "error"];

    public const int MaxFieldLength = 4096;

    public const string RefusedPage = "This sign-in could not be completed. You can close this tab, go back to the game and try again.";

    /// <summary>The game's listener port from its state; null for anything but <c>PORT.RANDOM</c> with a port of 1024 to 65535.</summary>
    public static int? PortOf(string? state)
    {
        if (state is null || StatePattern().Match(state) is not { Success: true } match) return null;
        var port = int.Parse(match.Groups["port"].Value, System.Globalization.CultureInfo.InvariantCulture);
        return port is >= 1024 and <= 65535 ? port : null;
    }

    /// <summary>
    /// Where the provider's answer goes on to, or null with the reason it is refused (the reason
    /// names what was wrong, never a value). A forwarded field given twice is refused, as is an
    /// answer with neither a code nor an error.
    /// </summary>
    public static Uri? Target(IEnumerable<KeyValuePair<string, StringValues>> fields, out string refusal)
    {
        var kept = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, values) in fields)
        {
            if (!ForwardedFields.Contains(name, StringComparer.Ordinal)) continue;
            if (values.Count != 1 || kept.ContainsKey(name))
            {
                refusal = $"the answer has more than one {name}";
                return null;
            }
            var value = values[0] ?? "";
            if (value.Length > MaxFieldLength)
            {
                refusal = $"the answer's {name} is too long";
                return null;
            }
            if (value.Length > 0) kept[name] = value;
        }
        if (PortOf(kept.GetValueOrDefault("state")) is not { } port)
        {
            refusal = "the answer's state does not name a port of the game";
            return null;
        }
        if (!kept.ContainsKey("code") && !kept.ContainsKey("error"))
        {
            refusal = "the answer has neither a code nor an error";
            return null;
        }
        var target = new StringBuilder($"http://127.0.0.1:{port}{CallbackPath}");
        var separator = '?';
        foreach (var name in ForwardedFields)
        {
            if (!kept.TryGetValue(name, out var value)) continue;
            target.Append(separator).Append(name).Append('=').Append(Uri.EscapeDataString(value));
            separator = '&';
        }
        refusal = "";
        return new Uri(target.ToString());
    }

    // ASCII digits only, no leading zero, and \z (a '$' would let a trailing line break through).
    [GeneratedRegex(@"^(?<port>[1-9][0-9]{3,4})\.[A-Za-z0-9_-]{16,128}\z", RegexOptions.CultureInvariant)]
    private static partial Regex StatePattern();
}
