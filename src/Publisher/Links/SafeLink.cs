namespace Publisher;

/// <summary>
/// Decides which addresses may be handed to the browser: absolute https addresses with a host and
/// nothing else. Anything another scheme could do (files, scripts, programs) stays closed.
/// </summary>
public static class SafeLink
{
    /// <summary>The address when it may be opened; otherwise null and why not.</summary>
    public static Uri? Check(string? text, out string reason)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "no address was given";
            return null;
        }

        if (text.Any(char.IsControl))
        {
            reason = "the address holds control characters";
            return null;
        }

        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute web address";
            return null;
        }

        if (!string.Equals(uri.Scheme, Uri.UriSchemeHttps, StringComparison.Ordinal))
        {
            reason = $"only https addresses are opened, not {uri.Scheme}";
            return null;
        }

        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = "the address has no host";
            return null;
        }

        if (!string.IsNullOrEmpty(uri.UserInfo))
        {
            reason = "the address carries a user name or password";
            return null;
        }

        reason = string.Empty;
        return uri;
    }

    /// <summary>The address for a log line: scheme, host and path only, so no query or credentials are written out.</summary>
    internal static string ForLog(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return "(empty)";
        }

        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && !uri.IsFile && !string.IsNullOrEmpty(uri.Host))
        {
            return $"{uri.Scheme}://{uri.Host}{uri.AbsolutePath}";
        }

        var cleaned = new string(text.Where(c => !char.IsControl(c)).Take(60).ToArray());
        var colon = cleaned.IndexOf(':', StringComparison.Ordinal);
        return colon > 0 ? cleaned[..(colon + 1)] + "…" : cleaned;
    }
}
