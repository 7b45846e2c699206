/*
 * Reads a single HTTP/1.x request from a stream and turns its query or form text into a field map.
 * ReadAsync gathers bytes up to the blank line that ends the head, checks the request line and
 * headers, reads the body by its Content-Length, then passes the text to ParseForm, which decodes
 * each name and value. Null means the input ended early or was refused, while stream errors and
 * cancellation reach the caller as exceptions. The stream is left open for the caller's reply.
 */
using System.Text;

namespace OrbitPop.Game.Online.SignIn;

/// <summary>
/// One HTTP request as the loopback listener needs it: the path and the fields of its query (GET)
/// or of its url-encoded form body (POST). Heads and bodies past their limits are refused (null).
/// </summary>
public sealed record LoopbackRequest(string Method, string Path, IReadOnlyDictionary<string, string> Fields)
{
    public static async Task<LoopbackRequest?> ReadAsync(Stream stream, int maxHead, int maxBody, CancellationToken cancel)
    {
        // Head and body share this buffer because a head read may bring body bytes with it; the
        // two limits together keep every later read within its length.
        var buffer = new byte[maxHead + maxBody];
        var filled = 0;
        var headEnd = -1;
        while (headEnd < 0)
        {
            if (filled >= maxHead) return null;
            var read = await stream.ReadAsync(buffer.AsMemory(filled, maxHead - filled), cancel);
            if (read == 0) return null;
            filled += read;
            headEnd = IndexOf(buffer, filled, "\r\n\r\n"u8);
        }
        var head = Encoding.ASCII.GetString(buffer, 0, headEnd).Split("\r\n");
        var line = head[0].Split(' ');
        if (line.Length != 3 || !line[2].StartsWith("HTTP/1.", StringComparison.Ordinal)) return null;
        var method = line[0];
        var target = line[1];
        var contentLength = 0;
        var formBody = false;
        foreach (var header in head.Skip(1))
        {
            var colon = header.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0) continue;
            var name = header[..colon].Trim();
            var value = header[(colon + 1)..].Trim();
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) && (!int.TryParse(value, out contentLength) || contentLength < 0 || contentLength > maxBody)) return null;
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) formBody = value.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);
        }
        var bodyStart = headEnd + 4;
        // Only what is still missing is read: with bodyStart 100, contentLength 50 and filled 120,
        // at most 30 more bytes are asked for.
        while (filled - bodyStart < contentLength)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(filled, bodyStart + contentLength - filled), cancel);
            if (read == 0) return null;
            filled += read;
        }

        var question = target.IndexOf('?', StringComparison.Ordinal);
        var path = question < 0 ? target : target[..question];
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        if (method == "GET" && question >= 0) ParseForm(target[(question + 1)..], fields);
        else if (method == "POST" && formBody) ParseForm(Encoding.ASCII.GetString(buffer, bodyStart, contentLength), fields);
        else if (method is not ("GET" or "POST")) return null;
        return new LoopbackRequest(method, path, fields);
    }

    /// <summary>name=value pairs joined by '&amp;', '+' meaning a space; the first of a repeated name wins.</summary>
    public static void ParseForm(string text, Dictionary<string, string> into)
    {
        foreach (var pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splitting at the first '=' keeps later ones in the value: "a=1=2&b" gives a as "1=2"
            // and b as "".
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var name = Decode(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
            into.TryAdd(name, value);
        }
    }

    private static string Decode(string text)
    {
        // Plus signs are replaced before unescaping so that an escaped one survives: "a+b%2Bc"
        // becomes "a b+c".
        try { return Uri.UnescapeDataString(text.Replace('+', ' ')); }
        catch (UriFormatException) { return text; }
    }

    private static int IndexOf(byte[] buffer, int length, ReadOnlySpan<byte> needle) => buffer.AsSpan(0, length).IndexOf(needle);
}
