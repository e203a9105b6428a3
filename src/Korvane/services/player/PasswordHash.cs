using System.Globalization;
using System.Security.Cryptography;
using Korvane.Engine;

namespace Korvane.Players;

/// <summary>
/// The stored form of a password: PBKDF2 with HMAC-SHA256, a random 16-byte salt and a 32-byte hash, written
/// "pbkdf2-sha256$iterations$salt$hash" (salt and hash in base 64). The iteration count comes from the
/// project setting "passwordHashIterations" and is kept in each form, so raising it later leaves older forms
/// checkable. The clear text is only ever an argument: it is never kept, written or logged.
/// </summary>
public static class PasswordHash
{
    public const string Scheme = "pbkdf2-sha256";
    public const string IterationsSetting = "passwordHashIterations";
    public const int DefaultIterations = 600_000;

    /// <summary>
    /// The most iterations a form may ask for. A stored form is read from a file: without a bound, one edited
    /// to ask for billions of rounds (or a hash megabytes long) would hold a check for hours.
    /// </summary>
    public const int MaxIterations = 10_000_000;

    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>A new stored form of the password, with a salt of its own.</summary>
    public static string Make(string clear)
    {
        ArgumentNullException.ThrowIfNull(clear);
        var iterations = Iterations();
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(clear, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return Scheme + "$" + iterations.ToString(CultureInfo.InvariantCulture) + "$" + Convert.ToBase64String(salt) + "$" + Convert.ToBase64String(hash);
    }

    /// <summary>Whether the password matches a stored form; a form of any other shape matches nothing.</summary>
    public static bool Check(string? clear, string? stored)
    {
        if (clear is null || stored is null) return false;
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations <= 0 || iterations > MaxIterations) return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        if (salt.Length != SaltBytes || expected.Length != HashBytes) return false;
        var actual = Rfc2898DeriveBytes.Pbkdf2(clear, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>The project's iteration count; a missing, mistyped, non-positive or too large setting warns and gives the default.</summary>
    public static int Iterations()
    {
        var settings = Project.Current?.Deployment;
        if (settings is null || !settings.Has(IterationsSetting))
        {
            EngineLog.Warning("The setting \"" + IterationsSetting + "\" is not set; passwords are hashed with " + DefaultIterations + " iterations.");
            return DefaultIterations;
        }
        var iterations = settings.Integer(IterationsSetting, DefaultIterations);
        if (iterations > 0 && iterations <= MaxIterations) return iterations;
        EngineLog.Warning("The setting \"" + IterationsSetting + "\" must be a positive whole number up to " + MaxIterations + "; passwords are hashed with " + DefaultIterations + " iterations.");
        return DefaultIterations;
    }
}
