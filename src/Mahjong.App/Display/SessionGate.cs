using System.Security.Cryptography;
using System.Text;

namespace Mahjong.App.Display;

/// <summary>
/// Who may talk to the display: a random token made at start-up, carried by the printed address, and,
/// for the socket, a page served by this program (its Origin). Anything else on the machine that finds
/// the port gets nothing.
/// </summary>
internal sealed class SessionGate
{
    private readonly byte[] _token;
    private string[] _origins = [];
    private string[] _hosts = [];

    public SessionGate(string? token = null)
    {
        Token = token ?? NewToken();
        _token = Encoding.UTF8.GetBytes(Token);
    }

    public string Token { get; }

    /// <summary>A new random token: 24 bytes from the system's secure source, as hexadecimal.</summary>
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));

    /// <summary>Called once the port is known: the page's own origins, by address and by name.</summary>
    public void SetPort(int port)
    {
        _hosts = [$"127.0.0.1:{port}", $"localhost:{port}"];
        _origins = [.. _hosts.Select(host => "http://" + host)];
    }

    /// <summary>
    /// Null when a request's Host header names this game (by address or by name, on its port); otherwise the
    /// status to answer: 400 without a host, 421 for another one (a name that was pointed at this machine).
    /// </summary>
    public int? RefuseHost(string? host) =>
        string.IsNullOrEmpty(host) ? 400 : _hosts.Contains(host, StringComparer.OrdinalIgnoreCase) ? null : 421;

    public bool IsValidToken(string? candidate) =>
        candidate is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(candidate), _token);

    public bool IsAllowedOrigin(string? origin) =>
        origin is not null && _origins.Contains(origin.TrimEnd('/'), StringComparer.OrdinalIgnoreCase);

    /// <summary>Why a socket request is refused, or null when it may connect.</summary>
    public string? RefuseSocket(string? token, string? origin)
    {
        if (!IsValidToken(token))
        {
            return "missing or wrong session token";
        }
        if (!IsAllowedOrigin(origin))
        {
            return $"origin {WarningLimit.Quote(origin)} is not this game's page";
        }
        return null;
    }
}
