/*
 * Declares log methods whose bodies the LoggerMessage source generator writes, matching
 * placeholders to parameters by name, ignoring case.
 */
namespace OrbitPop.CloudServer.SignIn;

/// <summary>The sign-in lines the server writes: provider ids, account ids and reasons, never a token, code or nonce.</summary>
public static partial class SignInLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Sign-in with {Provider} is on (client id {ClientId})")]
    public static partial void ProviderOn(ILogger logger, string provider, string clientId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Provider sign-in with {Provider}: account {Uid}")]
    public static partial void SignedIn(ILogger logger, string provider, string uid);

    /// <summary>
    /// The step is read mid-sentence: "sign-in" gives "Provider sign-in with apple.com refused:
    /// ...". The reason is written as passed, so callers must keep secrets out of it.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Provider {Step} with {Provider} refused: {Reason}")]
    public static partial void Refused(ILogger logger, string step, string provider, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Sign-in relay refused an answer: {Reason}")]
    public static partial void RelayRefused(ILogger logger, string reason);
}
