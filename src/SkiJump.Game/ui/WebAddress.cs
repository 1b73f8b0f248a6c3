namespace SkiJump.Game.UI;

/// <summary>Which addresses the game may hand to the desktop's URL handler: absolute http or https addresses
/// made only of plain URL characters. The handler (xdg-open is itself a script) must never see quotes,
/// spaces, backslashes or other characters a shell or a launcher could read as syntax.</summary>
public static class WebAddress
{
    public const int MaxLength = 2000;

    public static bool IsAllowed(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > MaxLength) return false;
        foreach (char c in address)
            if (!IsPlainUrlChar(c)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        // The scheme must be written as such, not reached through parsing leniency.
        if (!address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) &&
            !address.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return false;
        return uri.Host.Length > 0;
    }

    // Letters, digits and the URL punctuation that no shell treats specially: - . _ ~ : / ? # [ ] @ + , = %
    private static bool IsPlainUrlChar(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
        or '-' or '.' or '_' or '~' or ':' or '/' or '?' or '#' or '[' or ']' or '@' or '+' or ',' or '=' or '%';
}
