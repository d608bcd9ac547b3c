namespace Emberstaff.Launch;

/// <summary>Links from settings are opened only when they are absolute http or https addresses.</summary>
public static class SafeLink
{
    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
