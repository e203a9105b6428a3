/*
 * Splits an absolute URL into mutable fields, compares locations by value and prints them with the
 * password hidden. The user information stays one string in creds, and the getters cut the login,
 * user name, password and authentication method out of it on each call. Equality and hashing cover
 * the same nine fields, while SameHost is a looser test of where a location points.
 */
using System.Text;

namespace Korvane.VUK;

/// <summary>
/// The address of a service, written as a URL: "local://host/Name" names a service of this process,
/// other schemes go to the connection factory registered for them.
/// </summary>
[Serializable]
public class ServiceLoc : IEquatable<ServiceLoc>
{
    public string? protocol;
    /// <summary>User information: a login info ("user" or "user,method"), then optionally ":" and a password.</summary>
    public string? creds;
    public string? host;
    /// <summary>
    /// Holds -1 when the parsed URL gives no port and its scheme has no default one.
    /// </summary>
    public int port;
    public string? path;
    public string? query;
    public string? fragment;
    /// <summary>
    /// Not filled from a URL, but it takes part in copying, equality and hashing.
    /// </summary>
    public string? parms;

    public ServiceLoc()
    {
    }

    /// <exception cref="UriFormatException">The text is not an absolute URL.</exception>
    public ServiceLoc(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var uri = new Uri(url, UriKind.Absolute);
        protocol = uri.Scheme;
        // Uri gives an empty string, not null, when the URL has no user information; the getters
        // treat both as none, but Equals tells them apart.
        creds = uri.UserInfo;
        host = uri.Host;
        port = uri.Port;
        path = uri.AbsolutePath;
        query = uri.Query;
        fragment = uri.Fragment;
    }

    public ServiceLoc(ServiceLoc other)
    {
        ArgumentNullException.ThrowIfNull(other);
        protocol = other.protocol;
        creds = other.creds;
        host = other.host;
        port = other.port;
        path = other.path;
        query = other.query;
        fragment = other.fragment;
        parms = other.parms;
    }

    public static bool operator ==(ServiceLoc? a, ServiceLoc? b)
    {
        // The null pattern does not call this operator, so the test cannot recurse.
        if (a is null) return b is null;
        return a.Equals(b);
    }

    public static bool operator !=(ServiceLoc? a, ServiceLoc? b) => !(a == b);

    public bool Equals(ServiceLoc? other) =>
        other is not null
        && string.Equals(protocol, other.protocol, StringComparison.Ordinal)
        && string.Equals(creds, other.creds, StringComparison.Ordinal)
        && string.Equals(host, other.host, StringComparison.Ordinal)
        && port == other.port
        && string.Equals(path, other.path, StringComparison.Ordinal)
        && string.Equals(query, other.query, StringComparison.Ordinal)
        && string.Equals(fragment, other.fragment, StringComparison.Ordinal)
        && string.Equals(parms, other.parms, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is ServiceLoc other && Equals(other);

    /// <summary>
    /// Hashes the fields Equals compares, with the same ordinal rule. The fields can change, so a
    /// location must stay unaltered while it is a key in a hash-based collection.
    /// </summary>
    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(protocol, StringComparer.Ordinal);
        hash.Add(creds, StringComparer.Ordinal);
        hash.Add(host, StringComparer.Ordinal);
        hash.Add(port);
        hash.Add(path, StringComparer.Ordinal);
        hash.Add(query, StringComparer.Ordinal);
        hash.Add(fragment, StringComparer.Ordinal);
        hash.Add(parms, StringComparer.Ordinal);
        return hash.ToHashCode();
    }

    /// <summary>The location as a URL with the password masked, so that it is safe to log.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(protocol).Append("://");
        if (!string.IsNullOrEmpty(creds)) text.Append(MaskedCreds(creds)).Append('@');
        text.Append(host).Append(':').Append(port);
        // Keeps host and path apart when the path is null or lacks its leading slash. A parsed
        // query and fragment carry their own "?" and "#", so no separator is added for them.
        if (path is null || !path.StartsWith('/')) text.Append('/');
        text.Append(path).Append(query).Append(fragment);
        return text.ToString();
    }

    /// <summary>
    /// Credentials count only when both sides have them: "ann@h" matches "h" and "h" matches
    /// "bob@h", yet "ann@h" does not match "bob@h". It therefore cannot serve as an equality for
    /// grouping.
    /// </summary>
    public bool SameHost(ServiceLoc other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return string.Equals(protocol, other.protocol, StringComparison.Ordinal)
            && string.Equals(host, other.host, StringComparison.Ordinal)
            && port == other.port
            && (string.IsNullOrEmpty(creds) || string.IsNullOrEmpty(other.creds)
                || string.Equals(creds, other.creds, StringComparison.Ordinal));
    }

    public string? GetLoginInfo()
    {
        if (string.IsNullOrEmpty(creds)) return null;
        var colon = creds.IndexOf(':');
        return colon < 0 ? creds : creds[..colon];
    }

    /// <summary>
    /// For creds "ann,ldap:pw" the login info is "ann,ldap" and the result is "ann".
    /// </summary>
    public string? GetUsername()
    {
        var login = GetLoginInfo();
        if (login is null) return null;
        var comma = login.IndexOf(',');
        return comma < 0 ? login : login[..comma];
    }

    /// <summary>The text after the first ":" of the credentials, up to a second ":"; null when there is no ":".</summary>
    public string? GetPassword()
    {
        if (string.IsNullOrEmpty(creds)) return null;
        var colon = creds.IndexOf(':');
        return colon < 0 ? null : Between(creds, colon + 1, ':');
    }

    /// <summary>
    /// Takes the text after the first comma of the login info, up to a second comma: "ann,ldap:pw"
    /// gives "ldap". Without credentials or a comma it is "local".
    /// </summary>
    public string GetAuthMethod()
    {
        var login = GetLoginInfo();
        if (login is null) return "local";
        var comma = login.IndexOf(',');
        return comma < 0 ? "local" : Between(login, comma + 1, ',');
    }

    /// <summary>
    /// A start equal to the text's length is allowed and gives an empty string, as when creds end
    /// in ":".
    /// </summary>
    private static string Between(string text, int start, char end)
    {
        var stop = text.IndexOf(end, start);
        return stop < 0 ? text[start..] : text[start..stop];
    }

    /// <summary>
    /// "ann:pw" becomes "ann:****"; text without a colon holds no password and is returned
    /// unchanged.
    /// </summary>
    private static string MaskedCreds(string value)
    {
        var colon = value.IndexOf(':');
        return colon < 0 ? value : value[..(colon + 1)] + "****";
    }
}
