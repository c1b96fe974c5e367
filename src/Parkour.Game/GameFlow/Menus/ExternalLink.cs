namespace Parkour.Game.GameFlow;

/// <summary>Which links the game hands to the browser: absolute http and https addresses with a host, nothing else.</summary>
public static class ExternalLink
{
    public static bool IsWebAddress(string? url)
        => !string.IsNullOrWhiteSpace(url)
           && url.Trim() == url
           && Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && uri.Host.Length > 0
           && uri.UserInfo.Length == 0;
}
