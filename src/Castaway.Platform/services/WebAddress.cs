namespace Castaway.Platform.Services;

/// <summary>Which addresses the game may hand to the system's browser: absolute http and https ones only.</summary>
public static class WebAddress
{
    /// <summary>Why the address may not be opened, or null when it may.</summary>
    public static string? WhyNotOpenable(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "the address is empty";
        // Whitespace or control characters could be read as further arguments by a helper program.
        foreach (var c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return "the address holds spaces or control characters";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "the address is not an absolute web address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return $"only http and https addresses are opened, not \"{uri.Scheme}\"";
        if (string.IsNullOrEmpty(uri.Host)) return "the address names no host";
        return null;
    }
}
