using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Kavro.Server;

/// <summary>
/// How a window knows that the server answering on a port is its own data folder's and not some
/// other program's (another player's folder, a server run elsewhere): the folder keeps a random
/// token in an owner-only file; a window asks with a fresh nonce and the server answers the token's
/// HMAC of it, so the token itself never crosses the wire.
/// </summary>
public static partial class InstanceProof
{
    public const string FileName = "server-token";
    public const string Route = "/kavro-instance";
    public const string NonceField = "nonce";

    [GeneratedRegex("^[A-Za-z0-9_-]{16,128}$")]
    private static partial Regex NonceShape();

    public static bool IsNonce(string? nonce) => nonce != null && NonceShape().IsMatch(nonce);

    /// <summary>A fresh nonce for one question.</summary>
    public static string NewNonce() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    /// <summary>The folder's token, made on first use (the file is read each time, so every process agrees with it).</summary>
    public static string TokenOf(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (Read(path) is { } kept) return kept;
        var made = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        var partPath = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(partPath, options)) f.Write(Encoding.ASCII.GetBytes(made + "\n"));
        try
        {
            // The first window's token stays when two make one at once.
            File.Move(partPath, path, overwrite: false);
            return made;
        }
        catch (IOException)
        {
            File.Delete(partPath);
            return Read(path) ?? throw new IOException($"{path} could not be read");
        }
    }

    private static string? Read(string path)
    {
        try
        {
            var text = File.ReadAllText(path).Trim();
            return text.Length >= 32 ? text : null;
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>What the folder's server answers to a nonce.</summary>
    public static string Answer(string token, string nonce) =>
        Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(token), Encoding.UTF8.GetBytes(nonce)));

    /// <summary>Whether an answer is the folder's token's (constant-time).</summary>
    public static bool Matches(string token, string nonce, string answer) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Answer(token, nonce)), Encoding.ASCII.GetBytes(answer.Trim()));

    public static void Map(WebApplication app, string dataFolder) =>
        app.MapGet(Route, (string? nonce) => IsNonce(nonce)
            ? Results.Text(Answer(TokenOf(dataFolder), nonce!))
            : Results.BadRequest());
}
